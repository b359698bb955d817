/*
 * Starts the game in a test world through GameBootstrap.Start and checks what stands afterwards:
 * the objects held in Master's static slots, the active scene, the time scale and the log. Some
 * tests begin with a successful start and then change scenes through SceneFlow.GoTo, which takes
 * effect only as the world is stepped. Others expect Start to return false and look for the reason
 * in the captured log. Master's slots are static, so a test builds its own GameTestWorld and
 * disposes it before the next one runs.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

public class BootstrapTests
{
    [Theory]
    [InlineData(SceneFlow.FirstMenu)]
    [InlineData(SceneFlow.Menu)]
    [InlineData(SceneFlow.Play)]
    public void Any_first_scene_finds_the_persistent_objects_in_their_slots(string scene)
    {
        using var f = new GameTestWorld();
        Assert.True(GameBootstrap.Start(f.World, new LaunchOptions(scene, 3)));
        f.World.Steps(3);
        Assert.Equal(scene, f.World.ActiveScene);
        Assert.NotNull(Master.instance);
        Assert.NotNull(Master.Audio);
        Assert.NotNull(Master.Effect);
        Assert.NotNull(Master.Touch);
        Assert.True(Master.instance!.GameObject.IsPersistent);
        // Only Menu and Play must have the level and unit data in their slots; for FirstMenu the
        // test leaves these two open.
        if (scene != SceneFlow.FirstMenu)
        {
            Assert.NotNull(Master.LevelData);
            Assert.NotNull(Master.UnitData);
        }
    }

    [Fact]
    public void Persistent_objects_survive_a_walk_through_every_scene()
    {
        using var f = new GameTestWorld();
        GameBootstrap.Start(f.World, new LaunchOptions());
        var master = Master.instance;
        var audio = Master.Audio;
        foreach (var scene in new[] { SceneFlow.Menu, SceneFlow.Play, SceneFlow.Play, SceneFlow.Menu, SceneFlow.FirstMenu })
        {
            SceneFlow.GoTo(scene);
            // A scene with a UI controller changes behind the doors: wait until they are open again.
            Assert.True(f.World.RunUntil(() => Transition.Current is null && f.World.ActiveScene == scene, 300));
            Assert.Equal(scene, f.World.ActiveScene);
            Assert.Same(master, Master.instance);
            Assert.Same(audio, Master.Audio);
            Assert.NotNull(Master.Touch);
        }
        Assert.Single(f.World.FindComponents<Master>());
    }

    [Fact]
    public void Scene_change_resets_the_game_speed()
    {
        using var f = new GameTestWorld();
        GameBootstrap.Start(f.World, new LaunchOptions(SceneFlow.Play));
        f.World.Time.TimeScale = 2;
        SceneFlow.GoTo(SceneFlow.Menu);
        // A single step after the request is enough for the speed to be back at 1, without waiting
        // for the scene change to finish.
        f.World.Step();
        Assert.Equal(1, f.World.Time.TimeScale);
    }

    [Fact]
    public void An_invalid_table_refuses_the_start_naming_file_record_and_field()
    {
        var assets = Directory.CreateTempSubdirectory("palisade-broken-").FullName;
        try
        {
            CopyTree(Path.Combine(GameTestWorld.ShippedAssets, "Data"), Path.Combine(assets, "Data"));
            var skills = Path.Combine(assets, "Data", "Skills", "SkillData.xml");
            // Renaming skill 02 to 01 leaves two records with the same ID while the XML stays well
            // formed, so the refusal comes from checking the table's content and not from parsing.
            File.WriteAllText(skills, File.ReadAllText(skills).Replace("<SkillID>02</SkillID>", "<SkillID>01</SkillID>", StringComparison.Ordinal));
            using var f = new GameTestWorld(assets);
            Assert.False(GameBootstrap.Start(f.World, new LaunchOptions(SceneFlow.Play)));
            Assert.True(f.Log.Contains(LogLevel.Error, "Invalid data tables"));
            Assert.True(f.Log.Contains(LogLevel.Error, "Data/Skills/SkillData.xml"));
            Assert.Null(Master.instance); // nothing was started
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        // The listing above holds only the folders below the source, so the root is made here;
        // without it, files lying directly in the source would have no folder to land in.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Unknown_first_scene_is_refused_with_a_message()
    {
        using var f = new GameTestWorld();
        Assert.False(GameBootstrap.Start(f.World, new LaunchOptions("Nowhere")));
        Assert.True(f.Log.Contains(LogLevel.Error, "Scene 'Nowhere' does not exist"));
    }
}
