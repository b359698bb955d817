namespace Palisade.Engine;

/// <summary>A place the player can post a short message to (a social app's share sheet).</summary>
public interface IShareTarget
{
    void Share(string text);
}

/// <summary>
/// The operating system's services as the game sees them. The world builds desktop defaults; the host
/// (or a test) replaces any of them once the world exists, e.g. with a real web view.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(IUrlOpener urls, IDeviceInfo device, IPermissions permissions, HttpService http)
    {
        Urls = urls;
        Device = device;
        Permissions = permissions;
        Http = http;
    }

    public IUrlOpener Urls { get; set; }

    public IDeviceInfo Device { get; set; }

    public IPermissions Permissions { get; set; }

    public HttpService Http { get; set; }

    /// <summary>Null until the host provides one; the web checkout then uses the system browser.</summary>
    public IWebViewFactory? WebViews { get; set; }

    /// <summary>Where the player can share a message to; null where there is nothing to share to, as on a plain desktop.</summary>
    public IShareTarget? Share { get; set; }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The window; null without one (tests, a headless run).</summary>
    public IDisplay? Display { get; set; }

    public static PlatformServices CreateDefault(World world) =>
        new(new DesktopUrlOpener(world.Log), new DesktopDeviceInfo(), new DesktopPermissions(), new HttpService(world));
}
