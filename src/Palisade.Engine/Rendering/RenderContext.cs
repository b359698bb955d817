using System.Numerics;

namespace Palisade.Engine;

/// <summary>What a drawable needs while it emits geometry for one camera.</summary>
public sealed class RenderContext(DrawList list, Camera camera, ITextMeasurer measurer)
{
    public DrawList List { get; } = list;

    public Camera Camera { get; } = camera;

    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>Current clip rectangle in draw coordinates, or null for none.</summary>
    public RectF? Clip { get; set; }

    /// <summary>Opacity multiplied into everything drawn (cascading panel alpha).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>World point to draw-list coordinates (design pixels, origin top-left).</summary>
    public Vector2 ToDraw(Vector2 world) => Camera.WorldToDraw(world);

    /// <summary>A point in an object's local space to draw-list coordinates.</summary>
    public Vector2 ToDraw(Transform t, Vector2 local) => Camera.WorldToDraw(Vector2.Transform(local, t.LocalToWorld));
}
