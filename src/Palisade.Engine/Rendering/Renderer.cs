using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// What sprite renderers and particle emitters share: a place in the drawing order. Cameras draw renderers by
/// sorting layer, then <see cref="SortingOrder"/>, then world z (farther first), then creation order.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayer = SortingLayers.DefaultLayer;
    private SortingLayers? cachedLayers;
    private int cachedVersion = -1;
    private int cachedIndex;

    private protected Renderer()
    {
    }

    /// <summary>Name of a sorting layer (see <see cref="SortingLayers"/>); null or unknown names sort as "Default".</summary>
    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayer = string.IsNullOrEmpty(value) ? SortingLayers.DefaultLayer : value;
            cachedLayers = null;
        }
    }

    /// <summary>Order within the sorting layer: higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    // ---- the picture, shared by sprites and particles ----

    private protected Sprite? sprite;
    private string? pendingPath;

    /// <summary>The picture drawn (for particles: each particle's; none draws plain squares).</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            pendingPath = null;
        }
    }

    /// <summary>
    /// Sets the picture by asset path ("Textures/UI/unit_position"). Loaded at once when a world is at hand, else
    /// when the object wakes; a missing sprite is logged by the asset store and draws nothing.
    /// </summary>
    public string? SpritePath
    {
        get => sprite?.Path ?? pendingPath;
        set
        {
            sprite = null;
            pendingPath = value;
            ResolvePending();
        }
    }

    protected internal override void Awake() => ResolvePending();

    private void ResolvePending()
    {
        if (pendingPath is null)
        {
            return;
        }
        var store = GameObject?.World?.Assets ?? (World.HasCurrent ? World.Current.Assets : null);
        if (store is null)
        {
            return;
        }
        sprite = store.LoadSprite(pendingPath);
        pendingPath = null;
    }

    protected internal override void OnEnable()
    {
        if (GameObject.World is { } w)
        {
            RenderRegistry.Of(w).Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (GameObject.World is { } w)
        {
            RenderRegistry.Of(w).Remove(this);
        }
    }

    internal int LayerIndex(SortingLayers layers)
    {
        if (cachedLayers != layers || cachedVersion != layers.Version)
        {
            cachedIndex = layers.IndexOf(sortingLayer);
            cachedLayers = layers;
            cachedVersion = layers.Version;
        }
        return cachedIndex;
    }

    /// <summary>Writes this renderer's geometry; <paramref name="localToDraw"/> maps its local units to draw pixels.</summary>
    internal abstract void Emit(DrawList list, in Matrix3x2 localToDraw);

    /// <summary>False for textures the host cannot show: made in code without pixels or a painter, or without a file.</summary>
    internal static bool IsDrawable(Texture t) => t.FilePath is not null || t.Pixels is not null || t.Paint is not null || t.Native is not null;

    /// <summary>
    /// Adds the local rectangle [x0, x1] x [y0, y1] (y up) with its uv rectangle (uv.Y is the image's top edge),
    /// unless it lands wholly off screen.
    /// </summary>
    internal static void AddRect(DrawList list, Texture? texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, RectF uv, Color color)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        if (DrawList.OffScreen(tl, tr, br, bl))
        {
            return;
        }
        list.AddQuad(texture, tl, tr, br, bl, uv, color, null);
    }

    /// <summary>The sprite's part of its texture in 0..1 texture coordinates.</summary>
    internal static RectF UvOf(Sprite s)
    {
        float tw = s.Texture.Width, th = s.Texture.Height;
        if (tw <= 0 || th <= 0)
        {
            return new RectF(0, 0, 1, 1);
        }
        return new RectF(s.Rect.X / tw, s.Rect.Y / th, s.Rect.Width / tw, s.Rect.Height / th);
    }
}
