namespace Palisade.Game.Tests.Architecture;

/// <summary>
/// The game's subsystems are the namespaces under Palisade.Game, each one a folder. Dependencies point one way:
/// Core at the bottom, Data on Core, Battle and Shop on both, the UI on those, and Content, which assembles the
/// scenes and templates, on everything; nothing depends on Content.
/// </summary>
internal static class Layering
{
    private const string Game = "Palisade.Game";

    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Core"] = [],
        ["Data"] = ["Core"],
        ["Battle"] = ["Core", "Data"],
        ["Shop"] = ["Core", "Data"],
        ["Ui"] = ["Core", "Data", "Shop"],
        ["Content"] = ["Core", "Data", "Battle", "Shop", "Ui"],
    };

    /// <summary>
    /// The UI that must see the battle: its HUD and hover box, the dialogs of a battle (pause, result, energy,
    /// the new enemy's card) and the map's level start, which goes through the battle's speed and level glue.
    /// </summary>
    private static readonly HashSet<string> UiOnBattle =
    [
        "Palisade.Game.Ui.UIControllerGameplay",
        "Palisade.Game.Ui.BattleTooltip",
        "Palisade.Game.Ui.PauseGameDialog",
        "Palisade.Game.Ui.LevelCompleteDialog",
        "Palisade.Game.Ui.FillEnergyDialog",
        "Palisade.Game.Ui.EnemyInfoDialog",
        "Palisade.Game.Ui.LevelButton",
        "Palisade.Game.Ui.LevelSelectDialog",
    ];

    /// <summary>Each edge the layering does not allow, as "from -> to (why)".</summary>
    public static List<string> Forbidden(IEnumerable<(string From, string To)> edges)
    {
        var wrong = new List<string>();
        foreach (var (from, to) in edges.OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal))
        {
            // Types outside the game's namespace are the compiler's own (nullable attributes and the like).
            if (!InGame(from) || !InGame(to))
            {
                continue;
            }
            var a = Subsystem(from);
            var b = Subsystem(to);
            if (a is null || b is null)
            {
                wrong.Add($"{from} -> {to} ({(a is null ? from : to)} is in no subsystem: {string.Join(", ", Allowed.Keys)})");
            }
            else if (a != b && !Allowed[a].Contains(b) && !(a == "Ui" && b == "Battle" && UiOnBattle.Contains(from)))
            {
                wrong.Add($"{from} -> {to} ({a} may use {(Allowed[a].Length == 0 ? "no other subsystem" : string.Join(", ", Allowed[a]))})");
            }
        }
        return wrong;
    }

    private static bool InGame(string type) => type == Game || type.StartsWith(Game + ".", StringComparison.Ordinal);

    private static string? Subsystem(string type)
    {
        var rest = type.Length > Game.Length ? type[(Game.Length + 1)..] : "";
        var dot = rest.IndexOf('.');
        var name = dot < 0 ? "" : rest[..dot];
        return Allowed.ContainsKey(name) ? name : null;
    }
}
