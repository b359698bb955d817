/*
 * Value-type bounds arithmetic: the far corner is derived from minimum plus size, and points or
 * rectangles that only touch an edge count as inside or overlapping.
 */
using System.Numerics;

namespace Palisade.Engine;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(RectF o) => X <= o.XMax && o.X <= XMax && Y <= o.YMax && o.Y <= YMax;

    public RectF Intersect(RectF o)
    {
        float x0 = System.Math.Max(X, o.X), y0 = System.Math.Max(Y, o.Y);
        float x1 = System.Math.Min(XMax, o.XMax), y1 = System.Math.Min(YMax, o.YMax);
        // Clamping keeps disjoint inputs from giving a negative size: x spans 0..2 and 5..6 give
        // x0 = 5, x1 = 2 and width 0.
        return new RectF(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
