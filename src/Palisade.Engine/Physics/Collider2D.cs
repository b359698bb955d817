using System.Numerics;
using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>
/// Base of the 2D contact shapes. A shape lives in its object's local space: <see cref="Offset"/> goes
/// through the object's full transform (position, rotation, scale of the chain), the extents are scaled
/// by <see cref="Transform.LossyScale"/>. Boxes stay axis-aligned in the world: object rotation moves the
/// offset but does not turn the box (nothing in this game rotates a shape it relies on).
/// </summary>
/// <remarks>
/// A shape takes part in contacts and queries while it is enabled, not destroyed, its object is live and
/// active in the hierarchy, and its attached body (if any) is simulated. When it stops doing so, its
/// contacts end silently: no exit notice is sent for a shape that was disabled, destroyed or switched off.
/// </remarks>
public abstract class Collider2D : Component
{
    private protected Collider2D()
    {
    }

    /// <summary>Trigger shapes report <c>OnTriggerEnter2D</c>/<c>Exit</c>; a pair of plain shapes reports collisions.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    private Vector2 offset;

    /// <summary>The body on this object or its nearest ancestor that has one, if any.</summary>
    public Rigidbody2D? AttachedBody
    {
        get
        {
            if (GameObject is null)
            {
                return null;
            }
            var epoch = Hierarchy.Epoch;
            if (bodyEpoch != epoch)
            {
                body = GameObject.GetComponentInParent<Rigidbody2D>();
                bodyEpoch = epoch;
            }
            return body;
        }
    }

    private Rigidbody2D? body;
    private int bodyEpoch;

    /// <summary>Axis-aligned world bounds, computed from the current transform.</summary>
    public RectF Bounds
    {
        get
        {
            if (GameObject is null)
            {
                return default;
            }
            var s = ComputeWorldShape();
            return new RectF(s.MinX, s.MinY, s.MaxX - s.MinX, s.MaxY - s.MinY);
        }
    }

    /// <summary>True when the world point lies inside or on the shape; false while the shape takes no part in physics.</summary>
    public bool OverlapPoint(Vector2 point) =>
        GameObject?.World is { } w && w.Physics.IsLiveShape(this) && ShapeMath.Contains(ComputeWorldShape(), point);

    // ---- bookkeeping used by PhysicsWorld ----

    /// <summary>Registration order in the physics world; 0 while not registered.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>The physics world's slot for this shape while registered.</summary>
    internal int PhysicsSlot;

    /// <summary>The world geometry now; recomputed only when the transform's world values or the shape's own size moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal WorldShape ComputeWorldShape()
    {
        var t = Transform;
        if (t.WorldStale || t.WorldStamp != shapeStamp)
        {
            Recompute(t);
        }
        return shape;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Recompute(Transform t)
    {
        shape = ComputeWorldShape(t);
        shapeStamp = t.WorldStamp;
    }

    private WorldShape shape;

    // The transform's stamp the cached geometry was made at; 0 (never a stamp) after the shape's own size or place changed.
    private int shapeStamp;

    private protected void ShapeChanged()
    {
        shapeStamp = 0;
        if (PhysicsId != 0)
        {
            GameObject?.World?.Physics.GeometryChanged(this);
        }
    }

    private protected abstract WorldShape ComputeWorldShape(Transform t);

    /// <summary>Turning a shape off (or its object) ends its contacts at once, so turning it back on begins them anew.</summary>
    protected internal sealed override void OnDisable()
    {
        if (PhysicsId != 0)
        {
            GameObject?.World?.Physics.DropContacts(this);
        }
    }

    private protected static void WarnBadSize(string what, float value)
    {
        if (World.HasCurrent)
        {
            World.Current.Log.Warning($"Negative {what} {value} on a 2D shape; using its magnitude");
        }
    }
}

/// <summary>An axis-aligned box of <see cref="Size"/> local units (scaled by the object's lossy scale).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (value.X < 0 || value.Y < 0)
            {
                WarnBadSize("size", MathF.Min(value.X, value.Y));
                value = Vector2.Abs(value);
            }
            size = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeWorldShape(Transform t)
    {
        var center = Vector2.Transform(Offset, t.LocalToWorld);
        var scale = t.LossyScale;
        var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * 0.5f;
        return WorldShape.Box(center, half);
    }
}

/// <summary>A circle of <see cref="Radius"/> local units, scaled by the larger of |scale.x| and |scale.y|.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (value < 0)
            {
                WarnBadSize("radius", value);
                value = -value;
            }
            radius = value;
            ShapeChanged();
        }
    }

    private protected override WorldShape ComputeWorldShape(Transform t)
    {
        var center = Vector2.Transform(Offset, t.LocalToWorld);
        var scale = t.LossyScale;
        return WorldShape.Circle(center, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}

/// <summary>What a collision notice carries, seen from the receiving side.</summary>
public sealed class Collision2D(Collider2D collider, Collider2D otherCollider)
{
    /// <summary>The other shape.</summary>
    public Collider2D Collider { get; } = collider;

    /// <summary>This object's own shape.</summary>
    public Collider2D OtherCollider { get; } = otherCollider;

    /// <summary>The other shape's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other shape's body, if any.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedBody;
}
