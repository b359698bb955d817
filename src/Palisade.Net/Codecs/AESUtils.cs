using System.Security.Cryptography;
using System.Text;

namespace Palisade.Net;

/// <summary>
/// AES-CBC with PKCS#7 for game-server bodies. The output is a fresh random IV in the clear as block 0 followed
/// by the body encrypted under it, so two encryptions of one body never match; a receiver that reads block 0 as
/// the IV and decrypts the rest gets the body back.
/// </summary>
public static class AESUtils
{
    public const CipherMode cipherMode = CipherMode.CBC;

    public const int BlockSize = 16;

    public static string AESEncrypt(string encryptKey, string text) => AESEncrypt(encryptKey, Encoding.UTF8.GetBytes(text));

    public static string AESEncrypt(string encryptKey, byte[] byteArray)
    {
        using var aes = Create(encryptKey);
        var iv = RandomNumberGenerator.GetBytes(BlockSize);
        var cipher = aes.EncryptCbc(byteArray, iv, PaddingMode.PKCS7);
        var output = new byte[BlockSize + cipher.Length];
        iv.CopyTo(output, 0);
        cipher.CopyTo(output, BlockSize);
        return Convert.ToBase64String(output);
    }

    /// <summary>The receiver's side: block 0 is the IV, the rest is the body. Bad input raises <see cref="CryptographicException"/> or <see cref="FormatException"/>.</summary>
    public static byte[] AESDecrypt(string encryptKey, string base64)
    {
        var all = Convert.FromBase64String(base64);
        if (all.Length < 2 * BlockSize || all.Length % BlockSize != 0)
        {
            throw new CryptographicException("the cipher text is not a whole number of blocks after the IV");
        }
        using var aes = Create(encryptKey);
        return aes.DecryptCbc(all.AsSpan(BlockSize), all.AsSpan(0, BlockSize), PaddingMode.PKCS7);
    }

    private static Aes Create(string key)
    {
        var k = Encoding.UTF8.GetBytes(key);
        if (k.Length is not (16 or 24 or 32))
        {
            // The length only: the key itself never reaches a message.
            throw new CryptographicException($"an AES key must be 16, 24 or 32 bytes, not {k.Length}");
        }
        var aes = Aes.Create();
        aes.Key = k;
        return aes;
    }
}

/// <summary>A configurable AES text cipher (key and IV as UTF-8 text); the payment-centre client decrypts helper scripts with it.</summary>
public sealed class AESTool(string Key, string IV, CipherMode Model, PaddingMode Padding)
{
    public string Key { get; } = Key;

    public string IV { get; } = IV;

    public CipherMode Model { get; } = Model;

    public PaddingMode Padding { get; } = Padding;

    public ICryptoTransform GetCrypto(bool isEncrypt)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(Key);
        aes.IV = Encoding.UTF8.GetBytes(IV);
        aes.Mode = Model;
        aes.Padding = Padding;
        return isEncrypt ? aes.CreateEncryptor() : aes.CreateDecryptor();
    }

    public string Encrypt(string content)
    {
        using var t = GetCrypto(true);
        var bytes = Encoding.UTF8.GetBytes(content);
        return Convert.ToBase64String(t.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    /// <summary>Raises <see cref="FormatException"/> or <see cref="CryptographicException"/> for bad input.</summary>
    public string Decipher(string base64Str)
    {
        using var t = GetCrypto(false);
        var bytes = Convert.FromBase64String(base64Str);
        return Encoding.UTF8.GetString(t.TransformFinalBlock(bytes, 0, bytes.Length));
    }
}
