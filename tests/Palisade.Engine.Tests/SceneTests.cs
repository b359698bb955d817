/*
 * Tests scene loading and messages sent to objects by method name. Scenes are registered as
 * functions that build their root objects; LoadSceneNow switches at once, while LoadScene waits
 * for the step. Probe components write their life-cycle events to a shared journal, from which the
 * order of destroying and awaking is read. The message tests spawn small behaviours and check
 * which of their methods SendMessage reaches.
 */
namespace Palisade.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void Scene_load_destroys_old_objects_before_new_awakes_and_keeps_persistent_ones()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        world.Assets.RegisterScene("One", () =>
        [
            new GameObject("OldA").With(new Probe(journal, "OldA")),
            new GameObject("Keeper").With(new Probe(journal, "Keeper")),
        ]);
        world.Assets.RegisterScene("Two", () => [new GameObject("NewA").With(new Probe(journal, "NewA"))]);
        world.LoadSceneNow("One");
        // Marked before the switch, this root survives the load although it came from scene One.
        GameObject.DontDestroyOnLoad(world.Find("Keeper")!);
        world.Step();
        // Drops the events of the first load, so the journal holds only what the switch to scene
        // Two causes.
        journal.Clear();

        world.LoadScene("Two");
        Assert.Equal("One", world.ActiveScene); // takes effect at the end of the step
        world.Step();
        Assert.Equal("Two", world.ActiveScene);
        Assert.True(journal.IndexOf("OldA.OnDestroy") < journal.IndexOf("NewA.Awake"));
        Assert.DoesNotContain("Keeper.OnDestroy", journal);
        Assert.NotNull(world.Find("Keeper"));
        Assert.Null(world.Find("OldA"));
    }

    [Fact]
    public void Scene_roots_are_all_live_before_the_first_awake()
    {
        var (world, _) = TestWorld.Create();
        GameObject? seen = null;
        world.Assets.RegisterScene("S", () =>
        [
            new GameObject("First").With(new Probe([], "First") { OnAwake = _ => seen = GameObject.Find("Second") }),
            new GameObject("Second"),
        ]);
        world.LoadSceneNow("S");
        Assert.NotNull(seen);
    }

    [Fact]
    public void Unknown_scene_is_reported_and_the_current_scene_stays()
    {
        var (world, log) = TestWorld.Create();
        world.Assets.RegisterScene("S", () => [new GameObject("Here")]);
        world.LoadSceneNow("S");
        world.LoadScene("Nowhere");
        // The step is where a requested load is carried out, so the old scene is checked only
        // after it has had its chance to be replaced.
        world.Step();
        Assert.Equal("S", world.ActiveScene);
        Assert.NotNull(world.Find("Here"));
        Assert.True(log.Contains(LogLevel.Error, "Scene 'Nowhere' does not exist"));
    }
}

public class MessageTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = [];

        public void OnTouchIn() => Got.Add("in");

        /// <summary>
        /// Private methods are reached too. The string array arrives as one argument, with the
        /// callback as the second.
        /// </summary>
        private void OnOpen(string[] args, Action? done)
        {
            Got.Add("open:" + string.Join(",", args));
            done?.Invoke();
        }
    }

    private sealed class Deaf : Behaviour;

    [Fact]
    public void Notice_reaches_every_component_with_the_method_and_skips_the_others()
    {
        var (world, log) = TestWorld.Create();
        var r = new Receiver();
        var go = world.Spawn(new GameObject("X").With(new Deaf(), r));
        var called = false;
        go.SendMessage("OnTouchIn");
        go.SendMessage("OnOpen", new[] { "a", "b" }, (Action)(() => called = true));
        // A name that no component has is ignored without an error in the log.
        go.SendMessage("NoSuchMethod");
        Assert.Equal(["in", "open:a,b"], r.Got);
        Assert.True(called);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Destroyed_object_receives_nothing()
    {
        var (world, _) = TestWorld.Create();
        var r = new Receiver();
        var go = world.Spawn(new GameObject("X").With(r));
        GameObject.Destroy(go);
        // No step runs between Destroy and the message, so delivery stops as soon as the object is
        // marked.
        go.SendMessage("OnTouchIn");
        Assert.Empty(r.Got);
    }
}
