using System.Numerics;

namespace Palisade.Engine;

/// <summary>Base of the 2D contact shapes. (Being written.)</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }
}

/// <summary>What a collision notice carries.</summary>
public sealed class Collision2D(Collider2D collider, Collider2D otherCollider)
{
    /// <summary>The other shape.</summary>
    public Collider2D Collider { get; } = collider;

    /// <summary>This object's own shape.</summary>
    public Collider2D OtherCollider { get; } = otherCollider;

    public GameObject GameObject => Collider.GameObject;
}
