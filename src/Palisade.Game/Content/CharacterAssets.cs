namespace Palisade.Game.Content;

/// <summary>
/// Every character texture the game loads, as asset paths without extension. The art generator
/// (tools/Palisade.ArtGen/Characters) writes exactly these files; frames are named "0", "1", ... so a
/// state folder mirrors the frame names of its animation clip.
/// Units: Unit_XX/{Normal|Upgrade}/{Idle|Shoot|Reload|Dead}/N, Icon, Icon_Upgrade, Card.
/// Enemies: Enemy_XX/{Idle|Walk|Attack|Dead}/N, Card, Card_Lock; Enemy_05/Attack/Rocks/N; Enemy_09/Wifi/N.
/// </summary>
public static class CharacterAssets
{
    public const string UnitsRoot = "Textures/Characters/Units";
    public const string EnemiesRoot = "Textures/Characters/Enemies";

    /// <summary>Battle HUD button of a unit that is still locked.</summary>
    public const string UnitIconLock = UnitsRoot + "/UnitIconLock";

    /// <summary>Upgrade-panel grid button of a unit that is still locked.</summary>
    public const string UnitLock = UnitsRoot + "/unit_lock";

    /// <summary>The library's last card, which never opens.</summary>
    public const string EnemyCardLock10 = EnemiesRoot + "/Card_Lock_10";

    public const string NormalLook = "Normal";
    public const string UpgradeLook = "Upgrade";

    public static IReadOnlyList<string> UnitIds { get; } = ["01", "02", "03", "04", "05", "06", "07", "08"];

    public static IReadOnlyList<string> EnemyIds { get; } = ["01", "02", "03", "04", "05", "06", "07", "09"];

    public static IReadOnlyList<string> UnitStates { get; } = ["Idle", "Shoot", "Reload", "Dead"];

    public static IReadOnlyList<string> EnemyStates { get; } = ["Idle", "Walk", "Attack", "Dead"];

    /// <summary>Frames of the rock volley that Enemy05 throws.</summary>
    public const int RockFrames = 6;

    /// <summary>Frames of the looping jamming waves of Enemy09.</summary>
    public const int WifiFrames = 10;

    public static IReadOnlyList<string> Paths { get; } = BuildPaths();

    /// <summary>Frames in one state's folder; the animation clip of that state plays them in order.</summary>
    public static int UnitFrameCount(string state) => state switch
    {
        "Idle" or "Shoot" or "Reload" or "Dead" => 8,
        _ => 0,
    };

    public static int EnemyFrameCount(string state) => state switch
    {
        "Walk" => 10,
        "Idle" or "Attack" or "Dead" => 8,
        _ => 0,
    };

    public static string UnitFolder(string id) => UnitsRoot + "/Unit_" + id;

    public static string UnitStateFolder(string id, string state, bool upgraded) =>
        UnitFolder(id) + "/" + (upgraded ? UpgradeLook : NormalLook) + "/" + state;

    public static string UnitIcon(string id) => UnitFolder(id) + "/Icon";

    public static string UnitIconUpgrade(string id) => UnitFolder(id) + "/Icon_Upgrade";

    public static string UnitCard(string id) => UnitFolder(id) + "/Card";

    public static string EnemyFolder(string id) => EnemiesRoot + "/Enemy_" + id;

    public static string EnemyStateFolder(string id, string state) => EnemyFolder(id) + "/" + state;

    public static string EnemyCard(string id) => EnemyFolder(id) + "/Card";

    public static string EnemyCardLock(string id) => EnemyFolder(id) + "/Card_Lock";

    public static string RocksFolder => EnemyFolder("05") + "/Attack/Rocks";

    public static string WifiFolder => EnemyFolder("09") + "/Wifi";

    private static List<string> BuildPaths()
    {
        var paths = new List<string> { UnitIconLock, UnitLock };
        foreach (var id in UnitIds)
        {
            paths.Add(UnitIcon(id));
            paths.Add(UnitIconUpgrade(id));
            paths.Add(UnitCard(id));
            foreach (var upgraded in new[] { false, true })
            {
                foreach (var state in UnitStates)
                {
                    for (var f = 0; f < UnitFrameCount(state); f++)
                    {
                        paths.Add(UnitStateFolder(id, state, upgraded) + "/" + f);
                    }
                }
            }
        }
        foreach (var id in EnemyIds)
        {
            paths.Add(EnemyCard(id));
            paths.Add(EnemyCardLock(id));
            foreach (var state in EnemyStates)
            {
                for (var f = 0; f < EnemyFrameCount(state); f++)
                {
                    paths.Add(EnemyStateFolder(id, state) + "/" + f);
                }
            }
        }
        for (var f = 0; f < RockFrames; f++)
        {
            paths.Add(RocksFolder + "/" + f);
        }
        for (var f = 0; f < WifiFrames; f++)
        {
            paths.Add(WifiFolder + "/" + f);
        }
        paths.Add(EnemyCardLock10);
        return paths;
    }
}
