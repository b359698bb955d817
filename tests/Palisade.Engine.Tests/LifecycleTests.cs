/*
 * Pins down the order in which a World calls Awake, OnEnable, Start, Update, LateUpdate, OnDisable
 * and OnDestroy, and how objects are found, copied from templates, reparented and destroyed. Probe
 * components write each call as "Name.Method" into a shared journal, and their OnStart and
 * OnUpdate hooks act from inside a call. Tests compare the journal after a step, often clearing it
 * first so that only the calls of interest remain.
 */
namespace Palisade.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Every_start_of_a_step_runs_before_any_update_even_for_objects_made_in_start()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        var a = new GameObject("A").With(new Probe(journal, "A")
        {
            // A Start that makes another object: its Start also runs before the step's first Update.
            OnStart = p => p.World.Spawn(new GameObject("C").With(new Probe(journal, "C"))),
        });
        var b = new GameObject("B").With(new Probe(journal, "B"));
        world.SpawnAll([a, b]);
        // Spawning wakes and enables one object completely before the next; Start is left to the
        // next step.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);

        journal.Clear();
        world.Step();
        var firstUpdate = journal.FindIndex(s => s.EndsWith(".Update", StringComparison.Ordinal));
        var lastStart = journal.FindLastIndex(s => s.EndsWith(".Start", StringComparison.Ordinal));
        // C wakes inside A's Start, so its Awake and OnEnable come before B.Start. Its own Start
        // joins the end of the queue, after B's, yet is still dealt with before the first Update.
        Assert.Equal(["A.Start", "C.Awake", "C.OnEnable", "B.Start", "C.Start"], journal.Take(5));
        Assert.True(lastStart < firstUpdate);
        Assert.Equal(["A.Update", "B.Update", "C.Update"], journal.Where(s => s.EndsWith(".Update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A new object that joined the running step would get an Update before its Start. B therefore
    /// waits: the next step opens with B.Start, runs both Updates in creation order and only then
    /// both LateUpdates.
    /// </summary>
    [Fact]
    public void Object_made_during_update_starts_next_step_and_is_not_updated_this_step()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        var spawned = false;
        world.Spawn(new GameObject("A").With(new Probe(journal, "A")
        {
            OnUpdate = p =>
            {
                if (!spawned)
                {
                    spawned = true;
                    p.World.Spawn(new GameObject("B").With(new Probe(journal, "B")));
                }
            },
        }));
        world.Step();
        Assert.DoesNotContain("B.Update", journal);
        Assert.DoesNotContain("B.Start", journal);
        journal.Clear();
        world.Step();
        Assert.Equal(["B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_reads_as_absent_at_once_and_finishes_at_end_of_step()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        var child = new GameObject("Child").With(new Probe(journal, "Child"));
        var root = world.Spawn(new GameObject("Root").With(new Probe(journal, "Root")).Child(child));
        var probe = root.GetComponent<Probe>();
        // A first step gets the Start calls of Root and Child out of the way before the journal is
        // cleared.
        world.Step();
        journal.Clear();

        var otherSawDestroyed = false;
        world.Spawn(new GameObject("Killer").With(new Probe(journal, "Killer")
        {
            OnUpdate = _ =>
            {
                // Killer keeps updating in later steps; without this check it would destroy Root
                // again and overwrite the result recorded on the first pass.
                if (!root.IsDestroyed)
                {
                    GameObject.Destroy(root);
                    // These reads happen in the same Update as the Destroy. The object, its child
                    // and its component must all look gone by then, and a search by name must miss
                    // them, though OnDestroy has not run yet.
                    otherSawDestroyed = root.IsDestroyed && !child.Alive() && !probe.Alive() && world.Find("Root") is null;
                }
            },
        }));
        world.Step(); // Killer starts; its Update destroys Root
        Assert.True(otherSawDestroyed);
        // Root's own Update in the same step still runs? It was earlier in creation order, so yes; OnDestroy comes at the end.
        Assert.Contains("Root.OnDestroy", journal);
        Assert.Contains("Child.OnDestroy", journal);
        Assert.True(journal.IndexOf("Killer.Update") < journal.IndexOf("Root.OnDestroy"));
        Assert.True(journal.IndexOf("Killer.LateUpdate") < journal.IndexOf("Root.OnDestroy"));
        Assert.DoesNotContain(root, world.Objects);

        journal.Clear();
        world.Step();
        Assert.DoesNotContain("Root.Update", journal);
    }

    /// <summary>
    /// An object spawned inactive gets no call at all, not even Awake. Switching it on makes up for
    /// the missed calls in their usual order; switching it off sends OnDisable and nothing more in
    /// the step that follows.
    /// </summary>
    [Fact]
    public void Inactive_object_wakes_when_switched_on_and_sleeps_when_switched_off()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        var go = world.Spawn(new GameObject("A").With(new Probe(journal, "A")).Inactive());
        world.Step();
        Assert.Empty(journal);

        go.SetActive(true);
        world.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], journal);

        journal.Clear();
        go.SetActive(false);
        world.Step();
        Assert.Equal(["A.OnDisable"], journal);
    }

    /// <summary>
    /// The child itself was never switched off; its parent's state alone keeps it asleep. Switching
    /// the parent on wakes it at once, without a step.
    /// </summary>
    [Fact]
    public void Child_of_inactive_parent_stays_asleep_until_parent_is_on()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        var child = new GameObject("C").With(new Probe(journal, "C"));
        var parent = world.Spawn(new GameObject("P").Inactive().Child(child));
        Assert.False(child.ActiveInHierarchy);
        world.Step();
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], journal);
    }

    /// <summary>
    /// The tags tell the two objects named Target apart. The deeper one is found first, since the
    /// search finishes the whole branch under A before it looks at A's sibling; a breadth-first
    /// search would give shallow-b.
    /// </summary>
    [Fact]
    public void Named_child_search_is_depth_first_preorder_includes_inactive_and_self()
    {
        var root = new GameObject("Root").Child(
            new GameObject("A").Child(new GameObject("Target").Tagged("deep-a")),
            new GameObject("Target").Tagged("shallow-b").Inactive());
        Assert.Equal("deep-a", root.FindByName("Target")!.Tag);
        Assert.Same(root, root.FindByName("Root"));
        var inactiveOnly = new GameObject("X").Child(new GameObject("Hidden").Inactive());
        Assert.NotNull(inactiveOnly.FindByName("Hidden"));
        Assert.Null(root.FindByName("Missing"));
    }

    [Fact]
    public void Template_instantiates_with_its_exact_name_and_fresh_objects_each_time()
    {
        var (world, _) = TestWorld.Create();
        // What is registered is a function that builds the object, so each Instantiate gets a
        // newly made tree.
        world.Assets.RegisterTemplate("Prefabs/Units/Pawn", () => new GameObject("Pawn").Child(new GameObject("Sprite")));
        var t = world.Assets.GetTemplate("Prefabs/Units/Pawn")!;
        var parent = world.Spawn(new GameObject("Parent").At(5, 0));
        // Given a parent, the copy keeps its local position of 0 and so lands on the parent at x =
        // 5; given a point, it is placed there in world space. Both copies are live as soon as
        // Instantiate returns.
        var a = GameObject.Instantiate(t, parent.Transform);
        var b = GameObject.Instantiate(t, new System.Numerics.Vector3(1, 2, 0));
        Assert.Equal("Pawn", a.Name);
        Assert.Equal("Pawn", b.Name);
        Assert.NotSame(a, b);
        Assert.True(a.IsLive && b.IsLive);
        Assert.Equal(5f, a.Transform.Position.X);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), b.Transform.Position);
        Assert.Null(world.Assets.GetTemplate("Prefabs/Nope"));
    }

    [Fact]
    public void Failing_update_is_logged_and_the_rest_of_the_step_goes_on()
    {
        var (world, log) = TestWorld.Create();
        var journal = new List<string>();
        // Bad is spawned first, so its exception comes before Good's turn and would cut it off if
        // it were not caught for each call separately.
        world.Spawn(new GameObject("Bad").With(new Probe(journal, "Bad") { OnUpdate = _ => throw new InvalidOperationException("boom") }));
        world.Spawn(new GameObject("Good").With(new Probe(journal, "Good")));
        world.Step();
        Assert.Contains("Good.Update", journal);
        Assert.True(log.Contains(LogLevel.Error, "Probe.Update on 'Bad' failed"));
    }

    [Fact]
    public void Reparenting_keeps_world_position_unless_asked_not_to()
    {
        var a = new GameObject("A").At(10, 0).Scaled(0.01f);
        var b = new GameObject("B").At(3, 4);
        b.Transform.SetParent(a.Transform);
        Assert.Equal(3f, b.Transform.Position.X, 4);
        Assert.Equal(4f, b.Transform.Position.Y, 4);
        // The world position is kept by solving for the local one: (3 - 10) / 0.01 = -700.
        Assert.Equal(-700f, b.Transform.LocalPosition.X, 2);
        var c = new GameObject("C").At(50, 0);
        // Here the local 50 is kept and the world position moves instead: 10 + 50 × 0.01 = 10.5.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Assert.Equal(10.5f, c.Transform.Position.X, 4);
    }
}
