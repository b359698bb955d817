/*
 * Chooses a typed reader by API path and reports failure in the returned Response. ToObject passes
 * straight to ToObjectEx, which looks the path up in a fixed table and calls the Parse instance
 * registered there. An unknown path and an unreadable text both come back with SerializeFail, so
 * callers must check code before using the data.
 */
using System.Text.Json;

namespace Palisade.Net;

/// <summary>Turns the text of each API into its typed response record; one parser per API path.</summary>
public static class ResponseParser
{
    /// <summary>
    /// Keys match exactly and by case. A path listed twice would not raise an error here: the later
    /// entry would replace the earlier.
    /// </summary>
    private static readonly Dictionary<string, CallbackDef.OnCallBackResp2> responseParsers = new(StringComparer.Ordinal)
    {
        ["charge/mall"] = Parse<ChargeMallResponse>,
        ["charge/channel"] = Parse<ChargeChannelResponse>,
        ["charge/create/"] = Parse<ChargeCreateResponse>,
        ["charge/webview/commit"] = Parse<ChargeWebviewCommitResponse>,
        ["charge/create/credit_card"] = Parse<ChargeCreateCreditResponse>,
        ["charge/recommend/channel"] = Parse<ChargeRecommendChannelResponse>,
        ["charge/form/commit"] = Parse<ChargeFormCommitResponse>,
        ["payment/user/channel"] = Parse<ChargeChannelPayCResponse>,
        ["payment/order"] = Parse<CraeteOrderPayCResponse>,
        ["payment/query"] = Parse<QueryOrderPayCResponse>,
        ["kyc/token"] = Parse<KYCTokenResponse>,
        ["kyc/submit"] = Parse<KYCCompleteResponse>,
        ["kyc/info"] = Parse<KYCOptionalInfoResponse>,
        ["kyc/reward"] = Parse<KYCOptionalGetRewardResponse>,
        ["kyc/status"] = Parse<KYCStatusResponse>,
    };

    /// <summary>The API paths that have a parser.</summary>
    public static IReadOnlyCollection<string> Apis => responseParsers.Keys;

    public static Response ToObject(string api, string text) => ToObjectEx(api, text);

    public static Response ToObjectEx(string api, string text)
    {
        if (!responseParsers.TryGetValue(api, out var parser))
        {
            // This is a plain Response, not a typed one, so a cast to the expected type would
            // fail.
            return new Response { code = HttpRespCode.SerializeFail, error = "[" + api + "]: error=未注册解析器" };
        }
        return parser(api, text);
    }

    private static Response Parse<T>(string api, string text) where T : Response, new()
    {
        try
        {
            return JsonHelper.ToObject<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Still a T, so the caller's cast holds, but its data stays null. Exceptions outside
            // the filter pass through to the caller.
            return new T { code = HttpRespCode.SerializeFail, error = e.Message };
        }
    }
}
