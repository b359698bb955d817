/*
 * Checks how long shared objects live: a component singleton that persists, a plain singleton
 * created on first use, and an object kept through scene loads, followed by the cheat code's
 * effect on saved progress. Each test builds its own CoreFixture first, since the static Instance
 * properties resolve against the current world.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

public class SingletonTests
{
    private sealed class Service : InstanceMonoBase<Service>
    {
        /// <summary>
        /// Counts creation callbacks, which separates the accepted instance (1) from a rejected
        /// copy (0).
        /// </summary>
        public int Created;

        protected override void OnInstanceCreated() => Created++;
    }

    private sealed class Plain : CSingleton<Plain>
    {
        public int Value;
    }

    [Fact]
    public void Scene_singleton_keeps_the_first_instance_and_a_later_copy_destroys_its_object()
    {
        using var f = new CoreFixture(withPersistentObjects: false);
        Service first = new(), second = new();
        f.World.Spawn(new GameObject("Service").With(first));
        f.World.Spawn(new GameObject("Service copy").With(second));
        // Both objects are spawned before this step, so spawn order decides which one is kept.
        f.World.Step();
        Assert.Same(first, Service.Instance);
        Assert.Equal(1, first.Created);
        Assert.Equal(0, second.Created);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(first.GameObject.IsPersistent);
    }

    [Fact]
    public void Each_world_has_its_own_singletons()
    {
        // The block disposes the first world before the second is built; the 5 written here must
        // then read back as 0.
        using (var a = new CoreFixture(withPersistentObjects: false))
        {
            Plain.Instance.Value = 5;
            Assert.Same(Plain.Instance, Plain.Instance);
        }
        using var b = new CoreFixture(withPersistentObjects: false);
        Assert.Equal(0, Plain.Instance.Value);
        // Reading Instance does not create a scene singleton: with no Service spawned it is null,
        // whereas Plain.Instance makes its object on demand.
        Assert.Null(Service.Instance);
    }

    [Fact]
    public void Keep_across_scenes_survives_a_scene_load()
    {
        using var f = new CoreFixture(withPersistentObjects: false);
        f.World.Assets.RegisterScene("A", () => [new GameObject("Kept").With(new KeepAcrossScenes()), new GameObject("Gone")]);
        // Scene B is empty, so a "Kept" object found after the load can only have come from A.
        f.World.Assets.RegisterScene("B", () => []);
        f.World.LoadSceneNow("A");
        f.World.LoadScene("B");
        f.World.Step();
        Assert.NotNull(f.World.Find("Kept"));
        Assert.Null(f.World.Find("Gone"));
    }

    [Fact]
    public void Cheat_code_adds_gems_and_stars_marks_tutorials_done_and_sets_the_last_level()
    {
        using var f = new CoreFixture(withPersistentObjects: false);
        GameBootstrap.SpawnPersistentObjects(f.World);
        f.World.Spawn(Content.DataTemplates.LevelData()); // a scene's level data
        f.World.Step();
        var stats = Master.Stats!;
        // Balances are captured first so that the cheat is measured as a gain, whatever the
        // starting amounts.
        int gems = stats.Gem, stars = stats.Star;
        Master.instance!.CheatCode();
        Assert.Equal(gems + 5555, stats.Gem);
        Assert.Equal(stars + 50, stats.Star);
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(1, f.World.Settings.GetInt("isTutorialDone_" + i)));
        Assert.Equal(10, f.World.Settings.GetInt("LastLevel"));
    }
}
