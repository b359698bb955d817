using System.Security.Cryptography;
using System.Text;
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>
/// A payment-centre request: API path, ordered parameters (nonce, app key and user id first), transport policy
/// and the callback that receives the answer text. Stamped and signed again before every send.
/// </summary>
public class PayCenterRequest
{
    public const string SignatureName = "signature";
    public const string nonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int defTimeOut = 30;
    public const string TimestampKey = "timestamp";
    public const string WaitPrefix = "PayC_";

    public Action<string>? OnResult;
    public string api = "";
    public bool isGet;
    public bool useRawData;
    public float delayRe;
    public int repeat = 1;
    public float repeatSpace;
    public List<KeyValuePair<string, object?>> Params = [];
    public string? signature;
    public int timeout = defTimeOut;
    public GameObject? waitParent;
    public GameObject? waitParentEx;
    public string? waitDesc;

    /// <summary>Called once when every send failed at the transport; <see cref="OnResult"/> is then never called.</summary>
    public Action? OnGiveUp;

    /// <summary>Set for requests that carry card data: their parameters are dropped once no send is left.</summary>
    public bool clearParamsAfterLastSend;

    private string? _waitName;

    public PayCenterRequest(Action<string>? onResult)
    {
        OnResult = onResult;
        var config = FunctionDefine.Instance;
        AddParam("nonce", NewNonce());
        AddParam("app_key", config?.payCenterAppKey ?? "");
        AddParam("app_user_id", HelperFuncs.GetUserId());
    }

    /// <summary>The waiting-overlay key; stored with the "PayC_" prefix.</summary>
    public string? waitName
    {
        get => _waitName;
        set => _waitName = string.IsNullOrEmpty(value) ? value : WaitPrefix + value;
    }

    /// <summary>The order this request is about, when it names one: calls of one path for different orders do not shadow each other.</summary>
    public string? OrderKey => Params.FirstOrDefault(p => p.Key == "order_no").Value as string;

    /// <summary>The key under which the dispatcher lets one call be in flight.</summary>
    public string UniqueKey => OrderKey is { Length: > 0 } order ? api + "#" + order : api;

    public void AddParam(string key, object? value) => Params.Add(new(key, value));

    /// <summary>False when nothing was sent (no dispatcher, or the same call is in flight): no callback will come.</summary>
    public bool Post() => PayCenterManager.Post(this);

    public bool Get()
    {
        isGet = true;
        return PayCenterManager.Get(this);
    }

    /// <summary>Adds or refreshes "timestamp" with the server time in whole seconds.</summary>
    public void AutoTimestampParam()
    {
        var i = Params.FindIndex(p => p.Key == TimestampKey);
        var now = ServerTimeTool.ServerTimeSpanSecondsInt32;
        if (i < 0)
        {
            AddParam(TimestampKey, now);
        }
        else
        {
            Params[i] = new(TimestampKey, now);
        }
    }

    /// <summary>Sorts the parameters by key and signs them with the app secret.</summary>
    public void GenSignature()
    {
        Params.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        signature = Sign(Params, FunctionDefine.Instance?.payCenterAppSecret ?? "");
    }

    /// <summary>
    /// MD5 (lower-case hex) of Base64(key) + Base64(value) + "&amp;" for each pair in the given order, followed by the secret.
    /// The text signed is never kept or logged: it ends with the secret.
    /// </summary>
    public static string Sign(IEnumerable<KeyValuePair<string, object?>> pairs, string secret)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in pairs)
        {
            sb.Append(HelperFuncs.StringToBase64String(key)).Append(HelperFuncs.StringToBase64String(ValueText(value))).Append('&');
        }
        sb.Append(secret);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>
    /// "signature=..." then each pair in signed order. Keys and values are percent-encoded, so any standard decoder
    /// gives back exactly the text that was signed (an "&amp;" travels as %26).
    /// </summary>
    public string GenGetParams()
    {
        AutoTimestampParam();
        GenSignature();
        var sb = new StringBuilder(SignatureName).Append('=').Append(signature);
        foreach (var (key, value) in Params)
        {
            sb.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(ValueText(value)));
        }
        return sb.ToString();
    }

    /// <summary>The form fields of a POST in list order (after signing), then "signature".</summary>
    public List<(string Key, string Value)> SetFormFields()
    {
        AutoTimestampParam();
        GenSignature();
        var fields = new List<(string, string)>();
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key))
            {
                NetLog.Error("HttpRequest WWWForm 错误 api=" + api + " error:Key=null");
                continue;
            }
            if (value is null)
            {
                NetLog.Error("HttpRequest WWWForm 错误 api=" + api + " error:Value=null");
                continue;
            }
            fields.Add((key, ValueText(value)));
        }
        fields.Add((SignatureName, signature!));
        return fields;
    }

    public static string ValueText(object? value) => HttpRequest.ValueText(value);

    // From the secure source, not the game's seeded generator: a scripted run must not repeat its nonces.
    private static string NewNonce() => RandomNumberGenerator.GetString(nonceChars, 16);
}

public sealed class LaunchPaypalRequest : PayCenterRequest
{
    public LaunchPaypalRequest(Action<string>? onResult) : base(onResult)
    {
        api = "payments/paypal";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

public sealed class LaunchCreditCardRequest : PayCenterRequest
{
    public LaunchCreditCardRequest(Action<string>? onResult) : base(onResult)
    {
        api = "payments/credit_card";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

public sealed class LaunchApplePayRequest : PayCenterRequest
{
    public LaunchApplePayRequest(Action<string>? onResult) : base(onResult)
    {
        api = "payments/apple_pay";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

public sealed class GetMerchantRequest : PayCenterRequest
{
    public GetMerchantRequest(string group, Action<string>? onResult) : base(onResult)
    {
        api = "pay/merchant";
        AddParam("group", group);
        AddParam("version", FunctionDefine.Instance?.buildCode ?? "");
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}

public sealed class QueryOrderRequest : PayCenterRequest
{
    public QueryOrderRequest(string order_no, Action<string>? onResult) : base(onResult)
    {
        api = "client/orders/query";
        AddParam("order_no", order_no);
        repeat = 5;
        repeatSpace = 2.0f;
        timeout = 60;
    }
}
