using System.Security.Cryptography;
using System.Text;

namespace Palisade.Sandbox;

/// <summary>The payment centre's signature as a peer checks it, written apart from the client.</summary>
public static class PayCenterWire
{
    /// <summary>MD5 hex of Base64(key) Base64(value) "&amp;" per pair in ordinal key order (without "signature"), then the secret.</summary>
    public static string Signature(IEnumerable<KeyValuePair<string, string>> pairs, string secret)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(k))).Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('&');
        }
        sb.Append(secret);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
