using System.Numerics;

namespace Palisade.Engine;

/// <summary>A shape in world space: an axis-aligned box (centre, half extents) or a circle (centre, radius).</summary>
internal readonly struct WorldShape
{
    public readonly Vector2 Center;
    public readonly Vector2 Half;
    public readonly float Radius;
    public readonly bool IsCircle;

    private WorldShape(Vector2 center, Vector2 half, float radius, bool isCircle)
    {
        Center = center;
        Half = half;
        Radius = radius;
        IsCircle = isCircle;
    }

    public static WorldShape Box(Vector2 center, Vector2 half) => new(center, half, 0, false);

    public static WorldShape Circle(Vector2 center, float radius) => new(center, new Vector2(radius), radius, true);

    public float MinX => Center.X - Half.X;
    public float MaxX => Center.X + Half.X;
    public float MinY => Center.Y - Half.Y;
    public float MaxY => Center.Y + Half.Y;
}

/// <summary>Overlap and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Contact test. Shapes must overlap with some area (or a point strictly inside): boxes that only share
    /// an edge, as neighbouring cells of a grid do, are not in contact.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.IsCircle && !b.IsCircle)
        {
            return a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;
        }
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        var (box, circle) = a.IsCircle ? (b, a) : (a, b);
        return DistanceSquaredToBox(box, circle.Center) < circle.Radius * circle.Radius
            || (circle.Radius == 0 && StrictlyInsideBox(box, circle.Center));
    }

    /// <summary>Point query: inside or on the boundary.</summary>
    public static bool Contains(in WorldShape s, Vector2 p) =>
        s.IsCircle
            ? Vector2.DistanceSquared(s.Center, p) <= s.Radius * s.Radius
            : p.X >= s.MinX && p.X <= s.MaxX && p.Y >= s.MinY && p.Y <= s.MaxY;

    /// <summary>Area query: the shape touches or overlaps the circle.</summary>
    public static bool TouchesCircle(in WorldShape s, Vector2 center, float radius)
    {
        if (s.IsCircle)
        {
            var r = s.Radius + radius;
            return Vector2.DistanceSquared(s.Center, center) <= r * r;
        }
        return DistanceSquaredToBox(s, center) <= radius * radius;
    }

    /// <summary>
    /// First point where the ray (unit <paramref name="dir"/>) meets the shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape hits it at distance 0.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector2 origin, Vector2 dir, float maxDistance, out float distance)
    {
        distance = 0;
        if (s.IsCircle)
        {
            var m = origin - s.Center;
            var c = Vector2.Dot(m, m) - s.Radius * s.Radius;
            if (c <= 0)
            {
                return true;
            }
            var b = Vector2.Dot(m, dir);
            if (b > 0)
            {
                return false;
            }
            var disc = b * b - c;
            if (disc < 0)
            {
                return false;
            }
            distance = -b - MathF.Sqrt(disc);
            return distance <= maxDistance;
        }

        var tMin = 0f;
        var tMax = maxDistance;
        if (!Slab(origin.X, dir.X, s.MinX, s.MaxX, ref tMin, ref tMax) || !Slab(origin.Y, dir.Y, s.MinY, s.MaxY, ref tMin, ref tMax))
        {
            return false;
        }
        distance = tMin;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= min && o <= max;
        }
        var inv = 1f / d;
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        tMin = MathF.Max(tMin, t0);
        tMax = MathF.Min(tMax, t1);
        return tMin <= tMax;
    }

    private static float DistanceSquaredToBox(in WorldShape box, Vector2 p)
    {
        var dx = MathF.Max(0, MathF.Max(box.MinX - p.X, p.X - box.MaxX));
        var dy = MathF.Max(0, MathF.Max(box.MinY - p.Y, p.Y - box.MaxY));
        return dx * dx + dy * dy;
    }

    private static bool StrictlyInsideBox(in WorldShape box, Vector2 p) =>
        p.X > box.MinX && p.X < box.MaxX && p.Y > box.MinY && p.Y < box.MaxY;
}
