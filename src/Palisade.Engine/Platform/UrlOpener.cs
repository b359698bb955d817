using System.ComponentModel;
using System.Diagnostics;

namespace Palisade.Engine;

/// <summary>Hands a link to the system: a browser for http(s), the mail program for mailto.</summary>
public interface IUrlOpener
{
    /// <summary>False, with a logged warning, when the link is refused or could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>Which links may leave the game: web pages and mail only, never files, scripts or program options.</summary>
public static class UrlPolicy
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>Longest link handed to the system; a store page or a support mail needs a fraction of it.</summary>
    public const int MaxLength = 2048;

    /// <summary>What a mail link may carry besides its address: attachments or extra recipients may not ride along.</summary>
    private static readonly string[] MailFields = ["subject", "body"];

    /// <summary>Parses <paramref name="url"/>; null with <paramref name="reason"/> when it must not be opened.</summary>
    public static Uri? Check(string? url, out string reason)
    {
        reason = "";
        var text = url?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            reason = "the link is empty";
            return null;
        }
        if (text.Length > MaxLength)
        {
            reason = $"the link is {text.Length} characters long, more than {MaxLength}";
            return null;
        }
        if (text.StartsWith('-'))
        {
            reason = "the link starts with '-'";
            return null;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            reason = "the link is not an absolute address";
            return null;
        }
        if (!AllowedSchemes.Contains(uri.Scheme))
        {
            reason = $"scheme '{uri.Scheme}' is not allowed";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            return CheckMail(text, uri, out reason);
        }
        if (uri.Host.Length == 0)
        {
            reason = "the link has no address";
            return null;
        }
        return uri;
    }

    private static Uri? CheckMail(string text, Uri uri, out string reason)
    {
        reason = "";
        var rest = text["mailto:".Length..];
        var q = rest.IndexOf('?', StringComparison.Ordinal);
        var address = Uri.UnescapeDataString(q >= 0 ? rest[..q] : rest);
        if (!IsMailAddress(address))
        {
            reason = address.Length == 0 ? "the mail link has no address" : "the mail link's address is not one mail address";
            return null;
        }
        if (q >= 0)
        {
            foreach (var pair in rest[(q + 1)..].Split('&'))
            {
                var name = Uri.UnescapeDataString(pair.Split('=', 2)[0]).Trim().ToLowerInvariant();
                if (!MailFields.Contains(name))
                {
                    reason = $"the mail link carries '{(name.Length > 20 ? name[..20] + "..." : name)}'; only subject and body may";
                    return null;
                }
            }
        }
        return uri;
    }

    /// <summary>
    /// One plain mail address, local@domain: letters, digits and . _ + - in the local part, a dotted host name of
    /// letters, digits and hyphens after it. Nothing that a mail link could read as another field or recipient.
    /// </summary>
    public static bool IsMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254)
        {
            return false;
        }
        var at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || at > 64)
        {
            return false;
        }
        var local = address[..at];
        var domain = address[(at + 1)..];
        if (local.StartsWith('.') || local.EndsWith('.') || local.Contains("..", StringComparison.Ordinal)
            || !local.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-'))
        {
            return false;
        }
        var labels = domain.Split('.');
        return labels.Length >= 2 && labels.All(l => l.Length is > 0 and <= 63 && !l.StartsWith('-') && !l.EndsWith('-')
            && l.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'));
    }

    /// <summary>Scheme and host only, for log lines: queries may carry order numbers or tokens.</summary>
    public static string Describe(Uri uri) => uri.Scheme == Uri.UriSchemeMailto ? "a mail link" : $"{uri.Scheme}://{uri.Host}";
}

/// <summary>Opens links with the desktop's own opener, started directly (never through a shell).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log log;
    private readonly Func<ProcessStartInfo, bool> launch;

    /// <param name="log">Where refused and failed links are written.</param>
    /// <param name="launch">Starts the process; replaced in tests. Default: <see cref="Process.Start(ProcessStartInfo)"/>.</param>
    public DesktopUrlOpener(Log log, Func<ProcessStartInfo, bool>? launch = null)
    {
        this.log = log;
        this.launch = launch ?? StartProcess;
    }

    public bool Open(string url)
    {
        var uri = UrlPolicy.Check(url, out var reason);
        if (uri is null)
        {
            log.Warning($"Link refused: {reason}");
            return false;
        }
        var psi = StartInfoFor(uri);
        try
        {
            if (launch(psi))
            {
                log.Info($"Opened {UrlPolicy.Describe(uri)} with {psi.FileName}");
                return true;
            }
            log.Warning($"Could not open {UrlPolicy.Describe(uri)}: {psi.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {UrlPolicy.Describe(uri)}: {psi.FileName} failed ({e.Message})");
        }
        return false;
    }

    /// <summary>The opener command of this operating system, with the normalised link as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo("rundll32");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi = new ProcessStartInfo("open");
        }
        else
        {
            psi = new ProcessStartInfo("xdg-open");
        }
        psi.ArgumentList.Add(uri.AbsoluteUri);
        psi.UseShellExecute = false;
        psi.CreateNoWindow = true;
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p is not null;
    }
}

/// <summary>Applies the same policy as the desktop opener but only records what would have opened.</summary>
public sealed class RecordingUrlOpener(Log? log = null) : IUrlOpener
{
    private readonly List<string> opened = [];

    /// <summary>Accepted links, normalised, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        var uri = UrlPolicy.Check(url, out var reason);
        if (uri is null)
        {
            log?.Warning($"Link refused: {reason}");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return true;
    }
}
