using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Palisade.Engine;

/// <summary>Facts about the machine the game runs on, as reported to the services and in support mail.</summary>
public interface IDeviceInfo
{
    string Model { get; }

    /// <summary>Operating-system description, e.g. "Debian GNU/Linux 12 (bookworm)".</summary>
    string OperatingSystem { get; }

    /// <summary>System language as an English name without spaces: "English", "ChineseSimplified".</summary>
    string Language { get; }

    TimeZoneInfo TimeZone { get; }

    string TimeZoneId => TimeZone.Id;

    DateTime LocalNow { get; }

    /// <summary>Stable per machine and user; hex text, no personal data in clear.</summary>
    string DeviceUniqueId { get; }
}

public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly Lazy<string> model = new(ReadModel);
    private readonly Lazy<string> uniqueId = new(() => HashId(Environment.MachineName, Environment.UserName));

    public string Model => model.Value;

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string Language => LanguageName(CultureInfo.CurrentUICulture);

    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;

#pragma warning disable RS0030 // the desktop's clock itself, behind the interface everything else reads
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030

    public string DeviceUniqueId => uniqueId.Value;

    /// <summary>"English" for en-US, "ChineseSimplified" for zh-CN: the language's English name, letters only.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        var neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        if (neutral.Name.Length == 0)
        {
            // A "C" or unset locale is what plain English terminals report.
            return "English";
        }
        return new string(neutral.EnglishName.Where(char.IsLetter).ToArray());
    }

    /// <summary>SHA-256 of machine and user name, 40 lower-case hex digits.</summary>
    public static string HashId(string machine, string user)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine + "\n" + user));
        return Convert.ToHexStringLower(hash)[..40];
    }

    private static string ReadModel()
    {
        if (System.OperatingSystem.IsLinux())
        {
            try
            {
                var product = File.ReadAllText("/sys/class/dmi/id/product_name").Trim();
                var vendor = File.ReadAllText("/sys/class/dmi/id/sys_vendor").Trim();
                var text = $"{vendor} {product}".Trim();
                if (text.Length > 0)
                {
                    return text;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Containers often hide the firmware tables; fall through to the generic name.
            }
        }
        return $"Desktop PC ({RuntimeInformation.OSArchitecture})";
    }
}

/// <summary>Fixed answers, for tests and for hosts that know better than the defaults.</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string Model { get; init; } = "Test Device";

    public string OperatingSystem { get; init; } = "Test OS 1.0";

    public string Language { get; init; } = "English";

    public TimeZoneInfo TimeZone { get; init; } = TimeZoneInfo.Utc;

    public DateTime LocalNow { get; set; } = new(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public string DeviceUniqueId { get; init; } = "0000000000000000000000000000000000000000";
}
