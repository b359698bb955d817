using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Content;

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

    /// <summary>The options this world was started with.</summary>
    public static LaunchOptions Options => Launch.Options;

    /// <summary>
    /// Checks the data tables, creates the persistent objects and loads the first scene; false (with the reason
    /// in the log) when a table is invalid or the scene does not exist.
    /// </summary>
    public static bool Start(World world, LaunchOptions options)
    {
        world.MakeCurrent();
        Launch.Options = options;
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
}
