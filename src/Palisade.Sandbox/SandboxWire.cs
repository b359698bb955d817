using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Palisade.Sandbox;

/// <summary>
/// The game server's wire rules as a peer reads them: the signed text, the key order, the encrypted envelope
/// and the compressed answer. Written apart from the client so that a test against the sandbox checks what
/// the real service would see.
/// </summary>
public static class SandboxWire
{
    /// <summary>Marks before digits before letters; letters without case first, then lower before upper.</summary>
    public static int CompareKeys(string a, string b)
    {
        static (int Group, char Letter) Rank(char c) =>
            char.IsAsciiDigit(c) ? (1, c) : char.IsAsciiLetter(c) ? (2, char.ToLowerInvariant(c)) : c < 128 ? (0, c) : (3, c);

        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            var (ga, la) = Rank(a[i]);
            var (gb, lb) = Rank(b[i]);
            if (ga != gb)
            {
                return ga.CompareTo(gb);
            }
            if (la != lb)
            {
                return la.CompareTo(lb);
            }
        }
        if (a.Length != b.Length)
        {
            return a.Length.CompareTo(b.Length);
        }
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                return char.IsAsciiLetterLower(a[i]) ? -1 : 1;
            }
        }
        return 0;
    }

    /// <summary>The text a request's signature covers: sorted "k=v" joined by "&amp;", without "signature" and "file".</summary>
    public static string SignedText(IEnumerable<KeyValuePair<string, string>> pairs, bool isGet)
    {
        var list = pairs.Where(p => p.Key is not "signature" and not "file").ToList();
        list.Sort((x, y) => CompareKeys(x.Key, y.Key));
        return string.Join("&", list.Select(p =>
            p.Key + "=" + (isGet && p.Key.Contains("picture", StringComparison.Ordinal) ? p.Value.Replace("&", "%26", StringComparison.Ordinal) : p.Value)));
    }

    public static string Sha1Hex(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    public static bool SameSignature(string expected, string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(given));

    /// <summary>Opens an "encrypted" member: Base64 zlib around Base64 AES-CBC whose first block is the IV.</summary>
    public static string OpenEnvelope(string encrypted, string key)
    {
        var inner = Encoding.UTF8.GetString(Inflate(Convert.FromBase64String(encrypted)));
        var cipher = Convert.FromBase64String(inner);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var plain = aes.DecryptCbc(cipher.AsSpan(16), cipher.AsSpan(0, 16), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Base64 of the zlib stream of the text: the compressed answer form.</summary>
    public static string Compress(string text)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(Encoding.UTF8.GetBytes(text));
        }
        return Convert.ToBase64String(output.ToArray());
    }

    private static byte[] Inflate(byte[] data)
    {
        using var input = new MemoryStream(data);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        z.CopyTo(output);
        return output.ToArray();
    }
}
