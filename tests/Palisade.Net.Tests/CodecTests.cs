/*
 * Checks the AES and zlib helpers, and the signed, encrypted request envelope that is built from
 * both. The ciphertext and the signature are worked out again here with the platform's own
 * classes, so a mistake made alike in a helper and its inverse would still show. Tests that need a
 * log or payment settings build a TestWorld before they call the static helpers.
 */
using System.Security.Cryptography;
using System.Text;
using Palisade.Engine;

namespace Palisade.Net.Tests;

public class CodecTests
{
    private const string Key16 = "0123456789abcdef";

    /// <summary>
    /// The keys are 16, 24 and 32 bytes long, the three AES key sizes. The empty body and the
    /// 16-byte one are the padding edges: PKCS7 adds a whole block to each, so the empty body gives
    /// 32 bytes with its IV.
    /// </summary>
    [Theory]
    [InlineData(Key16, "{\"charge_id\":\"7\"}")]
    [InlineData("0123456789abcdef01234567", "")]
    [InlineData("0123456789abcdef0123456789abcdef", "exactly sixteen!")]
    [InlineData(Key16, "Zoë – 中文 – 🙂")]
    public void A_receiver_that_takes_block_zero_as_the_iv_reads_the_body(string key, string body)
    {
        var b64 = AESUtils.AESEncrypt(key, body);
        var all = Convert.FromBase64String(b64);
        // Decrypted here with the platform cipher directly, as the peer does: block 0 is the IV.
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var plain = aes.DecryptCbc(all.AsSpan(16), all.AsSpan(0, 16), PaddingMode.PKCS7);
        Assert.Equal(body, Encoding.UTF8.GetString(plain));
        Assert.Equal(body, Encoding.UTF8.GetString(AESUtils.AESDecrypt(key, b64)));
    }

    [Fact]
    public void Two_encryptions_of_one_body_share_no_block()
    {
        // The 100 bytes are padded to 112 and follow a 16-byte IV, so the loop compares 8 blocks.
        // Equal bodies under one key differ only if each call draws a new IV.
        var body = new string('x', 100);
        var a = Convert.FromBase64String(AESUtils.AESEncrypt(Key16, body));
        var b = Convert.FromBase64String(AESUtils.AESEncrypt(Key16, body));
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i += 16)
        {
            Assert.False(a.AsSpan(i, 16).SequenceEqual(b.AsSpan(i, 16)), $"block {i / 16} repeats");
        }
    }

    [Theory]
    [InlineData("short")]
    [InlineData("")]
    public void A_key_of_the_wrong_length_is_refused_without_naming_it(string key)
    {
        var e = Assert.Throws<CryptographicException>(() => AESUtils.AESEncrypt(key, "body"));
        // Every string contains the empty string, so the empty key is left out of the check.
        Assert.True(key.Length == 0 || !e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void AesTool_round_trips_with_a_text_iv()
    {
        var tool = new AESTool(Key16, "fedcba9876543210", CipherMode.CBC, PaddingMode.PKCS7);
        Assert.Equal("window.x = 1; // é", tool.Decipher(tool.Encrypt("window.x = 1; // é")));
        // Bad Base64 reaches the caller as an exception here, unlike ZipDecompress, which returns
        // the empty text.
        Assert.Throws<FormatException>(() => tool.Decipher("not base64!"));
    }

    [Theory]
    [InlineData("{\"code\":0}")]
    [InlineData("Zoë – 中文 – 🙂")]
    [InlineData("a")]
    public void Zip_round_trips_and_writes_a_zlib_stream(string text)
    {
        _ = new TestWorld();
        var packed = HelperFuncs.ZipCompress(text);
        Assert.Equal(0x78, Convert.FromBase64String(packed)[0]); // zlib header, not raw deflate or gzip
        Assert.Equal(text, HelperFuncs.ZipDecompress(packed));
    }

    [Theory]
    [InlineData("{\"code\":0}", true)]
    [InlineData("AAAA", true)]
    [InlineData("", false)]
    public void Zip_failures_give_the_empty_text_and_a_log_line(string input, bool logs)
    {
        var w = new TestWorld();
        // The first input is not Base64, while the second is valid Base64 but no zlib stream, so
        // both stages of failure are covered. Empty input is not a failure and logs nothing.
        Assert.Equal("", HelperFuncs.ZipDecompress(input));
        Assert.Equal(logs, w.Log.Contains(LogLevel.Error, "ZipDecompress fail "));
        Assert.Equal("", HelperFuncs.ZipCompress(""));
    }

    [Fact]
    public void Encrypted_envelope_carries_its_own_signature_and_opens_to_the_signed_json()
    {
        const string auth = "auth-key-for-tests";
        var w = new TestWorld(new PaymentSettings { AuthKey = auth, IsOpenMessageEncrypt = true, MessageEncryptKey = Key16 });
        var request = new ChargeCreateRequest("", "paypal", 7, null);
        request.UseEncrypt();
        // A fixed timestamp lets the test compute the same signature as the request.
        request.SetNotUpdateTimestamp(1700000000);
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(HttpManager.CheckUseEncryptData(request))!.AsObject();
        Assert.Equal(["encrypted", "timestamp", "signature"], envelope.Select(p => p.Key));
        var encrypted = envelope["encrypted"]!.GetValue<string>();
        Assert.Equal(1700000000, envelope["timestamp"]!.GetValue<int>());
        // The signature is the lower-case hex SHA-1 of the fields in envelope order, with the auth
        // key joined on at the end without a separator.
        var sig = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes($"encrypted={encrypted}&timestamp=1700000000{auth}")));
        Assert.Equal(sig, envelope["signature"]!.GetValue<string>());
        // The body was encrypted first and compressed second, so it is unzipped first. The
        // unzipped text is the Base64 that AESDecrypt takes.
        var inner = Encoding.UTF8.GetString(AESUtils.AESDecrypt(Key16, HelperFuncs.ZipDecompress(encrypted)));
        // The inner JSON has its own signature and writes its numbers as strings, while the outer
        // timestamp is a number. The empty and null arguments of the request leave no field.
        Assert.Equal($"{{\"name\":\"paypal\",\"charge_id\":\"7\",\"timestamp\":\"1700000000\",\"signature\":\"{request.signatured}\"}}", inner);
        Assert.DoesNotContain(auth, request.encryptSignature, StringComparison.Ordinal);
    }
}
