/*
 * Exercises values that are kept between reads: world transforms, activity, collider shapes,
 * contacts, type searches, recycled copies and asset files. The usual pattern is to read or step
 * first so that something is kept, make a change, and compare the next answer with expected values
 * or with a plain recalculation that keeps nothing. Contacts are brought up to date by World.Step
 * and reported to small listener components that write into a shared collection, while transforms,
 * activity and searches must be right at once, without a step. The randomised tests use fixed
 * seeds, so a failure repeats with the same edits, and the order of the random draws matters.
 */
using System.Numerics;

namespace Palisade.Engine.Tests;

/// <summary>
/// What objects, transforms, shapes and the world keep between reads instead of working out each time: every
/// change that should reach them does, whatever was read before it.
/// </summary>
public class KeptStateTests
{
    /// <summary>
    /// A square of the given side around (x, y): size 1 at x 0 covers -0.5 to 0.5. Overlaps in the
    /// tests are worked out from these spans.
    /// </summary>
    private static GameObject Box(string name, float x, float y = 0, float size = 1, bool trigger = true) =>
        new GameObject(name).At(x, y).With(new BoxCollider2D { Size = new(size, size), IsTrigger = trigger });

    /// <summary>
    /// Writes "Wing+Tail" when Wing hears that its contact with Tail began and "Wing-Tail" when it
    /// ended. Several listeners can share one list, which then also records the order in which they
    /// were called.
    /// </summary>
    private sealed class Hears(List<string> journal) : Behaviour
    {
        public Action<Collider2D>? OnEnter { get; init; }

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            journal.Add($"{Name}+{other.Name}");
            // Runs after the entry is written, so the journal shows the contact even if the
            // handler destroys one of the two objects.
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerExit2D(Collider2D other) => journal.Add($"{Name}-{other.Name}");
    }

    private sealed class Marker : Behaviour;

    /// <summary>
    /// Implemented by a Behaviour and by a plain Component, so a search for it has to cross two
    /// branches of the class tree.
    /// </summary>
    private interface ITagged;

    private sealed class TaggedA : Behaviour, ITagged;

    private sealed class TaggedB : Component, ITagged;

    /// <summary>The world matrix, scale and z worked out by walking up the parents, as a reference.</summary>
    private static (Matrix3x2 Matrix, Vector3 Scale, float Z) Walk(Transform t)
    {
        // Uses just the local values and Parent and none of the kept world values, which is what
        // makes it a fair reference. The angle is in degrees and is turned into radians here.
        var r = t.LocalRotation * MathF.PI / 180f;
        // Vectors multiply from the left in System.Numerics, so the order is scale, then rotation,
        // then translation. Swapping the factors would scale or turn the position as well.
        var local = Matrix3x2.CreateScale(t.LocalScale.X, t.LocalScale.Y) * Matrix3x2.CreateRotation(r)
            * Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y);
        if (t.Parent is null)
        {
            return (local, t.LocalScale, t.LocalPosition.Z);
        }
        var up = Walk(t.Parent);
        // The child's matrix comes first and the parent's after it. In the test below x 3 becomes
        // 10 + 3 * 2 = 16 under the parent and -5 + 16 * 0.01 = -4.84 under the root. Scales
        // multiply axis by axis, and z simply adds up, unscaled: 1 + 2 = 3.
        return (local * up.Matrix, t.LocalScale * up.Scale, t.LocalPosition.Z + up.Z);
    }

    /// <summary>
    /// Each name is matched by a case in the switch of the test. A new name needs its case there,
    /// since a name without one would change nothing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "grandparent moved", "grandparent scaled", "parent rotated", "parent moved twice", "child moved",
        "child re-parented keeping its place", "child re-parented keeping its local values", "parent detached",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_transform_read_before_a_change_anywhere_up_its_chain_reads_the_change_after_it(string change)
    {
        var (world, _) = TestWorld.Create();
        var child = new GameObject("Child").At(3, 4, 1);
        var parent = new GameObject("Parent").At(10, 0, 2).Scaled(2).Child(child);
        var grandparent = world.Spawn(new GameObject("Root").At(-5, 5).Scaled(0.01f).Child(parent));
        // Lies outside the chain and has a scale and a quarter turn of its own, so a child moved
        // under it gets a different matrix in every part.
        var other = world.Spawn(new GameObject("Other").At(100, 100).Scaled(3).Rotated(90));
        // Read everything once, so that whatever is kept is kept from before the change.
        _ = (child.Transform.Position, child.Transform.LossyScale, child.Transform.LocalToWorld, parent.Transform.Position);

        switch (change)
        {
            case "grandparent moved": grandparent.Transform.LocalPosition = new Vector3(7, -2, 0); break;
            case "grandparent scaled": grandparent.Transform.LocalScale = new Vector3(0.5f, 2, 1); break;
            case "parent rotated": parent.Transform.LocalRotation = 30; break;
            case "parent moved twice":
                parent.Transform.Position = new Vector3(1, 1, 0);
                // Reading between the two moves makes the child keep a new value, so the second
                // move has to reach it again and not just the first one after a long rest.
                _ = child.Transform.Position;
                parent.Transform.Position = new Vector3(2, 3, 0);
                break;
            case "child moved": child.Transform.LocalPosition = new Vector3(-1, 0, 0); break;
            case "child re-parented keeping its place": child.Transform.SetParent(other.Transform); break;
            case "child re-parented keeping its local values": child.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "parent detached": parent.Transform.SetParent(null); break;
        }

        // The parent is checked as well as the child, because a change may reach one level and
        // miss the other.
        foreach (var t in new[] { child.Transform, parent.Transform })
        {
            var (matrix, scale, z) = Walk(t);
            var m = t.LocalToWorld;
            foreach (var (got, want) in new[] { (m.M11, matrix.M11), (m.M12, matrix.M12), (m.M21, matrix.M21), (m.M22, matrix.M22), (m.M31, matrix.M31), (m.M32, matrix.M32) })
            {
                Assert.Equal(want, got, 3);
            }
            Assert.Equal(scale, t.LossyScale);
            // M31 and M32 are the translation of the matrix, which is the world position in the
            // plane.
            Assert.Equal(new Vector3(matrix.M31, matrix.M32, z), t.Position, new Vector3Near(1e-3f));
        }
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within a tolerance of each other count as equal and equal values must share a
        /// hash, so a constant is the one hash that fits.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Activity_in_the_hierarchy_follows_flags_parents_and_destroys()
    {
        var (world, _) = TestWorld.Create();
        var leaf = new GameObject("Leaf");
        var own = new GameObject("OwnOff").Inactive();
        var mid = new GameObject("Mid").Child(leaf, own);
        var root = world.Spawn(new GameObject("Root").Child(mid));
        var elsewhere = world.Spawn(new GameObject("Elsewhere").Inactive());
        // The digits stand for root, mid, leaf and own, in that order; each is 1 where the object
        // is active with everything above it.
        string State() => string.Join(",", new[] { root, mid, leaf, own }.Select(o => o.ActiveInHierarchy ? "1" : "0"));

        Assert.Equal("1,1,1,0", State());
        root.SetActive(false);
        Assert.Equal("0,0,0,0", State());
        root.SetActive(true);
        Assert.Equal("1,1,1,0", State()); // a child switched off itself stays off
        // Its own flag is now on, so the zero it shows under the inactive parent next comes from
        // above alone, and it reads 1 once mid is back under root.
        own.SetActive(true);
        mid.Transform.SetParent(elsewhere.Transform);
        Assert.Equal("1,0,0,0", State());
        mid.Transform.SetParent(root.Transform);
        Assert.Equal("1,1,1,1", State());
        world.Destroy(mid);
        Assert.Equal("1,0,0,0", State()); // destroyed reads as absent at once, before the end of the step
    }

    /// <summary>
    /// Each name selects a case in the test's switch, and "radius set" also decides that the weapon
    /// gets a circle and not a box.
    /// </summary>
    public static TheoryData<string> ShapeChanges => new() { "parent moved", "offset set", "size set", "radius set" };

    /// <summary>
    /// The enemy covers x -0.5 to 0.5. The weapon's left edge starts at 4.5 and each change brings
    /// it within reach: the parent or the offset to 0, the size to 5 - 4.75 = 0.25, the radius to 5
    /// - 4.8 = 0.2. The queried point at 0.45 then lies in both shapes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_shape_whose_place_or_size_changes_without_its_own_transform_moving_makes_contact(string change)
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        world.Spawn(Box("Enemy", 0).With(new Hears(journal)));
        var weapon = new GameObject("Weapon").At(0, 0);
        var holder = world.Spawn(new GameObject("Holder").At(5, 0).Child(weapon));
        if (change == "radius set")
        {
            weapon.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
        }
        else
        {
            weapon.AddComponent(new BoxCollider2D { Size = new(1, 1), IsTrigger = true });
        }
        // The steps let physics take in the weapon at its far place first, so the later contact
        // has to come from noticing the change.
        world.Steps(2);
        Assert.Empty(journal);
        Assert.DoesNotContain(world.Physics.OverlapPointAll(new Vector2(0.45f, 0)), c => c.GameObject == weapon);

        switch (change)
        {
            case "parent moved": holder.Transform.Position = new Vector3(0.5f, 0, 0); break;
            case "offset set": weapon.GetComponent<Collider2D>()!.Offset = new Vector2(-4.5f, 0); break;
            case "size set": weapon.GetComponent<BoxCollider2D>()!.Size = new Vector2(9.5f, 1); break;
            case "radius set": weapon.GetComponent<CircleCollider2D>()!.Radius = 4.8f; break;
        }
        world.Step();
        // One entry, because the weapon has no listener of its own.
        Assert.Equal(["Enemy+Weapon"], journal);
        Assert.Contains(world.Physics.OverlapPointAll(new Vector2(0.45f, 0)), c => c.GameObject == weapon);
    }

    [Fact]
    public void A_body_put_on_or_taken_off_a_shared_parent_decides_whether_its_shapes_touch_each_other()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        // Wing covers x -0.5 to 0.5 and Tail 0 to 1, and they stay in place for the whole test.
        // Each begin or end below therefore comes from a change of body and not of position. Both
        // listen, so each change gives two entries.
        var plane = world.Spawn(new GameObject("Plane")
            .Child(Box("Wing", 0).With(new Hears(journal)), Box("Tail", 0.5f).With(new Hears(journal))));
        var carrier = world.Spawn(new GameObject("Carrier").With(new Rigidbody2D { BodyType = RigidbodyType2D.Static }));
        world.Step();
        Assert.Equal(["Wing+Tail", "Tail+Wing"], journal);

        journal.Clear();
        var body = plane.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Static });
        world.Step(); // one body never touches itself: the contact ends
        Assert.Equal(["Wing-Tail", "Tail-Wing"], journal);

        journal.Clear();
        world.Destroy(body); // a destroyed body counts as gone at once
        world.Step();
        Assert.Equal(["Wing+Tail", "Tail+Wing"], journal);
        world.Step();

        journal.Clear();
        // Looked up while it is still a child of the plane, and held so that it can be taken out
        // later.
        var tail = plane.Transform.Find("Tail")!.GameObject;
        plane.Transform.SetParent(carrier.Transform);
        world.Step(); // the body above the parent now carries both
        Assert.Equal(["Wing-Tail", "Tail-Wing"], journal);

        journal.Clear();
        // The tail keeps its place in the world when detached, so the overlap remains and only the
        // shared body is gone.
        tail.Transform.SetParent(null);
        world.Step(); // the tail left the body
        Assert.Equal(["Wing+Tail", "Tail+Wing"], journal);
    }

    [Fact]
    public void A_recycled_copy_comes_back_with_its_shape_where_it_is_put_and_hearing_what_it_hears()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        // With recycle set, a destroyed copy is kept and handed out again by a later Instantiate,
        // so whatever it remembers from its first life could leak into the second.
        world.Assets.RegisterTemplate("Prefabs/Shot", () => Box("Shot", 0, size: 0.5f).With(new Hears(journal)), recycle: true);
        var template = world.Assets.GetTemplate("Prefabs/Shot")!;
        world.Spawn(Box("Far", 20));
        world.Spawn(Box("Near", 0));

        var first = world.Instantiate(template, null, new Vector3(0, 0, 0));
        world.Step();
        Assert.Equal(["Shot+Near"], journal);
        world.Destroy(first);
        // The step completes the destroy before the next copy is asked for; clearing the journal
        // then drops anything the first life may have written while ending.
        world.Step();

        journal.Clear();
        var second = world.Instantiate(template, null, new Vector3(20, 0, 0));
        Assert.Same(first, second); // the kept copy, not a new one
        world.Step();
        Assert.Equal(["Shot+Far"], journal);
        // A shape remembered at its first place would still answer at the origin, where the first
        // life began.
        Assert.DoesNotContain(world.Physics.OverlapPointAll(Vector2.Zero), c => c.GameObject == second);
        Assert.Single(world.FindComponents<Hears>()); // found once, not once per life
    }

    /// <summary>
    /// Mixes a public number, a protected reference and a struct, so that inherited fields of
    /// different access and kind have to be copied.
    /// </summary>
    private class Plain : Behaviour
    {
        public int Count;
        protected string? label;
        public Vector2 Place;

        public string? Label { get => label; set => label = value; }
    }

    private sealed class Sharp : Plain
    {
        /// <summary>
        /// Read-only, and so outside the copy: a shared list would let two components write into
        /// each other's collection.
        /// </summary>
        private readonly List<int> kept = [];
        private float speed;
        public GameObject? Target;

        public List<int> Kept => kept;

        public float Speed { get => speed; set => speed = value; }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // where code cannot be generated (the native build)
    public void A_recycled_component_gets_back_every_field_its_builder_set_own_and_inherited(bool compiled)
    {
        var target = new GameObject("Target");
        var built = new Sharp { Count = 3, Place = new Vector2(1, 2), Speed = 4.5f, Target = target, Label = "built" };
        // Every settable field differs from the built one, so a field the copier misses shows up
        // in the comparison.
        var used = new Sharp { Count = 9, Place = new Vector2(7, 7), Speed = -1f, Target = null, Label = "used" };
        var list = used.Kept;
        list.Add(5);

        // Build returns a delegate for the type that takes the source first and the target second.
        // The flag picks between generated code and the way that works without it, and both must
        // give the same result.
        FieldCopier.Build(typeof(Sharp), compiled)(built, used);

        Assert.Equal((3, new Vector2(1, 2), 4.5f, "built"), (used.Count, used.Place, used.Speed, used.Label));
        Assert.Same(target, used.Target);
        Assert.Same(list, used.Kept); // read-only: the copy keeps its own collection
        Assert.Equal((3, "built"), (built.Count, built.Label)); // the source is left as it was
    }

    /// <summary>Keeps the pairs it was told began and not yet ended, by the two names in order.</summary>
    private sealed class PairLog(HashSet<(string, string)> pairs) : Behaviour
    {
        /// <summary>
        /// Orders the two names, so both partners of a contact produce the same key. If both
        /// listen, the pair is added twice and held once, and the first end removes it.
        /// </summary>
        private (string, string) Key(Collider2D other) =>
            string.CompareOrdinal(Name, other.Name) < 0 ? (Name, other.Name) : (other.Name, Name);

        protected internal override void OnTriggerEnter2D(Collider2D other) => pairs.Add(Key(other));

        protected internal override void OnTriggerExit2D(Collider2D other) => pairs.Remove(Key(other));
    }

    [Fact]
    public void The_contacts_of_shapes_walking_about_are_every_overlapping_pair_someone_hears()
    {
        var (world, _) = TestWorld.Create();
        // A fixed seed makes sizes, places and moves the same in each run.
        var rng = new Random(11);
        var heard = new HashSet<(string, string)>();
        var shapes = new List<(GameObject Go, bool Listens)>();
        for (var i = 0; i < 40; i++)
        {
            // Four lanes, so that many pairs overlap in x and only some in y; a third of them listen.
            var go = new GameObject($"S{i:00}").At(rng.NextSingle() * 10, i % 4 * 1.2f)
                .With(new BoxCollider2D { Size = new(0.2f + rng.NextSingle(), 0.5f + rng.NextSingle()), IsTrigger = true });
            var listens = i % 3 == 0;
            if (listens)
            {
                go.AddComponent(new PairLog(heard));
            }
            shapes.Add((world.Spawn(go), listens));
        }
        for (var step = 0; step < 200; step++)
        {
            // About one shape in four moves in a step. Where is lazy, so its draws alternate with
            // those of the moves below; turning it into a list first would change the whole random
            // sequence.
            foreach (var (go, _) in shapes.Where(_ => rng.Next(4) == 0))
            {
                go.Transform.LocalPosition += new Vector3((rng.NextSingle() - 0.5f) * 0.8f, (rng.NextSingle() - 0.5f) * 0.3f, 0);
            }
            world.Step();

            // The reference tests each of the 40 * 39 / 2 = 780 pairs afresh in each step and
            // keeps nothing from the step before.
            var expected = new HashSet<(string, string)>();
            for (var i = 0; i < shapes.Count; i++)
            {
                for (var j = i + 1; j < shapes.Count; j++)
                {
                    var a = shapes[i].Go.GetComponent<BoxCollider2D>()!.Bounds;
                    var b = shapes[j].Go.GetComponent<BoxCollider2D>()!.Bounds;
                    // The comparisons are strict, so shapes that merely share an edge are no
                    // contact, and a pair counts if at least one of the two listens.
                    if ((shapes[i].Listens || shapes[j].Listens)
                        && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                    {
                        // The names have two digits and i is below j, so this is the same order
                        // that Key gives.
                        expected.Add((shapes[i].Go.Name, shapes[j].Go.Name));
                    }
                }
            }
            Assert.Equal(expected.Order(), heard.Order());
            // The world's own count has to leave out overlaps that nobody hears, or it would
            // exceed the expected pairs.
            Assert.Equal(expected.Count, world.Physics.ContactCount);
        }
    }

    [Fact]
    public void The_contacts_of_shapes_switched_on_and_off_moved_and_replaced_are_every_live_overlapping_pair_someone_hears()
    {
        var (world, _) = TestWorld.Create();
        var rng = new Random(5);
        var holders = new List<GameObject>();
        var journal = new List<string>();
        // Puts the shape on a child of a holder, so a shape can be moved, switched off or carried
        // by a change to the object above it. The index decides the lane and whether it listens:
        // every third one does.
        GameObject Make(int i)
        {
            var shape = new GameObject($"S{i}").At(0, 0.3f * (i % 3))
                .With(new BoxCollider2D { Size = new(0.3f + rng.NextSingle(), 0.6f), IsTrigger = true });
            if (i % 3 == 0)
            {
                shape.AddComponent(new Hears(journal));
            }
            return world.Spawn(new GameObject($"H{i}").At(rng.NextSingle() * 6, 1.5f * (i % 2)).Child(shape));
        }
        for (var i = 0; i < 30; i++)
        {
            holders.Add(Make(i));
        }
        var bodies = world.Spawn(new GameObject("Bodies").With(new Rigidbody2D { BodyType = RigidbodyType2D.Static }));

        for (var step = 0; step < 300; step++)
        {
            GameObject? stillHearing = null;
            var k = rng.Next(holders.Count);
            var holder = holders[k];
            var shape = holder.Transform.GetChild(0).GameObject;
            // Six draws out of eight each pick one kind of change, and the other two move the
            // holder sideways, so overlaps keep changing between the switches.
            switch (rng.Next(8))
            {
                case 0: holder.SetActive(!holder.ActiveSelf); break;
                case 1: shape.GetComponent<BoxCollider2D>()!.Enabled ^= true; break;
                case 2:
                    world.Destroy(holder);
                    // The slot is refilled, so the number of holders stays at 30, and names from
                    // 100 upwards do not clash with the first ones.
                    holders[k] = Make(100 + step);
                    break;
                // Moves the holder under the shared body or out again, keeping its place in the
                // world.
                case 3: holder.Transform.SetParent(holder.Transform.Parent is null ? bodies.Transform : null); break;
                case 4: bodies.GetComponent<Rigidbody2D>()!.Simulated ^= true; break;
                case 5:
                    if (shape.GetComponent<Hears>() is { } ears)
                    {
                        world.Destroy(ears);
                        // GetComponent stops returning the destroyed listener at once, while the
                        // contacts of this step still count its shape as heard. The reference
                        // needs this note to agree with them.
                        stillHearing = shape; // until the end of this step takes it off
                    }
                    else
                    {
                        shape.AddComponent(new Hears(journal));
                    }
                    break;
                default: holder.Transform.LocalPosition += new Vector3((rng.NextSingle() - 0.5f) * 1.5f, 0, 0); break;
            }
            world.Step();

            var simulated = bodies.GetComponent<Rigidbody2D>()!.Simulated;
            // A shape takes part if its holder is active, its own collider is enabled and, when it
            // is carried by the shared body, that body is simulated. Carried is read two levels
            // up: the shape's parent is the holder, and the holder's parent is the body.
            var live = holders
                .Where(h => h.ActiveInHierarchy && (simulated || h.Transform.Parent is null))
                .Select(h => h.Transform.GetChild(0).GameObject)
                .Where(go => go.GetComponent<BoxCollider2D>()!.Enabled)
                .Select(go => (Bounds: go.GetComponent<BoxCollider2D>()!.Bounds, Hears: go.GetComponent<Hears>() is not null || go == stillHearing, Carried: go.Transform.Parent!.Parent is not null))
                .ToList();
            var expected = 0;
            for (var i = 0; i < live.Count; i++)
            {
                for (var j = i + 1; j < live.Count; j++)
                {
                    var (a, b) = (live[i].Bounds, live[j].Bounds);
                    // Two carried shapes belong to the same body and so do not touch each other,
                    // however much they overlap.
                    if ((live[i].Hears || live[j].Hears) && !(live[i].Carried && live[j].Carried)
                        && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                    {
                        expected++;
                    }
                }
            }
            Assert.Equal(expected, world.Physics.ContactCount);
        }
    }

    [Fact]
    public void Searches_by_type_agree_with_a_walk_over_every_object_through_adds_removes_and_switches()
    {
        var (world, _) = TestWorld.Create();
        var rng = new Random(7); // the test's own sequence of edits; the world has none of its own here
        var live = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            live.Add(world.Spawn(new GameObject("O" + i).With(new Marker())));
        }

        // The reference goes through the objects in the world's order and through the components
        // of each in turn, leaving out destroyed ones. The comparisons below include order, so a
        // search must also return its matches in this order.
        static List<T> Walked<T>(World w, bool includeInactive) where T : class =>
            [.. w.Objects.Where(o => includeInactive || o.ActiveInHierarchy).SelectMany(o => o.Components).Where(c => !c.IsDestroyed).OfType<T>()];

        // Called after each edit, mostly with no step in between, so a search has to take in adds,
        // destroys and switches immediately.
        void Check()
        {
            Assert.Equal(Walked<Marker>(world, false), world.FindComponents<Marker>());
            Assert.Equal(Walked<Marker>(world, true), world.FindComponents<Marker>(includeInactive: true));
            Assert.Equal(Walked<ITagged>(world, false), world.FindComponents<ITagged>());
            Assert.Equal(Walked<ITagged>(world, true), world.FindComponents<ITagged>(includeInactive: true));
            Assert.Equal(Walked<Behaviour>(world, false), world.FindComponents<Behaviour>());
            // The single search gives the first match among active objects, or null where there is
            // none.
            Assert.Same(Walked<ITagged>(world, false).FirstOrDefault(), world.FindComponent<ITagged>());
            Assert.Same(Walked<Marker>(world, false).FirstOrDefault(), world.FindComponent<Marker>());
        }

        for (var round = 0; round < 300; round++)
        {
            var o = live[rng.Next(live.Count)];
            switch (rng.Next(7))
            {
                case 0: o.AddComponent(new TaggedA()); break; // added to an older object: found among its neighbours
                case 1: o.AddComponent(new TaggedB()); break;
                case 2:
                    // Skips the first live component, so this edit leaves each object at least
                    // one.
                    if (o.Components.Where(c => !c.IsDestroyed).Skip(1).FirstOrDefault() is { } c)
                    {
                        world.Destroy(c);
                    }
                    break;
                case 3: o.SetActive(!o.ActiveSelf); break;
                case 4:
                    world.Destroy(o);
                    live.Remove(o);
                    live.Add(world.Spawn(new GameObject("New" + round).With(new TaggedB(), new Marker())));
                    break;
                // The child with the tag is not in the list of live objects, so it is switched and
                // destroyed only through its parent.
                case 5: live.Add(world.Spawn(new GameObject("Kid" + round).With(new Marker()).Child(new GameObject("K").With(new TaggedA())))); break;
                default: world.Step(); break; // end of step: the destroyed leave for good
            }
            Check();
        }
    }

    [Fact]
    public void An_object_destroyed_in_a_contact_handler_is_gone_from_searches_and_queries_in_that_step()
    {
        var (world, _) = TestWorld.Create();
        var journal = new List<string>();
        GameObject? shot = null;
        var seen = new List<int>();
        world.Spawn(Box("Enemy", 0).With(new Hears(journal)
        {
            OnEnter = other =>
            {
                world.Destroy(other.GameObject);
                // Counted inside the handler, right after the destroy, while the step is still
                // handing out contacts.
                seen.Add(world.FindComponents<Marker>().Count);
                seen.Add(world.Physics.OverlapPointAll(new Vector2(0.1f, 0)).Count);
            },
        }));
        shot = world.Spawn(Box("Shot", 0.2f).With(new Marker(), new Hears(journal)));
        world.Spawn(Box("Other", 0.3f).With(new Marker()));

        world.Step();
        // The enemy heard both; the shot, destroyed while its begins were pending, heard nothing.
        Assert.Equal(["Enemy+Shot", "Enemy+Other"], journal);
        Assert.True(shot.IsDestroyed);
        // Two numbers for each call. With the shot gone, one marker is left and the point at 0.1
        // lies in Enemy and Other; with Other gone too, no marker is left and just Enemy covers
        // the point.
        Assert.Equal([1, 2, 0, 1], seen);
    }

    [Fact]
    public void Two_worlds_built_from_the_same_content_share_no_templates_textures_or_values()
    {
        using var assets = new TempAssets();
        assets.Png("Textures/Things.atlas", 32, 32);
        var index = Path.Combine(assets.Root, "Textures/Things.atlas.json");
        File.WriteAllText(index, """{"pages":["Things.atlas.png"],"sprites":{"Textures/Things/A":{"page":0,"rect":[0,0,8,8]}}}""");
        var table = Path.Combine(assets.Root, "Data/Table.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(table)!);
        File.WriteAllText(table, "one");
        // Files as shipped: written long ago, so what was read of them may be kept.
        foreach (var f in Directory.EnumerateFiles(assets.Root, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-1));
        }
        // Holds a separate list for each world and gives the one of the current world. Creating a
        // world makes it current, so which list is read depends on the last world created or
        // chosen.
        var local = new WorldLocal<List<string>>(() => []);
        var (a, _) = TestWorld.Create(assets.Root);
        // Finds the Token method at the end of this class by its attribute; the template's path is
        // the attribute's text below "Prefabs/".
        a.Assets.RegisterBuilders(typeof(KeptStateTests).Assembly);
        local.Value.Add("a");
        var spriteA = a.Assets.LoadSprite("Textures/Things/A")!;
        var (b, _) = TestWorld.Create(assets.Root);
        b.Assets.RegisterBuilders(typeof(KeptStateTests).Assembly);

        Assert.Empty(local.Value); // b is current now
        var spriteB = b.Assets.LoadSprite("Textures/Things/A")!;
        Assert.Equal(spriteA.Rect, spriteB.Rect);
        Assert.NotSame(spriteA, spriteB);
        Assert.NotSame(spriteA.Texture, spriteB.Texture); // a host hangs its own GPU copy on a texture
        Assert.NotSame(a.Assets.GetTemplate("Prefabs/KeptState/Token"), b.Assets.GetTemplate("Prefabs/KeptState/Token"));
        Assert.Equal("Token", b.Instantiate(b.Assets.GetTemplate("Prefabs/KeptState/Token")!, null, null).Name);

        Assert.Equal("one", b.Assets.LoadText("Data/Table"));

        // Files changed on disk (to the same size, with a time in the past too) are read again by the next world.
        File.WriteAllText(index, """{"pages":["Things.atlas.png"],"sprites":{"Textures/Things/A":{"page":0,"rect":[8,8,16,8]}}}""");
        // "two" is as long as "one", so the size cannot reveal the change. The time can: it is set
        // to half an hour ago, where the first version had an hour.
        File.WriteAllText(table, "two");
        File.SetLastWriteTimeUtc(index, DateTime.UtcNow.AddMinutes(-30));
        File.SetLastWriteTimeUtc(table, DateTime.UtcNow.AddMinutes(-30));
        var (c, _) = TestWorld.Create(assets.Root);
        Assert.Equal(new RectF(8, 8, 16, 8), c.Assets.LoadSprite("Textures/Things/A")!.Rect);
        Assert.Equal("two", c.Assets.LoadText("Data/Table"));
        // Written a moment ago, a file is never taken as unchanged, whatever its time says.
        File.WriteAllText(table, "333");
        Assert.Equal("333", c.Assets.LoadText("Data/Table"));
        // Same length as before and written within moments, so neither size nor a coarse file time
        // could be relied on to tell the two texts apart.
        File.WriteAllText(table, "444");
        Assert.Equal("444", c.Assets.LoadText("Data/Table"));
        a.MakeCurrent();
        // The first world's list has outlived the creation of two other worlds and still holds its
        // one entry.
        Assert.Equal(["a"], local.Value);
    }

    [Template("KeptState/Token")]
    private static GameObject Token() => new("Token");
}
