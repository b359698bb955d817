/*
 * Defines one request class per call for charges, payment orders and identity checks. Each is only
 * a constructor: it hands the callback to HttpRequest, sets api, adds the parameters and, for some
 * calls, overrides the repeat and timeout values. Nothing is sent here. The paths correspond to
 * the keys of ResponseParser, so a changed path needs the same change there for its answer to be
 * typed.
 */
namespace Palisade.Net;

// The game-server's requests. Each sets its path, its parameters and any change of transport policy; the
// "timestamp" and "signature" parameters come on top of every one at send time.

public sealed class ChargeMallRequest : HttpRequest
{
    public ChargeMallRequest(Action<Response>? callback) : base(callback) => api = "charge/mall";
}

public sealed class ChargeChannelRequest : HttpRequest
{
    public ChargeChannelRequest(Action<Response>? callback) : base(callback) => api = "charge/channel";
}

public sealed class ChargeCreateRequest : HttpRequest
{
    public ChargeCreateRequest(string method, string channel, int chargeId, Action<Response>? callback) : base(callback)
    {
        // The method becomes part of the path and is not a parameter; "abc" gives
        // "charge/create/abc". The channel travels separately as "name".
        api = "charge/create/" + method;
        AddParam("name", channel);
        AddParam("charge_id", chargeId);
    }
}

public sealed class ChargeWebviewCommitRequest : HttpRequest
{
    public ChargeWebviewCommitRequest(string orderId, string? endUrl, string? urlParams, Action<Response>? callback) : base(callback)
    {
        api = "charge/webview/commit";
        AddParam("order_id", orderId);
        // An empty or null value is left out altogether, so the server sees no "end_url" key
        // instead of a blank one; "url_params" below follows the same rule.
        if (!string.IsNullOrEmpty(endUrl))
        {
            AddParam("end_url", endUrl);
        }
        if (!string.IsNullOrEmpty(urlParams))
        {
            AddParam("url_params", urlParams);
        }
        // This call and QueryOrderPayCRequest are the two that set all four policy values; the
        // query uses a repeat of 3 and a timeout of 60.
        repeat = 5;
        repeatSpace = 0;
        timeout = 150;
        CallOnceWhenError = true;
    }
}

public sealed class ChargeCreateCreditRequest : HttpRequest
{
    public ChargeCreateCreditRequest(Action<Response>? callback) : base(callback) => api = "charge/create/credit_card";
}

public sealed class ChargeRecommendChannelRequest : HttpRequest
{
    public ChargeRecommendChannelRequest(Action<Response>? callback) : base(callback) => api = "charge/recommend/channel";
}

public sealed class ChargeFormCommitRequest : HttpRequest
{
    public ChargeFormCommitRequest(Action<Response>? callback) : base(callback)
    {
        api = "charge/form/commit";
        // Matches the timeout of the webview commit, but leaves repeat, repeatSpace and
        // CallOnceWhenError as the base class has them.
        timeout = 150;
    }
}

public sealed class ChargeChannelPayCRequest : HttpRequest
{
    public ChargeChannelPayCRequest(Action<Response>? callback) : base(callback)
    {
        api = "payment/user/channel";
        // The shortest timeout set among these requests, against 60 for the order query and 150
        // for the two commits.
        timeout = 15;
    }
}

public sealed class CraeteOrderPayCRequest : HttpRequest
{
    public CraeteOrderPayCRequest(string name, int chargeId, int useChannelRecommend, Action<Response>? callback) : base(callback)
    {
        api = "payment/order";
        AddParam("name", name);
        AddParam("charge_id", chargeId);
        AddParam("use_channel_recommend", useChannelRecommend);
        // Drawn once in the constructor, so the id belongs to this object; building a second
        // request for the same purchase draws another.
        AddParam("session_id", HelperFuncs.CreateRandomIds(32));
    }
}

public sealed class QueryOrderPayCRequest : HttpRequest
{
    public QueryOrderPayCRequest(string appOrderId, Action<Response>? callback) : base(callback)
    {
        api = "payment/query";
        AddParam("app_order_id", appOrderId);
        repeat = 3;
        repeatSpace = 0;
        timeout = 60;
        CallOnceWhenError = true;
    }
}

public sealed class KYCTokenRequest : HttpRequest
{
    public KYCTokenRequest(string kycLevel, Action<Response>? callback) : base(callback)
    {
        api = "kyc/token";
        AddParam("kyc_level", kycLevel);
    }
}

public sealed class KYCCompleteRequest : HttpRequest
{
    public KYCCompleteRequest(string kycLevel, int kycType, Action<Response>? callback) : base(callback)
    {
        api = "kyc/submit";
        AddParam("kyc_level", kycLevel);
        AddParam("kyc_type", kycType);
    }
}

public sealed class KYCOptionalInfoRequest : HttpRequest
{
    public KYCOptionalInfoRequest(string kycLevel, Action<Response>? callback) : base(callback)
    {
        api = "kyc/info";
        AddParam("kyc_level", kycLevel);
    }
}

public sealed class KYCOptionalGetRewardRequest : HttpRequest
{
    public KYCOptionalGetRewardRequest(string kycLevel, Action<Response>? callback) : base(callback)
    {
        api = "kyc/reward";
        AddParam("kyc_level", kycLevel);
        repeat = 3;
        // Unlike the order query, which also has a repeat of 3 but a repeatSpace of 0, this one
        // leaves a gap and does not set CallOnceWhenError.
        repeatSpace = 1.0f;
    }
}

public sealed class KYCStatusRequest : HttpRequest
{
    public KYCStatusRequest(string kycLevel, Action<Response>? callback) : base(callback)
    {
        api = "kyc/status";
        AddParam("kyc_level", kycLevel);
    }
}
