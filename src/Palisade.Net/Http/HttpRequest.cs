using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// A game-server request: API path, ordered parameters, transport policy and the result callback. Every body
/// form stamps and signs the parameters it sends; the dispatcher builds one body per attempt.
/// </summary>
public class HttpRequest
{
    public const string SignatureName = "signature";
    public const int defTimeOut = 15;
    public const string TimestampKey = "timestamp";

    private static readonly WorldLocal<TimezoneCache> TimezoneState = new(() => new TimezoneCache());

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    public Action<Response>? OnResult;
    public string api = "";
    public bool isGet;
    public bool useRawData;
    public float delayReq;
    public int repeat = 1;
    public float repeatSpace = 1.0f;
    public bool CallOnceWhenError;
    public int needLog = 2;
    public List<KeyValuePair<string, object?>> Params = [];
    public byte[]? fileData;

    /// <summary>The last signed parameter text, without the signing key (which is never kept).</summary>
    public string? signature;
    public string? signatured;

    /// <summary>The last signed text of an encrypted body, without the signing key.</summary>
    public string? encryptSignature;
    public string? encryptSignatured;
    public int timeout = defTimeOut;
    public bool doWithNoToken = true;
    public string? waitName;
    public GameObject? waitParent;
    public GameObject? waitParentEx;
    public string? waitDesc;
    public bool updateTimestamp;
    public bool zip;
    public bool isEncrypt;

    public HttpRequest(Action<Response>? onResult) => OnResult = onResult;

    /// <summary>The device's whole-hour offset from UTC ("8", "-5", "0"), read once per run.</summary>
    public static string Timezone
    {
        get
        {
            var cache = TimezoneState.Value;
            if (cache.timezone is null)
            {
                var zone = World.HasCurrent ? World.Current.Platform.Device.TimeZone : TimeZoneInfo.Local;
                var hours = (int)zone.GetUtcOffset(DateTime.UtcNow).TotalHours;
                cache.timezone = hours.ToString(CultureInfo.InvariantCulture);
                NetLog.Log("本地时区 => UTC：" + cache.timezone);
            }
            return cache.timezone;
        }
    }

    public void AddParam(string key, object? value) => Params.Add(new(key, value));

    public void AddFile(byte[] bytes) => fileData = bytes;

    public void UseGZipCompress()
    {
        zip = true;
        AddParam("gz_compress", 1);
    }

    public void UseEncrypt()
    {
        isEncrypt = true;
        useRawData = true;
    }

    public void AddLoginParams(string distinctId)
    {
        AddParam("timezone", Timezone);
        AddParam("language", World.HasCurrent ? World.Current.Platform.Device.Language : "English");
        AddParam("distinct_id", distinctId);
    }

    public void SetNotUpdateTimestamp(long seconds)
    {
        updateTimestamp = false;
        AddParam(TimestampKey, seconds);
    }

    /// <summary>Adds the server time as "timestamp" when absent; refreshes it only with <see cref="updateTimestamp"/>.</summary>
    public void AutoTimestampParam()
    {
        var i = Params.FindIndex(p => p.Key == TimestampKey);
        if (i < 0)
        {
            AddParam(TimestampKey, ServerTimeTool.ServerTimeSpanSecondsInt32);
        }
        else if (updateTimestamp)
        {
            Params[i] = new(TimestampKey, ServerTimeTool.ServerTimeSpanSecondsInt32);
        }
    }

    /// <summary>Sorts the parameters in place and signs them: SHA-1 of "k=v&amp;..." followed by the signing key.</summary>
    public void GenSignature()
    {
        Params.Sort((a, b) => ParamKeyComparer.Instance.Compare(a.Key, b.Key));
        var sb = new StringBuilder();
        foreach (var (key, value) in Params)
        {
            if (key == "file")
            {
                continue;
            }
            if (sb.Length > 0)
            {
                sb.Append('&');
            }
            var text = ValueText(value);
            if (isGet && key is not null && key.Contains("picture", StringComparison.Ordinal))
            {
                text = text.Replace("&", "%26", StringComparison.Ordinal);
            }
            sb.Append(key).Append('=').Append(text);
        }
        signature = sb.ToString();
        signatured = Hash(signature + AuthKey()).ToLowerInvariant();
        if (needLog >= 1)
        {
            NetLog.Log($"HttpRequest GenSignature api={api}");
        }
    }

    /// <summary>Upper-case hex SHA-1 of the UTF-8 bytes.</summary>
    public static string Hash(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The query of a GET: "signature=..." and then every pair in signed order, keys and values
    /// percent-encoded so that a standard decoder gives back exactly the signed text.
    /// </summary>
    public string GenGetParams()
    {
        AutoTimestampParam();
        GenSignature();
        var sb = new StringBuilder(SignatureName).Append('=').Append(signatured);
        foreach (var (key, value) in Params)
        {
            sb.Append('&').Append(Uri.EscapeDataString(key ?? "")).Append('=').Append(Uri.EscapeDataString(ValueText(value)));
        }
        return sb.ToString();
    }

    /// <summary>The form fields of a POST, in list order, then the signature; the "file" part comes back separately.</summary>
    public List<(string Key, string Value)> SetFormFields(out byte[]? file)
    {
        AutoTimestampParam();
        var fields = new List<(string, string)>();
        foreach (var (key, value) in Params)
        {
            if (Skip(key, value, "HttpRequest SetFormFields 错误 api="))
            {
                continue;
            }
            fields.Add((key, ValueText(value)));
        }
        file = fileData;
        GenSignature();
        fields.Add((SignatureName, signatured!));
        return fields;
    }

    /// <summary>The JSON body: one string member per pair in list order, then "signature".</summary>
    public string GenPostJsonData()
    {
        AutoTimestampParam();
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Params)
            {
                if (Skip(key, value, "HttpRequest GenPostData 错误 api="))
                {
                    continue;
                }
                w.WriteString(key, ValueText(value));
            }
            GenSignature();
            w.WriteString(SignatureName, signatured);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public byte[] GenPostByteData() => Encoding.UTF8.GetBytes(GenPostJsonData());

    /// <summary>The "timestamp" pair as a 32-bit integer, or the server time; a bad value raises.</summary>
    public int GetParamTimeStamp()
    {
        var i = Params.FindIndex(p => p.Key == TimestampKey);
        if (i < 0)
        {
            return (int)Math.Round(ServerTimeTool.ServerTimeSpanSeconds, MidpointRounding.ToEven);
        }
        return Convert.ToInt32(Params[i].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>Signs an encrypted body's two members: "encrypted={0}&amp;timestamp={1}" followed by the signing key.</summary>
    public string GenEncryptSignature(string encrypted, int timestamp)
    {
        var input = string.Format(CultureInfo.InvariantCulture, "encrypted={0}&timestamp={1}", encrypted, timestamp);
        encryptSignature = input;
        encryptSignatured = Hash(input + AuthKey()).ToLowerInvariant();
        if (needLog >= 1)
        {
            NetLog.Log($"HttpRequest GenEncryptSignature api={api}");
        }
        return encryptSignatured;
    }

    public void Post() => HttpManager.Post(this);

    public void Get()
    {
        isGet = true;
        HttpManager.Get(this);
    }

    /// <summary>The text a value travels as: integers in decimal, numbers with "." whatever the locale.</summary>
    public static string ValueText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private bool Skip(string? key, object? value, string prefix)
    {
        if (string.IsNullOrEmpty(key))
        {
            NetLog.Error(prefix + api + " error:Key=null");
            return true;
        }
        if (value is null)
        {
            NetLog.Error(prefix + api + " error:Value=null");
            return true;
        }
        return false;
    }

    private static string AuthKey() => FunctionDefine.Instance?.authKey ?? "";

    private sealed class TimezoneCache
    {
        public string? timezone;
    }
}
