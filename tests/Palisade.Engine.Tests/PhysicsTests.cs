/*
 * Checks the 2D physics of a World: contact notices between shapes, ray, point and circle queries,
 * layers, and the motion of bodies. Box and ContactLog supply the shapes and the listeners, and
 * the listeners write what they hear into a shared journal whose order is compared as well. Within
 * a step bodies move first, then contacts are found and their notices sent, so changes made
 * between steps are heard in the next one. Queries need no step and answer from the current
 * positions. Some tests use the static Physics2D calls, which act on the world just created.
 */
using System.Numerics;

namespace Palisade.Engine.Tests;

public class PhysicsTests
{
    private static (World World, MemoryLogSink Log) NewWorld()
    {
        var log = new MemoryLogSink();
        return (new World(new WorldOptions { LogSinks = [log] }), log);
    }

    /// <summary>
    /// The position is the centre, so a box of size 1 reaches 0.5 to each side, and two of them
    /// overlap while their centres are less than 1 apart on both axes. Shapes are solid unless a
    /// trigger is asked for.
    /// </summary>
    private static GameObject Box(string name, float x, float y = 0, float size = 1, bool trigger = false) =>
        new GameObject(name).At(x, y).With(new BoxCollider2D { Size = new(size, size), IsTrigger = trigger });

    /// <summary>Writes every contact notice as "Self+Other" (begin) or "Self-Other" (end), "C:" for collisions.</summary>
    private sealed class ContactLog(List<string> journal) : Behaviour
    {
        public Action<ContactLog, Collider2D>? OnEnter { get; init; }

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // The line is written before the hook runs, so the journal shows the notice even when
            // the hook throws or destroys the object.
            journal.Add($"{Name}+{other.Name}");
            OnEnter?.Invoke(this, other);
        }

        protected internal override void OnTriggerExit2D(Collider2D other) => journal.Add($"{Name}-{other.Name}");

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            // OtherCollider is the receiver's own shape, while collision.GameObject is the object
            // on the opposite side; swapping the two would name the wrong partner.
            Assert.Same(GameObject, collision.OtherCollider.GameObject);
            journal.Add($"{Name}+C:{collision.GameObject.Name}");
        }

        protected internal override void OnCollisionExit2D(Collision2D collision)
        {
            Assert.Same(GameObject, collision.OtherCollider.GameObject);
            journal.Add($"{Name}-C:{collision.GameObject.Name}");
        }
    }

    [Fact]
    public void A_heap_of_shapes_nobody_listens_to_makes_no_contacts_and_a_listener_in_it_hears_each_one()
    {
        var (world, _) = NewWorld();
        // The centres span 0 to 0.49, less than one box width, so each coin overlaps all the
        // others.
        for (var i = 0; i < 50; i++)
        {
            world.Spawn(Box("Coin" + i, 0.01f * i, trigger: true));
        }
        world.Steps(2);
        Assert.Equal(0, world.Physics.ContactCount); // 1,225 overlapping pairs, none of them heard

        var journal = new List<string>();
        // Only pairs with a listener become contacts: the new box makes 50 with the coins, and the
        // pairs between coins still count for nothing.
        world.Spawn(Box("Listener", 0.2f, trigger: true).With(new ContactLog(journal)));
        world.Step();
        Assert.Equal(50, world.Physics.ContactCount);
        Assert.Equal(50, journal.Count);
        Assert.All(journal, line => Assert.StartsWith("Listener+Coin", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// One trigger in the pair is enough to turn the notices on both sides into trigger notices;
    /// only two solid shapes collide. Neither object has a Rigidbody2D, so contacts do not depend
    /// on one.
    /// </summary>
    [Theory]
    [InlineData(false, false, "+C:", "-C:")]
    [InlineData(true, false, "+", "-")]
    [InlineData(false, true, "+", "-")]
    public void Contact_begins_once_while_overlapping_and_ends_when_apart(bool aTrigger, bool bTrigger, string begin, string end)
    {
        var (world, _) = NewWorld();
        var journal = new List<string>();
        var a = world.Spawn(Box("A", 0, trigger: aTrigger).With(new ContactLog(journal)));
        var b = world.Spawn(Box("B", 1.5f, trigger: bTrigger).With(new ContactLog(journal)));
        world.Step();
        Assert.Empty(journal);

        b.Transform.Position = new Vector3(0.9f, 0.5f, 0);
        // Three steps of overlap give one begin on each side. The object registered first hears
        // first.
        world.Steps(3);
        Assert.Equal([$"A{begin}B", $"B{begin}A"], journal);

        journal.Clear();
        a.Transform.Position = new Vector3(0.25f, 0, 0); // still overlapping: nothing new
        world.Step();
        Assert.Empty(journal);

        // A's right edge and B's left edge both lie at x = 0.75. These positions are exact in
        // binary, so rounding cannot turn the touch into an overlap.
        b.Transform.Position = new Vector3(1.25f, 0, 0); // edges touch only: not a contact
        world.Step();
        Assert.Equal([$"A{end}B", $"B{end}A"], journal);
    }

    /// <summary>
    /// A shape that goes off takes its contacts with it without a notice, so the next overlap
    /// counts as new. That must hold even when the shape is off and on again before a step could
    /// see it, which means the contact has to be dropped at the switch and cannot wait for a
    /// comparison between steps.
    /// </summary>
    [Theory]
    [InlineData("collider", false)]
    [InlineData("collider", true)]
    [InlineData("object", false)]
    [InlineData("object", true)]
    public void Switching_a_shape_off_ends_silently_and_on_again_begins_anew(string what, bool withinOneStep)
    {
        var (world, _) = NewWorld();
        var journal = new List<string>();
        world.Spawn(Box("Enemy", 0).With(new ContactLog(journal)));
        var weapon = world.Spawn(Box("Weapon", 0.3f, trigger: true));
        var shape = weapon.GetComponent<BoxCollider2D>()!;
        void Set(bool on)
        {
            if (what == "collider")
            {
                shape.Enabled = on;
            }
            else
            {
                weapon.SetActive(on);
            }
        }

        world.Step();
        Assert.Equal(["Enemy+Weapon"], journal);

        journal.Clear();
        Set(false);
        if (!withinOneStep)
        {
            world.Step();
            Assert.Empty(journal); // no exit notice for a shape switched off
            // The point (0.6, 0) lies inside the weapon, which spans -0.2 to 0.8, and outside the
            // enemy, which ends at 0.5, so only the weapon could be found here.
            Assert.Null(world.Physics.OverlapPoint(new Vector2(0.6f, 0)));
        }
        Set(true);
        world.Step();
        Assert.Equal(["Enemy+Weapon"], journal);
    }

    /// <summary>
    /// The bullet overlaps both enemies in the same step, so both begins are due when the first
    /// handler removes its shape. The remaining one must be dropped on both sides, whether the
    /// shape goes alone or with its object.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Removing_the_shape_in_its_first_hit_cancels_its_other_begins_of_that_step(bool enemiesFirst, bool destroyObject)
    {
        var (world, _) = NewWorld();
        var journal = new List<string>();
        var hits = new List<string>();
        var bullet = Box("Bullet", 0, trigger: true).With(new ContactLog(journal)
        {
            OnEnter = (self, other) =>
            {
                if (other.GameObject.CompareTag("Enemy"))
                {
                    hits.Add(other.Name);
                    if (destroyObject)
                    {
                        // Destroying the object and destroying only its collider are separate
                        // paths; in the second the bullet lives on without a shape and must still
                        // hit nothing more.
                        GameObject.Destroy(self.GameObject);
                    }
                    else
                    {
                        GameObject.Destroy(self.GetComponent<BoxCollider2D>());
                    }
                }
            },
        });
        var enemies = new[] { Box("E1", 0.2f).Tagged("Enemy"), Box("E2", -0.2f).Tagged("Enemy") };
        foreach (var e in enemies)
        {
            e.With(new ContactLog(journal));
        }
        // The spawn order decides which side of a pair registers first. E1 comes before E2 either
        // way, so E1 is the expected first hit in all four cases.
        if (enemiesFirst)
        {
            world.SpawnAll([.. enemies, bullet]);
        }
        else
        {
            world.SpawnAll([bullet, .. enemies]);
        }

        // Further steps follow the hit, so a cancelled contact that was only put off would show up
        // here.
        world.Steps(3);
        Assert.Equal(["E1"], hits);
        Assert.DoesNotContain(journal, s => s is "E2+Bullet" or "Bullet+E2");
        // The two enemies overlap each other as ordinary shapes.
        Assert.Contains("E1+C:E2", journal);
    }

    /// <summary>
    /// A's handler throws after writing its line. Each handler call is guarded separately, so B
    /// still gets its notice for the same contact.
    /// </summary>
    [Fact]
    public void A_handler_error_is_logged_and_the_other_side_still_hears_the_contact()
    {
        var (world, log) = NewWorld();
        var journal = new List<string>();
        world.Spawn(Box("A", 0, trigger: true).With(new ContactLog(journal) { OnEnter = (_, _) => throw new InvalidOperationException("boom") }));
        world.Spawn(Box("B", 0.5f).With(new ContactLog(journal)));
        world.Step();
        Assert.Equal(["A+B", "B+A"], journal);
        Assert.True(log.Contains(LogLevel.Error, "OnTriggerEnter2D"));
    }

    [Fact]
    public void Ray_cast_returns_every_hit_nearest_first_with_ties_in_registration_order()
    {
        var (world, log) = NewWorld();
        var far = world.Spawn(Box("Far", 6));
        var tieFirst = world.Spawn(Box("TieFirstRegistered", 3));
        world.Spawn(new GameObject("Ball").At(1, 0.4f).With(new CircleCollider2D { Radius = 0.5f }));
        world.Spawn(Box("TieSecondRegistered", 3, 0.3f, trigger: true));
        world.Spawn(Box("Behind", -3));
        world.Spawn(Box("Above", 3, 2));
        world.Spawn(Box("AtOrigin", 0, size: 0.5f));

        // The direction has length 2, yet distances come back in world units: the far box starts
        // at 6 - 0.5 = 5.5. Far is registered first and returned last, so distance goes before
        // registration; Behind and Above are off the ray.
        var hits = world.Physics.RaycastAll(Vector2.Zero, new Vector2(2, 0));
        Assert.Equal(["AtOrigin", "Ball", "TieFirstRegistered", "TieSecondRegistered", "Far"], hits.Select(h => h.GameObject.Name));
        // A ray that starts inside a shape hits it at distance 0.
        Assert.Equal(0f, hits[0].Distance);
        // The ball's centre is 0.4 above the ray, so the ray meets it √(0.25 - 0.16) = 0.3 before
        // x = 1, at a distance of 0.7.
        Assert.Equal(1 - MathF.Sqrt(0.25f - 0.16f), hits[1].Distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hits[2].Point);
        Assert.Equal(5.5f, hits[4].Distance, 4);
        Assert.Same(tieFirst.GetComponent<Collider2D>(), hits[2].Collider);

        // A limited distance stops short of the far box; Raycast gives the nearest hit only.
        Assert.DoesNotContain(world.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f), h => h.GameObject == far);
        Assert.Equal("Far", world.Physics.Raycast(new Vector2(4, 0), Vector2.UnitX)?.GameObject.Name);
        Assert.Null(world.Physics.Raycast(new Vector2(0, -5), -Vector2.UnitY));

        // A zero vector points nowhere, so the query gives an empty result and a warning instead
        // of dividing by its length.
        Assert.Empty(world.Physics.RaycastAll(Vector2.Zero, Vector2.Zero));
        Assert.True(log.Contains(LogLevel.Warning, "direction"));
    }

    [Fact]
    public void Queries_skip_other_layers_and_shapes_that_are_off_or_gone()
    {
        var (world, _) = NewWorld();
        world.Spawn(Box("Default", 0));
        world.Spawn(new GameObject("Enemy").At(0.8f, 0).OnLayer(8).With(new CircleCollider2D { Radius = 0.5f }));
        world.Spawn(Box("Inactive", 0).Inactive());
        world.Spawn(Box("Disabled", 0)).GetComponent<BoxCollider2D>()!.Enabled = false;
        // No step follows, so a destroyed shape has to leave the queries at once.
        GameObject.Destroy(world.Spawn(Box("Destroyed", 0)));
        // A body that is not simulated takes its shapes out of the queries, although the collider
        // itself is enabled.
        world.Spawn(Box("Unsimulated", 0).With(new Rigidbody2D { Simulated = false }));
        // Layer masks have one bit per layer: bit 8 selects only the Enemy object.
        var gameplay = 1 << 8;

        static string[] Names(IEnumerable<Collider2D> shapes) => shapes.Select(s => s.Name).ToArray();
        var p = world.Physics;
        Assert.Equal(["Default", "Enemy"], Names(p.OverlapCircleAll(new Vector2(0.4f, 0), 0.1f)));
        Assert.Equal(["Enemy"], Names(p.OverlapCircleAll(new Vector2(0.4f, 0), 0.1f, gameplay)));
        // The enemy's circle is 2.25 - 0.8 = 1.45 away, under the radius sum of 1.5. From 2.4 in
        // the next check the distance is 1.6, which misses.
        Assert.Equal(["Enemy"], Names(p.OverlapCircleAll(new Vector2(2.25f, 0), 1.0f)));
        Assert.Empty(p.OverlapCircleAll(new Vector2(2.4f, 0), 1.0f));
        Assert.Equal(["Default"], Names(p.OverlapPointAll(Vector2.Zero)));
        Assert.Empty(p.OverlapPointAll(Vector2.Zero, gameplay));
        Assert.Equal(["Enemy"], p.RaycastAll(new Vector2(-5, 0), Vector2.UnitX, layerMask: gameplay).Select(h => h.GameObject.Name));
        Assert.Equal(["Default", "Enemy"], p.RaycastAll(new Vector2(-5, 0), Vector2.UnitX).Select(h => h.GameObject.Name));
        Assert.Equal(["Default"], Names(p.GetRayIntersectionAll(Vector2.Zero)));
    }

    [Fact]
    public void Layers_switched_apart_make_no_contact_and_a_running_contact_ends()
    {
        var (world, _) = NewWorld();
        var journal = new List<string>();
        world.Spawn(Box("Unit", 0).OnLayer(3).With(new ContactLog(journal)));
        world.Spawn(Box("Weapon", 0.5f, trigger: true).OnLayer(5));
        world.Step();
        Assert.Equal(["Unit+Weapon"], journal);

        // The pair is set as (5, 3) and read back as (3, 5): the rule has no direction. Unlike
        // switching a shape off, separating the layers ends the running contact with an exit
        // notice.
        Physics2D.SetLayerCollision(5, 3, false);
        Assert.False(Physics2D.GetLayerCollision(3, 5));
        world.Step();
        Assert.Equal(["Unit+Weapon", "Unit-Weapon"], journal);
        world.Spawn(Box("Weapon2", 0.5f, trigger: true).OnLayer(5));
        world.Step();
        // Weapon2 overlaps Unit too, but its layer was separated before it appeared, so the
        // journal keeps its two lines.
        Assert.Equal(2, journal.Count);
    }

    /// <summary>
    /// The local x of 200 plus the offset of 10, times 0.01, puts the centre at 2.1. The right edge
    /// is then 2.1 + 0.45 = 2.55 for the box and 2.1 + 1 = 3.1 for the circle, and the last two
    /// values of each row lie 0.01 to either side of it.
    /// </summary>
    [Theory]
    [InlineData(false, 0.01f, 0.01f, 2.54f, 2.56f)] // 90 px box → 0.9 units wide around x = 2.1 (10 px offset)
    [InlineData(true, 0.01f, 0.02f, 3.09f, 3.11f)] // radius 50 px scaled by the larger axis (0.02) → 1 unit
    public void Shapes_under_a_ui_root_at_scale_one_hundredth_measure_in_world_units(bool circle, float sx, float sy, float inside, float outside)
    {
        var (world, _) = NewWorld();
        Collider2D shape = circle
            ? new CircleCollider2D { Radius = 50, Offset = new(10, 0) }
            : new BoxCollider2D { Size = new(90, 90), Offset = new(10, 0) };
        world.Spawn(new GameObject("UIRoot").Scaled(sx, sy).Child(new GameObject("Position").At(200, 0).With(shape)));

        var bounds = shape.Bounds;
        Assert.Equal(circle ? 2.0f : 0.9f, bounds.Width, 4);
        Assert.Equal(2.1f, bounds.Center.X, 4);
        Assert.True(shape.OverlapPoint(new Vector2(inside, 0)));
        Assert.False(shape.OverlapPoint(new Vector2(outside, 0)));
        Assert.Same(shape, Physics2D.OverlapPoint(new Vector2(inside, 0)));
    }

    /// <summary>
    /// Lower world z comes first. Back is registered first but has world z 2 + 3 = 5, its parent's
    /// added to its own, so it comes last; the two middle boxes share z 0 and keep the order of
    /// registration.
    /// </summary>
    [Fact]
    public void Touch_ray_lists_shapes_under_the_point_by_world_z_then_registration()
    {
        var (world, _) = NewWorld();
        world.Spawn(new GameObject("Root").At(0, 0, 2).Child(new GameObject("Back").At(0, 0, 3).With(new BoxCollider2D())));
        // The second At repeats the position to add the depth, which Box does not take.
        world.Spawn(Box("Front", 0.2f).At(0.2f, 0, -1));
        world.Spawn(Box("MiddleA", 0));
        world.Spawn(Box("MiddleB", 0.1f));
        world.Spawn(Box("Elsewhere", 5));

        Assert.Equal(["Front", "MiddleA", "MiddleB", "Back"], Physics2D.GetRayIntersectionAll(new Vector2(0.1f, 0.1f)).Select(c => c.Name));
    }

    /// <summary>
    /// Gravity acts on the dynamic body alone: -9.81 × 2 × 1 s = -19.62. The kinematic body moves
    /// by its velocity and ignores its gravity scale, and the static one stays put although its
    /// velocity is set.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 2f, 0f, -19.62f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 3f, 0f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 3f, 0f)]
    [InlineData(RigidbodyType2D.Static, 1f, 3f, 0f)]
    public void Bodies_move_by_velocity_and_gravity_in_game_time(RigidbodyType2D type, float gravityScale, float vx, float vyAfterOneSecond)
    {
        var (world, _) = NewWorld();
        var body = new Rigidbody2D { BodyType = type, GravityScale = gravityScale, Velocity = new(vx, 0) };
        var go = world.Spawn(new GameObject("Body").With(body));
        world.Steps(60);

        var moves = type != RigidbodyType2D.Static;
        Assert.Equal(vyAfterOneSecond, body.Velocity.Y, 3);
        Assert.Equal(moves ? vx : 0, go.Transform.Position.X, 3);
        // Semi-implicit Euler: the fall after n steps is g·dt²·n(n+1)/2.
        Assert.Equal(vyAfterOneSecond * 61.0 / 120.0, go.Transform.Position.Y, 1e-3);

        // Paused game time stops bodies; an impulse changes velocity at once (dynamic bodies only).
        var before = go.Transform.Position;
        world.Time.TimeScale = 0;
        world.Steps(10);
        Assert.Equal(before, go.Transform.Position);
        // Game time is stopped, so the new velocity can only come from AddForce itself. An impulse
        // of 5 adds 5 with the mass left at its default; bodies of the other types ignore it.
        body.AddForce(new Vector2(0, 5), ForceMode2D.Impulse);
        Assert.Equal(type == RigidbodyType2D.Dynamic ? vyAfterOneSecond + 5 : vyAfterOneSecond, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_body_moves_before_contacts_and_its_object_hears_its_child_shapes()
    {
        var (world, _) = NewWorld();
        var journal = new List<string>();
        // A velocity of 60 moves the plane exactly 1 unit in a step of 1/60 s. The wing then spans
        // 0.5 to 1.5 in x and meets the marker, which starts at 0.7; before the move it ended at
        // 0.5 and missed it. The tail's top edge at y 0.9 stays below the marker's bottom at 1.
        var plane = new GameObject("Plane").With(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Velocity = new(60, 0) }, new ContactLog(journal))
            .Child(
                new GameObject("Wing").At(0, 1).With(new BoxCollider2D(), new ContactLog(journal)),
                new GameObject("Tail").At(0, 0.4f).With(new BoxCollider2D())); // overlaps the wing, but one body never touches itself
        world.Spawn(plane);
        world.Spawn(Box("Marker", 1.2f, 1.5f, trigger: true).With(new ContactLog(journal)));

        world.Step(); // moves 1 unit: the wing now overlaps the marker in this very step
        // The object that holds the shape hears first, then the object that holds its body. The
        // marker hears once, because only one pair of shapes is in contact.
        Assert.Equal(["Wing+Marker", "Plane+Marker", "Marker+Wing"], journal);
    }

    [Fact]
    public void A_steady_step_of_three_hundred_moving_boxes_allocates_nothing()
    {
        var (world, _) = NewWorld();
        for (var i = 0; i < 300; i++)
        {
            // Six lanes of fifty walkers, close enough that neighbours overlap and stay in contact.
            world.Spawn(Box("Walker", i / 6 * 0.6f, i % 6 * 1.5f, trigger: i % 2 == 0)
                .With(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Velocity = new(-0.5f, 0) }));
        }
        const float dt = 1f / 60;
        // These steps let physics grow its buffers to the size this scene needs before measuring
        // starts. Physics.Step is called directly, so the rest of the world's step does not enter
        // the count.
        for (var i = 0; i < 10; i++)
        {
            world.Physics.Step(dt);
        }
        // The counter covers the current thread only, so tests that run in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            world.Physics.Step(dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
