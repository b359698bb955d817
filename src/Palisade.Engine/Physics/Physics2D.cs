/*
 * Holds no state: each call looks up the world current at that moment and forwards to its physics,
 * so gravity and layer rules set here stay with that world.
 */
using System.Numerics;

namespace Palisade.Engine;

/// <summary>Static entry to the current world's <see cref="PhysicsWorld"/>, as game code calls it.</summary>
public static class Physics2D
{
    /// <summary>
    /// Also the only mask that matches shapes whose layer lies outside 0..31.
    /// </summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld Physics => World.Current.Physics;

    /// <summary>
    /// Read as a step starts moving bodies, so a change made in a contact handler acts from the
    /// next step.
    /// </summary>
    public static Vector2 Gravity
    {
        get => Physics.Gravity;
        set => Physics.Gravity = value;
    }

    /// <summary>
    /// Applies both ways round; excluding a touching pair ends its contact, with exit notices, at
    /// the next step.
    /// </summary>
    public static void SetLayerCollision(int a, int b, bool collide) => Physics.SetLayerCollision(a, b, collide);

    public static bool GetLayerCollision(int a, int b) => Physics.GetLayerCollision(a, b);

    /// <summary>
    /// The direction is normalised first: (3, 4) with distance 10 reaches (6, 8) from the origin.
    /// </summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Physics.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>The same cast into a list the caller keeps (cleared first).</summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> hits) =>
        Physics.RaycastAll(origin, direction, distance, layerMask, hits);

    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Physics.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// Picks by registration order, not depth; GetRayIntersectionAll sorts by z.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => Physics.OverlapPoint(point, layerMask);

    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = AllLayers) => Physics.OverlapPointAll(point, layerMask);

    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers) =>
        Physics.OverlapCircleAll(center, radius, layerMask);

    public static List<Collider2D> GetRayIntersectionAll(Vector2 worldPoint, int layerMask = AllLayers) =>
        Physics.GetRayIntersectionAll(worldPoint, layerMask);
}
