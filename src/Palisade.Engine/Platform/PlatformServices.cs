namespace Palisade.Engine;

/// <summary>URL opener, device facts, permissions, HTTP and web view. (Being written.)</summary>
public sealed class PlatformServices
{
    public static PlatformServices CreateDefault(World world) { _ = world; return new PlatformServices(); }
}
