using System.Numerics;

namespace Palisade.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by velocity, gravity and forces.</summary>
    Dynamic,

    /// <summary>Moved by velocity only; gravity and forces do not act on it.</summary>
    Kinematic,

    /// <summary>Never moved by the physics step.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>Acts over the next physics step (velocity += force × dt).</summary>
    Force,

    /// <summary>Changes the velocity at once (velocity += impulse).</summary>
    Impulse,
}

/// <summary>
/// A body that moves its object in the physics step, before contacts are found. Mass is 1. There is no
/// collision response: bodies pass through each other and only report contacts (the game never relies
/// on objects pushing one another). Velocity and gravity are in world units per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 pendingForce;

    public Vector2 Velocity { get; set; }

    /// <summary>Multiplies <see cref="PhysicsWorld.Gravity"/> for a dynamic body.</summary>
    public float GravityScale { get; set; } = 1f;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>False takes the body out of the simulation: it stops moving, and its shapes leave contacts and queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated != value)
            {
                simulated = value;
                GameObject?.World?.Physics.ShapesChanged();
            }
        }
    }

    private bool simulated = true;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            GameObject?.World?.Log.Warning($"Ignoring non-finite force {force} on '{GameObject?.Name}'");
            return;
        }
        if (BodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            Velocity += force;
        }
        else
        {
            pendingForce += force;
        }
    }

    protected internal override void Awake() => World.Physics.AddBody(this);

    internal override void OnMarkedDestroyed() => GameObject.World?.Physics.RemoveBody(this);

    /// <summary>Semi-implicit Euler: velocity first, then position with the new velocity.</summary>
    internal void Integrate(Vector2 gravity, float dt)
    {
        var force = pendingForce;
        pendingForce = Vector2.Zero;
        if (BodyType == RigidbodyType2D.Static || dt <= 0)
        {
            return;
        }
        if (BodyType == RigidbodyType2D.Dynamic)
        {
            Velocity += (gravity * GravityScale + force) * dt;
        }
        var v = Velocity;
        if (v != Vector2.Zero)
        {
            Transform.Position += new Vector3(v * dt, 0);
        }
    }
}
