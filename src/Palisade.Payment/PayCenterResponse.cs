/*
 * Turns payment-centre answer text into typed objects. ToObject parses the JSON into one of the
 * response classes, which add their own data to a shared envelope of status and error.
 * PayCenterOrders.Settle shows the order of checks a reader needs: null result, then IsFailed,
 * then null data, and only then the fields. HttpErrorEnvelope writes the same shape, so an HTTP
 * error can be read like a refused request. The card answer also decrypts its helper scripts on
 * demand.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Palisade.Net;

namespace Palisade.Payment;

#pragma warning disable CA1034 // the records nest their data as the peer's messages do

/// <summary>Order states as the payment centre sends them.</summary>
public enum QueryOrderState
{
    /// <summary>
    /// The numbers must match the wire, because Settle casts data.status straight to this enum. 3
    /// credits the order, 2, 4, 5 and 9 settle it as failed, and anything else, even an undefined
    /// 7, leaves it pending.
    /// </summary>
    Creat = 0,
    Paying = 1,
    PayFailed = 2,
    PaySuccess = 3,
    PayBacking = 4,
    PayBacked = 5,
    PayCancel = 9,
}

/// <summary>The envelope of every payment-centre answer.</summary>
public class PayCenterResponse
{
    public string? info;
    public int? status;
    public ErrorInfo? error;

    public int Status => status ?? -1;

    /// <summary>
    /// Tells whether the request was answered, not whether the order was paid: envelope status 1
    /// with data.status 2 is a good answer about a failed payment. A missing status reads as -1 and
    /// so counts as failed.
    /// </summary>
    public bool IsFailed => Status != 1;

    public string ErrorString() =>
        error is null ? "" : string.Format(CultureInfo.InvariantCulture, "error_code={0},error_msg={1}", error.error_code, error.error_msg);

    /// <summary>The text read as <typeparamref name="T"/>; null (logged) when it is not such a JSON object.</summary>
    public static T? ToObject<T>(string? text) where T : PayCenterResponse
    {
        // Blank text gives null without a log line; only a parse failure is logged.
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return JsonHelper.ToObject<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            NetLog.Warning($"{NetLog.Warn}PayCenterResponse: the answer is not a {typeof(T).Name}: {e.Message}{NetLog.End}");
            return null;
        }
    }

    /// <summary>The envelope the dispatcher makes for an HTTP error status: failed, with the status in the message.</summary>
    public static string HttpErrorEnvelope(string message)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("info", "");
            // Anything but 1 makes IsFailed true, and with no data written the reader's data stays
            // null.
            w.WriteNumber("status", 0);
            w.WriteStartObject("error");
            w.WriteNumber("error_code", 0);
            w.WriteString("error_msg", message);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Read only after the writer's block has ended, since disposing it flushes the buffered
        // JSON into the stream.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public sealed class ErrorInfo
    {
        public int error_code;
        public string? error_msg;
    }
}

public sealed class LaunchPaypalResponse : PayCenterResponse
{
    public PaypalData? data;

    public sealed class PaypalData
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Palisade.Net.Monitor? monitor;
    }
}

public sealed class LaunchCreditCardResponse : PayCenterResponse
{
    public CardData? data;

    public sealed class CardData
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Palisade.Net.Monitor? monitor;
        public Field[]? fields;
        public string? request_id;
        public Helper[]? helpers;

        /// <summary>The helper scripts, opened with the app secret; null when there are none.</summary>
        public JavaScript[]? HelperToJavaScript()
        {
            // Null means no helpers were sent; if some came but all were skipped, the result is an
            // empty array.
            if (helpers is not { Length: > 0 })
            {
                return null;
            }
            var secret = FunctionDefine.Instance?.payCenterAppSecret ?? "";
            var scripts = new List<JavaScript>();
            foreach (var helper in helpers)
            {
                if (string.IsNullOrEmpty(helper.sub_string) || string.IsNullOrEmpty(helper.content))
                {
                    continue;
                }
                // Exactly two parts are accepted: "a#b" passes a to AESTool beside the secret and
                // deciphers b, while "a" or "a#b#c" is skipped.
                var pieces = helper.content.Split('#');
                if (pieces.Length != 2)
                {
                    continue;
                }
                // Caught per helper, so one that cannot be deciphered does not lose the others.
                try
                {
                    var plain = new AESTool(secret, pieces[0], System.Security.Cryptography.CipherMode.CBC, System.Security.Cryptography.PaddingMode.PKCS7).Decipher(pieces[1]);
                    scripts.Add(new JavaScript { sub_string = helper.sub_string, script = plain });
                }
                catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
                {
                    NetLog.Warning($"{NetLog.Warn}A helper script for '{helper.sub_string}' cannot be opened: {e.GetType().Name}{NetLog.End}");
                }
            }
            return [.. scripts];
        }
    }

    public sealed class Helper
    {
        public string? sub_string;
        public string? content;
    }
}

public sealed class LaunchApplePayResponse : PayCenterResponse
{
    public ApplePayData? data;

    public sealed class ApplePayData
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public int status;
    }
}

public sealed class GetMerchantResponse : PayCenterResponse
{
    public MerchantData? data;

    public sealed class MerchantData
    {
        public int id;
        public string? merchant_id;
        public string? gateway;
        public string? group;
    }
}

public sealed class QueryOrderResponse : PayCenterResponse
{
    public OrderData? data;

    public sealed class OrderData
    {
        public string? request_id;
        public string? order_no;
        public string? app_order_id;
        public string? currency;
        /// <summary>
        /// Text, parsed with the invariant culture and compared within 0.005: for a pending 9.99,
        /// "9.990" matches and "10.00" is refused.
        /// </summary>
        public string? amount;
        public string? fee;
        public string? net_amount;
        public int status;
        public string? created_at;
        public string? pay_at;
    }
}
