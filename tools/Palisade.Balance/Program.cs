/*
 * Dispatches one command and turns its outcome into the exit code: 0 for success, 1 for table
 * problems, 2 for an unrecognised command line. Generate reads the unit and enemy tables, saves
 * the levels built from them, then hands the same directory to Curve, so its exit code also
 * reflects validation of the tables after the save. Curve builds a World of its own instead of
 * receiving the generated levels.
 */
using Palisade.Balance;
using Palisade.Engine;
using Palisade.Game.Data;

// Authoring tool for the level table: "generate DIR" writes DIR/Data/Levels/LevelData.xml from the enemy table in
// DIR; "curve [DIR]" prints the balance estimate of the tables in DIR (default: the repository's assets).
var command = args.Length > 0 ? args[0] : "--help";
// The length guards are part of the match: "generate" without a directory falls through to the
// usage text and returns 2, while no arguments at all count as "--help" and return 0.
switch (command)
{
    case "generate" when args.Length == 2:
        return Generate(args[1]);
    case "curve" when args.Length <= 2:
        return Curve(args.Length == 2 ? args[1] : FindShippedAssets());
    default:
        Console.WriteLine("usage: Palisade.Balance generate ASSETS_DIR   write Data/Levels/LevelData.xml there");
        Console.WriteLine("       Palisade.Balance curve [ASSETS_DIR]   print the balance curve (default: the repository's assets)");
        return command is "--help" or "-h" ? 0 : 2;
}

static int Generate(string assetsDir)
{
    var world = new World(new WorldOptions { AssetsRoot = assetsDir });
    var units = GameTables.Read<UnitDataCollection>(world.Assets, GameTables.UnitTable);
    var enemies = GameTables.Read<EnemyDataCollection>(world.Assets, GameTables.EnemyTable);
    if (units.Table is null || enemies.Table is null)
    {
        // Both problem lists are joined so one run shows the faults of both tables; nothing has
        // been written yet.
        foreach (var p in units.Problems.Concat(enemies.Problems))
        {
            Console.Error.WriteLine(p);
        }
        return 1;
    }
    var levels = LevelGenerator.Generate(units.Table, enemies.Table);
    LevelDataController.SaveLevelData(levels, Path.Combine(assetsDir, "Data", "Levels"));
    return Curve(assetsDir);
}

static int Curve(string assetsDir)
{
    var world = new World(new WorldOptions { AssetsRoot = assetsDir });
    var problems = GameTables.ValidateAll(world);
    foreach (var p in problems)
    {
        Console.Error.WriteLine(p);
    }
    var units = GameTables.Read<UnitDataCollection>(world.Assets, GameTables.UnitTable).Table;
    var enemies = GameTables.Read<EnemyDataCollection>(world.Assets, GameTables.EnemyTable).Table;
    var levels = GameTables.Read<LevelDataCollection>(world.Assets, GameTables.LevelTable).Table;
    // Validation problems alone do not stop the estimate; only a missing table does. With problems
    // and three readable tables the curve is printed and the exit code is still 1.
    if (units is null || enemies is null || levels is null)
    {
        return 1;
    }
    Console.Write(LevelBalance.Format(LevelBalance.Evaluate(units, enemies, levels)));
    return problems.Count == 0 ? 0 : 1;
}

// Walks from the program's own directory towards the root, so the result does not depend on the
// working directory.
static string FindShippedAssets()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
        {
            return Path.Combine(dir.FullName, "assets");
        }
    }
    throw new InvalidOperationException("Palisade.slnx not found above " + AppContext.BaseDirectory);
}
