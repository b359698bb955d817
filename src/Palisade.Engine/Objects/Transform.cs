using System.Numerics;
using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object relative to its parent.
/// World values are computed through the parent chain on demand; hierarchies are shallow.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    // World values as of the last read. A change of this transform or of an ancestor marks it and every descendant
    // stale (a stale node's descendants are all stale, so the marking stops at the first one already marked); a
    // read recomputes from the parent's cached values exactly as a walk up the chain would.
    private bool worldStale = true;
    private Matrix3x2 localToWorld;
    private Vector3 lossyScale;
    private float worldZ;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this transform; cheap change detection for caches.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; MarkStale(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Version++; MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; MarkStale(); }
    }

    public Transform Root => Parent is null ? this : Parent.Root;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null)
        {
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    /// <summary>Maps local 2D coordinates of this object to world coordinates.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (worldStale)
            {
                Refresh();
            }
            return localToWorld;
        }
    }

    /// <summary>Bumped each time the world values are recomputed: a cache of something derived from them compares it.</summary>
    internal int WorldStamp { get; private set; }

    /// <summary>Whether the world values would be recomputed on the next read.</summary>
    internal bool WorldStale => worldStale;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        // Scale, then rotate, then translate; written out because most objects are not rotated.
        float cos = 1, sin = 0;
        if (localRotation != 0)
        {
            var r = localRotation * Mathf.Deg2Rad;
            (sin, cos) = MathF.SinCos(r);
        }
        var local = new Matrix3x2(
            localScale.X * cos, localScale.X * sin,
            -localScale.Y * sin, localScale.Y * cos,
            localPosition.X, localPosition.Y);
        if (Parent is { } parent)
        {
            if (parent.worldStale)
            {
                parent.Refresh();
            }
            localToWorld = local * parent.localToWorld;
            lossyScale = localScale * parent.lossyScale;
            worldZ = localPosition.Z + parent.worldZ;
        }
        else
        {
            localToWorld = local;
            lossyScale = localScale;
            worldZ = localPosition.Z;
        }
        worldStale = false;
        // Never 0, which caches use for "not made yet".
        WorldStamp = WorldStamp == int.MaxValue ? 1 : WorldStamp + 1;
    }

    private void MarkStale()
    {
        if (worldStale)
        {
            return;
        }
        worldStale = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkStale();
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    private float WorldZ
    {
        get
        {
            if (worldStale)
            {
                Refresh();
            }
            return worldZ;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), Parent.LocalToWorld);
            return new Vector3(p, WorldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), Parent.WorldToLocal);
            LocalPosition = new Vector3(p, value.Z - Parent.WorldZ);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => localRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>World scale, ignoring skew (parents are not rotated against scaled children in this game).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (worldStale)
            {
                Refresh();
            }
            return lossyScale;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector2.Transform(new Vector2(local.X, local.Y), LocalToWorld);
        return new Vector3(p, local.Z + WorldZ);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Vector2.Transform(new Vector2(world.X, world.Y), WorldToLocal);
        return new Vector3(p, world.Z - WorldZ);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the object keeps its place,
    /// rotation and size on screen; without, its local values are kept as they are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var bodyBefore = BodyAt(Parent);
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        MarkStale();
        GameObject.RefreshActive();
        if (BodyAt(parent) != bodyBefore)
        {
            Hierarchy.Changed();
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Version++;
        GameObject.OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    internal void DetachFromParent()
    {
        if (Parent is null)
        {
            return;
        }
        var bodyBefore = BodyAt(Parent);
        Parent.children.Remove(this);
        Parent = null;
        MarkStale();
        GameObject.RefreshActive();
        if (bodyBefore is not null)
        {
            Hierarchy.Changed();
        }
    }

    internal void ClearChildrenForRecycling()
    {
        if (children.Count > 0 && BodyAt(this) is not null)
        {
            Hierarchy.Changed();
        }
        foreach (var c in children)
        {
            c.Parent = null;
            c.MarkStale();
            c.GameObject.RefreshActive();
        }
        children.Clear();
    }

    /// <summary>Re-hangs a kept copy's piece under its built parent, with no hooks: the copy is not live yet.</summary>
    internal void AttachForRecycling(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        Version++;
        MarkStale();
        GameObject.RefreshActive();
        if (BodyAt(parent) is not null)
        {
            Hierarchy.Changed();
        }
    }

    /// <summary>The body a shape on this transform would move with; a change of parent that keeps it changes no shape's body.</summary>
    private static Rigidbody2D? BodyAt(Transform? t) => t?.GameObject.GetComponentInParent<Rigidbody2D>();
}

/// <summary>
/// A count bumped by every change of the bodies on objects or above them, in any world: what is found by walking up
/// the parents (a shape's body) is kept until it moves. Only ever compared for equality, so worlds on other threads
/// bumping it cost a look-up now and then, never a wrong answer.
/// </summary>
internal static class Hierarchy
{
    private static int epoch = 1;

    internal static int Epoch => Volatile.Read(ref epoch);

    internal static void Changed() => Interlocked.Increment(ref epoch);
}
