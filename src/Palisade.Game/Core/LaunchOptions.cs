using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Game.Core;

/// <summary>What the command line asks of the first scene, and the deployment's settings.</summary>
public sealed record LaunchOptions(string Scene = SceneFlow.FirstMenu, int? Level = null, bool Hard = false)
{
    public GameLinks Links { get; init; } = new();

    /// <summary>The service address, keys and switches of the payment configuration (checked by the host at start).</summary>
    public PaymentSettings Payment { get; init; } = new();

    /// <summary>The payment centre is the local sandbox: the shop and the deposit dialog say that no money moves.</summary>
    public bool PaymentSandbox { get; init; }
}

/// <summary>
/// The operator's links: the game's store pages, the makers' developer pages ("more games") and the support
/// mailbox. Empty means not configured; the button that needs it logs that and does nothing.
/// </summary>
public sealed record GameLinks
{
    public string StoreGooglePlay { get; init; } = "";
    public string StoreAppStore { get; init; } = "";
    public string DeveloperGooglePlay { get; init; } = "";
    public string DeveloperAppStore { get; init; } = "";
    public string SupportEmail { get; init; } = "";
}

/// <summary>The options a world was started with, for everything that reads the deployment's settings.</summary>
public static class Launch
{
    private sealed class Holder
    {
        public LaunchOptions Options = new();
    }

    private static readonly WorldLocal<Holder> Current = new(() => new Holder());

    /// <summary>The options this world was started with.</summary>
    public static LaunchOptions Options { get => Current.Value.Options; internal set => Current.Value.Options = value; }
}
