using System.Numerics;
using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>One hit of a ray cast.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>
/// The 2D shapes, bodies, contacts and queries of a world.
/// </summary>
/// <remarks>
/// Each step moves the bodies, then finds the overlapping pairs (sort and sweep on x, then an exact test)
/// and compares them with the previous step's pairs: new pairs begin, vanished pairs end. A pair with a
/// trigger on either side reports <c>OnTriggerEnter2D</c>/<c>OnTriggerExit2D</c>, otherwise
/// <c>OnCollisionEnter2D</c>/<c>OnCollisionExit2D</c>, to every component of each side's object and of the
/// attached body's object when that is another one. Notices go out in shape registration order, one pair
/// at a time, and every notice first re-checks that both shapes are still live: a handler that removes a
/// shape cancels that shape's notices still pending in the step (a projectile that hits one enemy does not
/// also hit the one overlapping it). A shape that is disabled, destroyed or switched off ends its pairs
/// without an exit notice; switched back on while overlapping, its pairs begin again.
/// Pairs on the same object or the same body never make contact; layer pairs can be excluded with
/// <see cref="SetLayerCollision"/>. A pair whose objects have no component that hears contacts is not
/// tracked at all, so a heap of shapes nobody listens to costs the sweep and nothing more.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider2D> shapes = [];

    // Shapes by a slot of their own (a freed slot is reused), so that the per-step arrays below hold slot numbers
    // and bounds, never references: rebuilding them each step then writes no references into the heap.
    private Collider2D?[] slotShapes = new Collider2D?[64];
    private readonly Stack<int> freeSlots = new();
    private int slotCount;

    // Every shape's slot in the x order of the last step. Things move little between steps, so sorting from this
    // order is nearly free; registration order (for delivery) is kept separately in "shapes".
    private int[] coherent = new int[64];

    // Whether each slot's shape takes part and is heard, as of the epoch it was worked out in. The epoch moves with
    // anything that can change either (an object switched on or off anywhere up a chain, a shape enabled or
    // disabled, a body simulated or not, components added or removed, a shape registered or gone) and the bodies
    // with their own count, so in most steps no shape is asked again.
    private SlotState[] slotState = new SlotState[64];
    private Transform?[] slotTransform = new Transform?[64];
    private int[] slotStamp = new int[64];
    private WorldShape[] slotGeometry = new WorldShape[64];
    private int liveEpoch = 1;
    private int[] coherentNext = new int[64];
    private int coherentCount;
    private readonly List<Rigidbody2D> bodies = [];
    private readonly int[] layerCollides = new int[32];
    private int nextId;
    private bool bodiesDirty;

    // Reused every step so that a step without contact changes allocates nothing. The sweep works on plain
    // arrays (indices sorted by min x, each shape's bounds side by side) so the inner loop stays in cache.
    private SortedBox[] unsorted = new SortedBox[64];
    private int[] sweepOrder = new int[64];
    private float[] sweepKeys = new float[64];
    private SortedBox[] box = new SortedBox[64];
    private int[] listeners = new int[64];

    // The contacts of the last step sorted by key, each with a flag set when its shape dropped it (it then ends
    // without notice and may begin again); the pairs found this step; the begins (as indices into the contacts)
    // and ends to report. A step compares the two sorted lists instead of hashing every pair.
    private List<ContactPair> active = [];
    private bool[] activeDropped = new bool[64];
    private int activeLive;
    private List<ContactPair> found = [];
    private List<ContactPair> spare = [];
    private long[] sortKeys = new long[64];
    private int[] sortAt = new int[64];
    private readonly List<int> begins = [];
    private readonly List<ContactPair> ends = [];

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerCollides, ~0);
    }

    /// <summary>Contacts being tracked now (pairs that overlap and that someone listens to).</summary>
    public int ContactCount => activeLive;

    /// <summary>Acceleration of dynamic bodies in world units/s², times each body's gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    // ---------------------------------------------------------------- registration

    internal void Register(Collider2D c)
    {
        if (c.PhysicsId != 0)
        {
            return;
        }
        c.PhysicsId = ++nextId;
        shapes.Add(c);
        if (!freeSlots.TryPop(out var slot))
        {
            slot = slotCount++;
            if (slot == slotShapes.Length)
            {
                Array.Resize(ref slotShapes, slot * 2);
                Array.Resize(ref slotState, slot * 2);
                Array.Resize(ref slotTransform, slot * 2);
                Array.Resize(ref slotStamp, slot * 2);
                Array.Resize(ref slotGeometry, slot * 2);
            }
        }
        slotShapes[slot] = c;
        slotTransform[slot] = c.Transform;
        slotStamp[slot] = 0;
        slotState[slot] = default;
        c.PhysicsSlot = slot;
        ShapesChanged();
        if (coherentCount == coherent.Length)
        {
            Array.Resize(ref coherent, coherentCount * 2);
        }
        coherent[coherentCount++] = slot;
    }

    internal void Unregister(Collider2D c)
    {
        if (c.PhysicsId == 0)
        {
            return;
        }
        DropContacts(c);
        shapes.Remove(c);
        ShapesChanged();
        var slot = c.PhysicsSlot;
        if ((uint)slot >= (uint)slotCount || slotShapes[slot] != c)
        {
            return;
        }
        slotShapes[slot] = null;
        slotTransform[slot] = null;
        freeSlots.Push(slot);
        for (var at = 0; at < coherentCount; at++)
        {
            if (coherent[at] == slot)
            {
                Array.Copy(coherent, at + 1, coherent, at, coherentCount - at - 1);
                coherentCount--;
                break;
            }
        }
    }

    /// <summary>A shape's own size or place changed: its geometry is worked out anew next step.</summary>
    internal void GeometryChanged(Collider2D c)
    {
        var slot = c.PhysicsSlot;
        if ((uint)slot < (uint)slotCount && slotShapes[slot] == c)
        {
            slotStamp[slot] = 0;
        }
    }

    /// <summary>Something that decides whether shapes take part or are heard may have changed: ask them all again.</summary>
    internal void ShapesChanged() => liveEpoch = liveEpoch == int.MaxValue ? 1 : liveEpoch + 1;

    private struct SlotState
    {
        public int Epoch;
        public int Bodies;
        public bool AnyBodies;
        public bool Live;
        public bool Listens;
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (!bodies.Contains(b))
        {
            bodies.Add(b);
        }
    }

    internal void RemoveBody(Rigidbody2D b) => bodiesDirty |= bodies.Contains(b);

    /// <summary>Ends every contact of the shape silently; pending notices for those pairs are dropped.</summary>
    internal void DropContacts(Collider2D c)
    {
        if (activeLive == 0)
        {
            return;
        }
        for (var i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if ((p.A == c || p.B == c) && !activeDropped[i])
            {
                activeDropped[i] = true;
                activeLive--;
            }
        }
    }

    /// <summary>Takes part in contacts and queries right now.</summary>
    internal bool IsLiveShape(Collider2D c) => IsLiveShape(c, out _);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsLiveShape(Collider2D c, out Rigidbody2D? body, bool anyBodies = true)
    {
        body = null;
        if (c.IsDestroyed || !c.Enabled || c.PhysicsId == 0)
        {
            return false;
        }
        var go = c.GameObject;
        if (go.World != world || !go.ActiveInHierarchy)
        {
            return false;
        }
        body = anyBodies ? c.AttachedBody : null;
        return body is null || (body.Simulated && !body.IsDestroyed);
    }

    // ---------------------------------------------------------------- layers

    /// <summary>Whether shapes on layers <paramref name="a"/> and <paramref name="b"/> make contact (default: all do).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            world.Log.Warning($"SetLayerCollision({a}, {b}): layers are 0..31; ignored");
            return;
        }
        if (collide)
        {
            layerCollides[a] |= 1 << b;
            layerCollides[b] |= 1 << a;
        }
        else
        {
            layerCollides[a] &= ~(1 << b);
            layerCollides[b] &= ~(1 << a);
        }
    }

    public bool GetLayerCollision(int a, int b) =>
        (uint)a >= 32 || (uint)b >= 32 || (layerCollides[a] & (1 << b)) != 0;

    /// <summary>Layers outside 0..31 match only the all-layers mask.</summary>
    private static bool InMask(int layerMask, int layer) =>
        (uint)layer < 32 ? (layerMask & (1 << layer)) != 0 : layerMask == ~0;

    // ---------------------------------------------------------------- step

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step(float dt)
    {
        MoveBodies(dt);
        FindPairs();
        SortFoundByKey();

        // Old and new contacts side by side in key order: an old one missing now ends (unless its shape dropped
        // it), a new one missing before (or dropped since) begins.
        begins.Clear();
        ends.Clear();
        int i = 0, j = 0;
        var previous = active;
        while (i < previous.Count || j < found.Count)
        {
            var c = i < previous.Count && j < found.Count ? previous[i].Key.CompareTo(found[j].Key) : i < previous.Count ? -1 : 1;
            if (c < 0)
            {
                if (!activeDropped[i])
                {
                    ends.Add(previous[i]);
                }
                i++;
            }
            else if (c > 0)
            {
                begins.Add(j++);
            }
            else
            {
                if (activeDropped[i])
                {
                    begins.Add(j);
                }
                i++;
                j++;
            }
        }

        // The pairs found now are the live contacts from here on; handlers that drop shapes mark them.
        (active, found) = (found, previous);
        found.Clear();
        if (activeDropped.Length < active.Count)
        {
            activeDropped = new bool[Math.Max(active.Count, activeDropped.Length * 2)];
        }
        else
        {
            Array.Clear(activeDropped, 0, active.Count);
        }
        activeLive = active.Count;

        foreach (var p in ends)
        {
            Deliver(p, -1);
        }
        foreach (var k in begins)
        {
            Deliver(active[k], k);
        }
        begins.Clear();
        ends.Clear();
    }

    /// <summary>
    /// Puts the pairs found this step in key order, equal keys (never expected) kept once. They come out of the
    /// sweep in x order, far from key order when many shapes touch: the keys are sorted as plain numbers beside
    /// their positions, then the pairs are laid out again in that order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortFoundByKey()
    {
        var n = found.Count;
        var sorted = true;
        for (var i = 1; i < n && sorted; i++)
        {
            sorted = found[i - 1].Key < found[i].Key;
        }
        if (sorted)
        {
            return;
        }
        if (sortKeys.Length < n)
        {
            sortKeys = new long[Math.Max(n, sortKeys.Length * 2)];
            sortAt = new int[sortKeys.Length];
        }
        for (var i = 0; i < n; i++)
        {
            sortKeys[i] = found[i].Key;
            sortAt[i] = i;
        }
        Array.Sort(sortKeys, sortAt, 0, n);
        spare.Clear();
        for (var i = 0; i < n; i++)
        {
            if (i == 0 || sortKeys[i] != sortKeys[i - 1])
            {
                spare.Add(found[sortAt[i]]);
            }
        }
        (found, spare) = (spare, found);
        spare.Clear();
    }

    private void MoveBodies(float dt)
    {
        if (bodiesDirty)
        {
            bodiesDirty = false;
            bodies.RemoveAll(static b => b.IsDestroyed);
        }
        var gravity = Gravity;
        foreach (var b in bodies)
        {
            if (b.Simulated && b.IsActiveAndEnabled)
            {
                b.Integrate(gravity, dt);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs()
    {
        var n = 0;
        var asleep = 0;
        // Most shapes in this game have no body anywhere; skip the walk up the hierarchy then.
        var anyBodies = bodies.Count > 0;
        if (coherentNext.Length < coherent.Length)
        {
            coherentNext = new int[coherent.Length];
        }
        if (box.Length < coherentCount)
        {
            var size = Math.Max(coherentCount, box.Length * 2);
            unsorted = new SortedBox[size];
            sweepOrder = new int[size];
            sweepKeys = new float[size];
            box = new SortedBox[size];
            listeners = new int[size];
        }
        var epoch = liveEpoch;
        var bodyEpoch = Hierarchy.Epoch;
        for (var k = 0; k < coherentCount; k++)
        {
            var slot = coherent[k];
            var c = slotShapes[slot]!;
            ref var state = ref slotState[slot];
            if (state.Epoch != epoch || state.Bodies != bodyEpoch || state.AnyBodies != anyBodies)
            {
                var live = IsLiveShape(c, out var body, anyBodies);
                var go = c.GameObject;
                state = new SlotState
                {
                    Epoch = epoch,
                    Bodies = bodyEpoch,
                    AnyBodies = anyBodies,
                    Live = live,
                    Listens = live && (Listens(go) || (body is not null && body.GameObject != go && Listens(body.GameObject))),
                };
            }
            if (!state.Live)
            {
                coherentNext[asleep++] = slot; // kept after the live ones, for when it comes back
                continue;
            }
            // The geometry as of the transform's stamp: a shape that did not move is read from here, not from its object.
            var t = slotTransform[slot]!;
            WorldShape shape;
            if (t.WorldStale || t.WorldStamp != slotStamp[slot])
            {
                shape = c.ComputeWorldShape();
                slotGeometry[slot] = shape;
                slotStamp[slot] = t.WorldStamp;
            }
            else
            {
                shape = slotGeometry[slot];
            }
            unsorted[n] = new SortedBox(shape.MaxX, shape.MinY, shape.MaxY, state.Listens, slot);
            sweepOrder[n] = n;
            sweepKeys[n] = shape.MinX;
            n++;
        }
        SortNearlySorted(n);
        // Next step starts from this order: the live shapes by x, then the others as they were. The bounds go
        // side by side in the same order: the inner loop reads them contiguously and looks at a shape itself
        // only for a pair whose bounds overlap and that someone hears.
        // Beside them, the positions of the shapes someone hears: a shape nobody hears only needs to meet those.
        var heard = 0;
        for (var i = 0; i < n; i++)
        {
            var b = unsorted[sweepOrder[i]];
            box[i] = b;
            coherent[i] = b.Slot;
            if (b.Listens)
            {
                listeners[heard++] = i;
            }
        }
        Array.Copy(coherentNext, 0, coherent, n, asleep);

        var nextHeard = 0; // the first of "listeners" after position i
        for (var i = 0; i < n; i++)
        {
            var minX = sweepKeys[i];
            var ab = box[i];
            if (ab.Listens)
            {
                nextHeard++;
                for (var j = i + 1; j < n && sweepKeys[j] < ab.MaxX; j++)
                {
                    ref var bb = ref box[j];
                    if (BoundsOverlap(ab, bb, minX))
                    {
                        TryPair(ab, bb, anyBodies);
                    }
                }
            }
            else
            {
                for (var h = nextHeard; h < heard; h++)
                {
                    var j = listeners[h];
                    if (sweepKeys[j] >= ab.MaxX)
                    {
                        break;
                    }
                    ref var bb = ref box[j];
                    if (BoundsOverlap(ab, bb, minX))
                    {
                        TryPair(ab, bb, anyBodies);
                    }
                }
            }
        }
    }

    /// <summary>Records the pair of two live shapes whose bounds overlap, <paramref name="ab"/> first in x order, when they make contact.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TryPair(in SortedBox ab, in SortedBox bb, bool anyBodies)
    {
        var a = slotShapes[ab.Slot]!;
        var b = slotShapes[bb.Slot]!;
        var ga = a.GameObject;
        var gb = b.GameObject;
        if (ga == gb
            || (anyBodies && a.AttachedBody is { } body && body == b.AttachedBody)
            || !GetLayerCollision(ga.Layer, gb.Layer)
            || !ShapeMath.Overlaps(slotGeometry[ab.Slot], slotGeometry[bb.Slot]))
        {
            return;
        }
        found.Add(a.PhysicsId < b.PhysicsId ? new ContactPair(a, b) : new ContactPair(b, a));
    }

    /// <summary>
    /// Whether the bounds of <paramref name="bb"/>, which starts at or after <paramref name="minX"/> (where
    /// <paramref name="ab"/> starts) and before <paramref name="ab"/> ends, overlap it with some area: touching edges
    /// are not contact.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoundsOverlap(in SortedBox ab, in SortedBox bb, float minX) =>
        bb.MinY < ab.MaxY && bb.MaxY > ab.MinY && bb.MaxX > minX;

    /// <summary>A live shape's bounds this step, whether anyone hears it, and its slot.</summary>
    private readonly record struct SortedBox(float MaxX, float MinY, float MaxY, bool Listens, int Slot);

    /// <summary>Some component of the object hears contacts (overrides a trigger or collision hook).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Listens(GameObject go)
    {
        if (go.ContactListening >= 0)
        {
            return go.ContactListening == 1;
        }
        var listens = false;
        var components = go.Components;
        for (var i = 0; i < components.Count && !listens; i++)
        {
            listens = ContactHooks.Of(components[i].GetType());
        }
        go.ContactListening = listens ? (sbyte)1 : (sbyte)0;
        return listens;
    }

    private static class ContactHooks
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();

        public static bool Of(Type type) => Cache.GetOrAdd(type, static t =>
            Overrides(t, nameof(Component.OnTriggerEnter2D), typeof(Collider2D))
            || Overrides(t, nameof(Component.OnTriggerExit2D), typeof(Collider2D))
            || Overrides(t, nameof(Component.OnCollisionEnter2D), typeof(Collision2D))
            || Overrides(t, nameof(Component.OnCollisionExit2D), typeof(Collision2D)));

        private static bool Overrides(Type type, string name, Type argument) =>
            type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [argument])?.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Sorts the first <paramref name="n"/> keys (and their indices) by insertion, which is linear on the
    /// nearly sorted input of consecutive steps; a big reshuffle falls back to a full sort.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortNearlySorted(int n)
    {
        var keys = sweepKeys;
        var order = sweepOrder;
        var budget = 8 * n + 64;
        for (var i = 1; i < n; i++)
        {
            var key = keys[i];
            var idx = order[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
                if (--budget < 0)
                {
                    keys[j + 1] = key;
                    order[j + 1] = idx;
                    Array.Sort(keys, order, 0, n);
                    return;
                }
            }
            keys[j + 1] = key;
            order[j + 1] = idx;
        }
    }

    /// <summary>Both shapes still take part, and a begin (<paramref name="index"/> into the contacts; -1 for an end) was not dropped meanwhile.</summary>
    private bool StillLive(in ContactPair p, int index) =>
        (index < 0 || !activeDropped[index]) && IsLiveShape(p.A) && IsLiveShape(p.B);

    private void Deliver(in ContactPair p, int index)
    {
        if (!StillLive(p, index))
        {
            return;
        }
        var trigger = p.A.IsTrigger || p.B.IsTrigger;
        NotifySide(p, p.A, p.B, trigger, index);
        NotifySide(p, p.B, p.A, trigger, index);
    }

    private void NotifySide(in ContactPair p, Collider2D self, Collider2D other, bool trigger, int index)
    {
        if (!StillLive(p, index))
        {
            return;
        }
        var begin = index >= 0;
        var collision = trigger ? null : new Collision2D(other, self);
        var go = self.GameObject;
        NotifyObject(go, other, collision, trigger, begin);
        if (self.AttachedBody?.GameObject is { } bodyObject && bodyObject != go && StillLive(p, index))
        {
            NotifyObject(bodyObject, other, collision, trigger, begin);
        }
    }

    private void NotifyObject(GameObject go, Collider2D other, Collision2D? collision, bool trigger, bool begin)
    {
        var components = go.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            try
            {
                switch (trigger, begin)
                {
                    case (true, true): c.OnTriggerEnter2D(other); break;
                    case (true, false): c.OnTriggerExit2D(other); break;
                    case (false, true): c.OnCollisionEnter2D(collision!); break;
                    default: c.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception e)
            {
                world.ReportHookFailure(c, trigger ? (begin ? "OnTriggerEnter2D" : "OnTriggerExit2D") : (begin ? "OnCollisionEnter2D" : "OnCollisionExit2D"), e);
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Every shape the ray meets within <paramref name="distance"/>, nearest first (ties in registration
    /// order). A shape containing the origin is hit at distance 0. Triggers are included.
    /// </summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0) =>
        RaycastAll(origin, direction, distance, layerMask, []);

    /// <summary><see cref="RaycastAll(Vector2, Vector2, float, int)"/> into <paramref name="hits"/>, which is cleared first: for casts made many times a second.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> hits)
    {
        hits.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)
            || direction == Vector2.Zero || float.IsNaN(distance))
        {
            world.Log.Warning($"Ray cast from {origin} along {direction} for {distance}: origin and direction must be finite and the direction non-zero; no hits");
            return hits;
        }
        if (distance < 0)
        {
            return hits;
        }
        var dir = Vector2.Normalize(direction);
        foreach (var c in shapes)
        {
            if (InMask(layerMask, c.GameObject.Layer) && IsLiveShape(c)
                && ShapeMath.Raycast(c.ComputeWorldShape(), origin, dir, distance, out var t))
            {
                hits.Add(new RaycastHit2D(c, origin + dir * t, t));
            }
        }
        if (hits.Count > 1)
        {
            hits.Sort(static (x, y) =>
            {
                var byDistance = x.Distance.CompareTo(y.Distance);
                return byDistance != 0 ? byDistance : x.Collider.PhysicsId.CompareTo(y.Collider.PhysicsId);
            });
        }
        return hits;
    }

    /// <summary>The nearest hit of <see cref="RaycastAll(Vector2, Vector2, float, int)"/>, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        var hits = RaycastAll(origin, direction, distance, layerMask);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Every shape containing the point (boundary included), in registration order.</summary>
    public List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        foreach (var c in shapes)
        {
            if (InMask(layerMask, c.GameObject.Layer) && IsLiveShape(c) && ShapeMath.Contains(c.ComputeWorldShape(), point))
            {
                list.Add(c);
            }
        }
        return list;
    }

    /// <summary>The first shape (in registration order) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        foreach (var c in shapes)
        {
            if (InMask(layerMask, c.GameObject.Layer) && IsLiveShape(c) && ShapeMath.Contains(c.ComputeWorldShape(), point))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every shape touching or overlapping the circle, in registration order.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = ~0)
    {
        var list = new List<Collider2D>();
        if (!(radius >= 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Y))
        {
            world.Log.Warning($"Circle overlap at {center} with radius {radius}: needs a finite centre and a radius >= 0; no shapes");
            return list;
        }
        foreach (var c in shapes)
        {
            if (InMask(layerMask, c.GameObject.Layer) && IsLiveShape(c) && ShapeMath.TouchesCircle(c.ComputeWorldShape(), center, radius))
            {
                list.Add(c);
            }
        }
        return list;
    }

    /// <summary>
    /// Every shape under a ray sent straight from the camera through <paramref name="worldPoint"/>: the
    /// shapes containing the point, nearest to the camera first (world z ascending, ties in registration order).
    /// </summary>
    public List<Collider2D> GetRayIntersectionAll(Vector2 worldPoint, int layerMask = ~0)
    {
        var list = OverlapPointAll(worldPoint, layerMask);
        if (list.Count > 1)
        {
            var keyed = new (float Z, int Id, Collider2D Shape)[list.Count];
            for (var i = 0; i < keyed.Length; i++)
            {
                keyed[i] = (list[i].Transform.Position.Z, list[i].PhysicsId, list[i]);
            }
            Array.Sort(keyed, static (x, y) => x.Z != y.Z ? x.Z.CompareTo(y.Z) : x.Id.CompareTo(y.Id));
            for (var i = 0; i < keyed.Length; i++)
            {
                list[i] = keyed[i].Shape;
            }
        }
        return list;
    }

    /// <summary>Two shapes in contact, the one registered first in <see cref="A"/>.</summary>
    private readonly struct ContactPair(Collider2D a, Collider2D b)
    {
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;
        public readonly long Key = ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;
    }
}
