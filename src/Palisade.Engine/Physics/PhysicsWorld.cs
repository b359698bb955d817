namespace Palisade.Engine;

/// <summary>2D shapes, bodies, contacts and queries. (Being written.)</summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider2D> shapes = [];

    internal PhysicsWorld(World world) => this.world = world;

    internal void Register(Collider2D c) => shapes.Add(c);

    internal void Unregister(Collider2D c) => shapes.Remove(c);

    internal void Step(float dt) { _ = world; _ = dt; }
}
