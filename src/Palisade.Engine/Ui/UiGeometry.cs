using System.Numerics;

namespace Palisade.Engine;

/// <summary>Small shared bits of widget geometry.</summary>
internal static class UiGeometry
{
    /// <summary>World-space bounds of a local rectangle under a transform.</summary>
    public static RectF Bounds(Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x1, y1), m);
        var d = Vector2.Transform(new Vector2(x0, y1), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    public static RectF Union(RectF a, RectF b) =>
        RectF.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.XMax, a.YMax), new(b.XMax, b.YMax)));

    /// <summary>
    /// How far content must move along one axis to respect the view: content larger than the view must
    /// cover it, smaller content must stay inside it.
    /// </summary>
    public static float ConstrainOffset(float contentMin, float contentMax, float viewMin, float viewMax)
    {
        if (contentMax - contentMin >= viewMax - viewMin)
        {
            if (contentMin > viewMin)
            {
                return viewMin - contentMin;
            }
            if (contentMax < viewMax)
            {
                return viewMax - contentMax;
            }
            return 0f;
        }
        if (contentMin < viewMin)
        {
            return viewMin - contentMin;
        }
        if (contentMax > viewMax)
        {
            return viewMax - contentMax;
        }
        return 0f;
    }
}

/// <summary>Writes a widget's local-pixel geometry into the draw list through its transform and the camera.</summary>
internal readonly struct LocalPainter(RenderContext ctx, Matrix3x2 localToWorld, Color color)
{
    public RenderContext Ctx { get; } = ctx;

    public Color Color { get; } = color;

    public Vector2 ToDraw(float x, float y) => Ctx.ToDraw(Vector2.Transform(new Vector2(x, y), localToWorld));

    /// <summary>Length of one local pixel in draw pixels.</summary>
    public float DrawScale => Vector2.TransformNormal(Vector2.UnitX, localToWorld).Length() * Ctx.Camera.PixelsPerUnit;

    /// <summary>Clockwise on-screen rotation in degrees of the local x axis (draw space has y down).</summary>
    public float DrawRotation
    {
        get
        {
            var ax = Vector2.TransformNormal(Vector2.UnitX, localToWorld);
            var deg = MathF.Atan2(ax.Y, ax.X) * Mathf.Rad2Deg;
            return deg == 0f ? 0f : -deg;
        }
    }

    /// <summary>An axis-aligned local rectangle with its texture coordinates (uv.Y is the top edge).</summary>
    public void Rect(Texture? texture, float x0, float y0, float x1, float y1, RectF uv)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        Vector2 tl = ToDraw(x0, y1), tr = ToDraw(x1, y1), br = ToDraw(x1, y0), bl = ToDraw(x0, y0);
        if (DrawList.OffScreen(tl, tr, br, bl))
        {
            return;
        }
        Ctx.List.AddQuad(texture, tl, tr, br, bl, uv, Color, Ctx.Clip);
    }

    public void Polygon(Texture? texture, ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> uvs)
    {
        Span<Vertex> v = local.Length <= 16 ? stackalloc Vertex[local.Length] : new Vertex[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            v[i] = new Vertex(ToDraw(local[i].X, local[i].Y), uvs[i], Color);
        }
        Ctx.List.AddPolygon(texture, v, Ctx.Clip);
    }
}
