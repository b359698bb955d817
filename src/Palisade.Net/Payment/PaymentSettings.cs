using System.Text;

namespace Palisade.Net;

/// <summary>
/// The deployment's payment values: the service address, keys and switches. Read from the config file's
/// "payment" section, with the secrets preferably from the environment; checked once at start. Secret values
/// never appear in <see cref="ToString"/> or in a validation message.
/// </summary>
public sealed record PaymentSettings
{
    public const string EnvPayCenterAppKey = "PALISADE_PAYCENTER_APP_KEY";
    public const string EnvPayCenterAppSecret = "PALISADE_PAYCENTER_APP_SECRET";
    public const string EnvAuthKey = "PALISADE_AUTH_KEY";
    public const string EnvMessageEncryptKey = "PALISADE_MESSAGE_ENCRYPT_KEY";

    /// <summary>Scheme and host of both services, no trailing slash; empty when not configured.</summary>
    public string PayCenterUrl { get; init; } = "";

    public string PayCenterAppKey { get; init; } = "";

    public string PayCenterAppSecret { get; init; } = "";

    public bool IsOpenMessageEncrypt { get; init; }

    public string MessageEncryptKey { get; init; } = "";

    public string AuthKey { get; init; } = "";

    public string BuildCode { get; init; } = "";

    public bool IsPayCenter { get; init; } = true;

    public string ServerEmail { get; init; } = "";

    /// <summary>
    /// Builds the settings from a config reader ("payment.authKey" style paths) and the environment; an
    /// environment variable wins over the file for the keys that have one.
    /// </summary>
    public static PaymentSettings From(Func<string, string?> getString, Func<string, bool?> getBool, Func<string, string?> env)
    {
        string Secret(string path, string variable)
        {
            var fromEnv = env(variable);
            return !string.IsNullOrEmpty(fromEnv) ? fromEnv : getString(path) ?? "";
        }
        return new PaymentSettings
        {
            PayCenterUrl = (getString("payment.payCenterUrl") ?? "").Trim().TrimEnd('/'),
            PayCenterAppKey = Secret("payment.payCenterAppKey", EnvPayCenterAppKey),
            PayCenterAppSecret = Secret("payment.payCenterAppSecret", EnvPayCenterAppSecret),
            IsOpenMessageEncrypt = getBool("payment.isOpenMessageEncrypt") ?? false,
            MessageEncryptKey = Secret("payment.messageEncryptKey", EnvMessageEncryptKey),
            AuthKey = Secret("payment.authKey", EnvAuthKey),
            BuildCode = getString("payment.buildCode") ?? "",
            IsPayCenter = getBool("payment.isPayCenter") ?? true,
            ServerEmail = getString("payment.serverEmail") ?? "",
        };
    }

    /// <summary>What is wrong, one line per problem, naming the setting but never its value; empty when usable.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (PayCenterUrl.Length > 0 && CheckBaseUrl(PayCenterUrl) is { } urlProblem)
        {
            problems.Add("payment.payCenterUrl " + urlProblem);
        }
        if (IsOpenMessageEncrypt && MessageEncryptKey.Length == 0)
        {
            problems.Add($"payment.isOpenMessageEncrypt is on but no message key is set (payment.messageEncryptKey or {EnvMessageEncryptKey})");
        }
        if (MessageEncryptKey.Length > 0 && !IsAesKey(MessageEncryptKey))
        {
            problems.Add($"the message key (payment.messageEncryptKey or {EnvMessageEncryptKey}) must be 16, 24 or 32 bytes in UTF-8, not {Encoding.UTF8.GetByteCount(MessageEncryptKey)}");
        }
        if (PayCenterAppSecret.Length > 0 && !IsAesKey(PayCenterAppSecret))
        {
            problems.Add($"the payment-centre secret (payment.payCenterAppSecret or {EnvPayCenterAppSecret}) must be 16, 24 or 32 bytes in UTF-8, not {Encoding.UTF8.GetByteCount(PayCenterAppSecret)}");
        }
        return problems;
    }

    /// <summary>Null when <paramref name="url"/> may be a service base address: https, or http to this machine only.</summary>
    public static string? CheckBaseUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            return "is not an absolute address";
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            return "must be a scheme and host (and optional path) without query, fragment or user";
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
        {
            return null;
        }
        return "must use https (plain http is accepted for the loopback sandbox only)";
    }

    public static bool IsAesKey(string key) => Encoding.UTF8.GetByteCount(key) is 16 or 24 or 32;

    /// <summary>Addresses and switches; secrets only as set or not set.</summary>
    public override string ToString() =>
        $"PaymentSettings {{ PayCenterUrl = {(PayCenterUrl.Length > 0 ? PayCenterUrl : "(none)")}, IsPayCenter = {IsPayCenter}, " +
        $"IsOpenMessageEncrypt = {IsOpenMessageEncrypt}, AuthKey = {Mask(AuthKey)}, MessageEncryptKey = {Mask(MessageEncryptKey)}, " +
        $"PayCenterAppKey = {Mask(PayCenterAppKey)}, PayCenterAppSecret = {Mask(PayCenterAppSecret)}, BuildCode = {BuildCode} }}";

    private static string Mask(string secret) => secret.Length > 0 ? "(set)" : "(not set)";
}
