using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Game;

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

/// <summary>
/// Makes the persistent objects (master, audio, effects, persistent tables...) before the first scene, whichever
/// scene that is, so a battle started straight from the command line finds them in their slots.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Templates of the persistent objects, under "Prefabs/", created in this order.</summary>
    public static readonly IReadOnlyList<string> PersistentTemplates = ["Core/Master", "Core/Audio", "Core/Effects", "Data/EnemyData", "Data/SkillData", "Data/ProductData", "Data/QuestData", "Core/Stats",
        "Payment/FunctionDefine", "Payment/HttpManager", "Payment/PayCenterManager", "Payment/WaittingUI", "Payment/EventSystem",
        "Payment/DepositInfoUI", "Payment/CreditCardUI", "Payment/WebViewCanvas", "Shop/IAPManager", "Shop/AdSetting", "Payment/PendingOrderWatcher"];

    private static readonly WorldLocal<LaunchHolder> Launch = new(() => new LaunchHolder());

    /// <summary>The options this world was started with.</summary>
    public static LaunchOptions Options => Launch.Value.Options;

    /// <summary>
    /// Checks the data tables, creates the persistent objects and loads the first scene; false (with the reason
    /// in the log) when a table is invalid or the scene does not exist.
    /// </summary>
    public static bool Start(World world, LaunchOptions options)
    {
        world.MakeCurrent();
        Launch.Value.Options = options;
        if (!world.Assets.SceneNames.Contains(options.Scene))
        {
            world.Log.Error($"Scene '{options.Scene}' does not exist; scenes: {string.Join(", ", world.Assets.SceneNames.Order())}");
            return false;
        }
        // A broken table refuses the start here, with its file, record and field, not later in a battle.
        var problems = GameTables.ValidateAll(world);
        if (problems.Count > 0)
        {
            world.Log.Error(new InvalidTableException(problems).Message);
            return false;
        }
        ProgressReset.ApplyPending(world);
        SpawnPersistentObjects(world);
        world.LoadSceneNow(options.Scene);
        var kept = world.Roots.Where(r => r.IsPersistent).Select(r => r.Name);
        world.Log.Info($"Scene '{options.Scene}' started; persistent objects: {string.Join(", ", kept)}");
        return true;
    }

    /// <summary>Instantiates each persistent template; a copy already alive destroys itself as it wakes.</summary>
    public static void SpawnPersistentObjects(World world)
    {
        var roots = new List<GameObject>();
        foreach (var path in PersistentTemplates)
        {
            var template = world.Assets.GetTemplate(TemplateAttribute.Root + path);
            if (template is null)
            {
                world.Log.Error($"Persistent template '{path}' is missing");
                continue;
            }
            roots.Add(template.Build());
        }
        world.SpawnAll(roots);
    }

    private sealed class LaunchHolder
    {
        public LaunchOptions Options = new();
    }
}
