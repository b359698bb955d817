using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Palisade.Engine;

namespace Palisade.Net;

/// <summary>Small helpers both service clients share: the player's id, order and random ids, money text, Base64, zlib.</summary>
public static class HelperFuncs
{
    public const string DistinctIdTable = "0123456789abcdefghijklmnopqrstuvwxyz";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The player's numeric id, kept by the payment configuration; 0 (logged) before it exists.</summary>
    public static int GetUserId()
    {
        var config = FunctionDefine.Instance;
        if (config is null)
        {
            NetLog.Error("HelperFuncs.GetUserId: the payment configuration does not exist yet");
            return 0;
        }
        return config.userId;
    }

    /// <summary>"yyyy-M-d" local date, local milliseconds, six random digits and the user id, joined by "-".</summary>
    public static string GenerateOrderId(int userId)
    {
        var now = LocalNow();
        var date = now.ToString("yyyy-M-d", CultureInfo.InvariantCulture);
        // Order ids are guessed by nobody: the random part comes from the system's secure source.
        var random = RandomNumberGenerator.GetInt32(100000, 999999);
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}-{3}", date, GetTimeStamp(now), random, userId);
    }

    /// <summary>Local wall-clock milliseconds since 1970-01-01 00:00, both read without a time zone.</summary>
    public static string GetTimeStamp() => GetTimeStamp(LocalNow());

    internal static string GetTimeStamp(DateTime localNow)
    {
        var local = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        var ms = Math.Round((local - Epoch).TotalMilliseconds, MidpointRounding.ToEven);
        return ((long)ms).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="count"/> characters of <see cref="DistinctIdTable"/> from the secure random source.</summary>
    public static string CreateRandomIds(int count) =>
        count <= 0 ? "" : RandomNumberGenerator.GetString(DistinctIdTable, count);

    /// <summary>Money text: cut to ten-thousandths, rounded up to the cent, trailing zeros dropped ("12.3", "12", "12.05").</summary>
    public static string AutoDoubleCash(double cash)
    {
        var v = Math.Ceiling(Math.Floor(cash * 10000) / 100) / 100;
        var text = v.ToString("F2", CultureInfo.InvariantCulture);
        var parts = text.Split('.');
        if (parts.Length != 2 || parts[1].Length != 2)
        {
            return text;
        }
        var d1 = parts[1][0];
        var d2 = parts[1][1];
        if (d1 == '0' && d2 == '0')
        {
            return parts[0];
        }
        if (d2 == '0')
        {
            return parts[0] + "." + d1;
        }
        return text;
    }

    public static string StringToBase64String(string source) => Convert.ToBase64String(Encoding.UTF8.GetBytes(source));

    /// <summary>Decodes Base64 text as UTF-8; malformed input raises <see cref="FormatException"/>.</summary>
    public static string Base64StringToString(string str) => Encoding.UTF8.GetString(Convert.FromBase64String(str));

    /// <summary>Failure notices of the checkouts go to the log only; nothing is shown on screen.</summary>
    public static void ShowNotification(string str) => NetLog.Yellow("ShowNotification = " + str);

    /// <summary>Base64 of the zlib stream of the UTF-8 text; empty for empty input or on failure (logged).</summary>
    public static string ZipCompress(string? param)
    {
        if (string.IsNullOrEmpty(param))
        {
            return "";
        }
        try
        {
            using var output = new MemoryStream();
            using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(Encoding.UTF8.GetBytes(param));
            }
            var compressed = output.ToArray();
            NetLog.Log(string.Format(CultureInfo.InvariantCulture, "ZipCompress compressedData.Length = {0}", compressed.Length));
            return Convert.ToBase64String(compressed);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NotSupportedException)
        {
            NetLog.Error("ZipCompress fail " + e.Message);
            return "";
        }
    }

    /// <summary>The text inside Base64 of a zlib stream; empty for empty input or on failure (logged).</summary>
    public static string ZipDecompress(string? param)
    {
        if (string.IsNullOrEmpty(param))
        {
            return "";
        }
        try
        {
            var bytes = Convert.FromBase64String(param);
            using var input = new MemoryStream(bytes);
            using var z = new ZLibStream(input, CompressionMode.Decompress);
            using var reader = new StreamReader(z, new UTF8Encoding(false, true));
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is FormatException or IOException or InvalidDataException or DecoderFallbackException)
        {
            NetLog.Error("ZipDecompress fail " + e.Message);
            return "";
        }
    }

    private static DateTime LocalNow() => World.HasCurrent ? World.Current.Platform.Device.LocalNow : DateTime.Now;
}
