using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Palisade.Engine;
using EngineColor = Palisade.Engine.Color;
using EngineTexture = Palisade.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Palisade.Desktop;

/// <summary>
/// Replays a <see cref="DrawList"/> on the GPU in design pixels (origin top-left). Everything is drawn
/// premultiplied: textures are converted on load and vertex colours are premultiplied here, so one blend
/// state (AlphaBlend) serves meshes and text alike. Runs of meshes with one texture and clip are one draw
/// call (the list already merges neighbours; atlases make neighbours share textures), consecutive texts one
/// sprite batch, and an outlined text is one pass of pre-outlined glyphs. GPU textures a scene stops
/// drawing are released by <see cref="ReleaseTexturesNotIn"/>.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private static readonly object Broken = new();

    private static readonly RasterizerState NoClip = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState WithClip = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice device;
    private readonly FontLibrary fonts;
    private readonly Log log;
    private readonly BasicEffect effect;
    private readonly Texture2D white;
    private readonly SpriteBatch batch;
    private DynamicVertexBuffer? vertexBuffer;
    private DynamicIndexBuffer? indexBuffer;
    private VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[1024];
    private int[] indices = new int[3072];
    private readonly Dictionary<EngineTexture, Resident> resident = new(ReferenceEqualityComparer.Instance);

    /// <summary>A GPU texture the renderer made or was handed.</summary>
    private sealed class Resident(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;

        public long Bytes => (long)Gpu.Width * Gpu.Height * 4;

        /// <summary>Every texel fully opaque: noted by the loader, else read back the first time a large run asks.</summary>
        public bool? Opaque { get; set; }
    }

    /// <summary>Draw calls (meshes and sprite-batch flushes) of the last rendered frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Pixels the meshes of the last rendered frame covered, overlaps counted each time (text left out): what a
    /// software rasteriser pays for.
    /// </summary>
    public double FilledPixels { get; private set; }

    /// <summary>GPU textures currently held, and their size in bytes (RGBA).</summary>
    public int ResidentTextures => resident.Count;

    public long ResidentBytes => residentBytes;

    /// <summary>The most bytes of loaded textures held at any one time.</summary>
    public long PeakResidentBytes { get; private set; }

    private long residentBytes;

    public DrawListRenderer(GraphicsDevice device, FontLibrary fonts, Log log)
    {
        this.device = device;
        this.fonts = fonts;
        this.log = log;
        effect = new BasicEffect(device)
        {
            VertexColorEnabled = true,
            TextureEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.CreateOrthographicOffCenter(0, Camera.DesignWidth, Camera.DesignHeight, 0, 0, 1),
        };
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
        batch = new SpriteBatch(device);
    }

    /// <summary>Draws the list into the current render target, which must be the 1280x720 design frame.</summary>
    public void Render(DrawList list)
    {
        var drawsBefore = device.Metrics.DrawCount;
        FilledPixels = 0;
        device.Clear(Premultiply(list.ClearColor));
        UploadGeometry(list);

        var items = CollectionsMarshal.AsSpan(list.Items);
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Kind == DrawItemKind.Mesh)
            {
                DrawMesh(list, item);
                continue;
            }
            // Consecutive text runs with one clip share a sprite batch.
            var end = i + 1;
            while (end < items.Length && items[end].Kind == DrawItemKind.Text && items[end].Clip == item.Clip)
            {
                end++;
            }
            DrawTexts(items[i..end], item.Clip);
            i = end - 1;
        }
        DrawCalls = (int)(device.Metrics.DrawCount - drawsBefore);
    }

    private void UploadGeometry(DrawList list)
    {
        var vCount = list.Vertices.Count;
        var iCount = list.Indices.Count;
        if (vCount == 0 || iCount == 0)
        {
            return;
        }
        if (vertices.Length < vCount)
        {
            vertices = new VertexPositionColorTexture[Grow(vertices.Length, vCount)];
        }
        if (indices.Length < iCount)
        {
            indices = new int[Grow(indices.Length, iCount)];
        }
        CollectionsMarshal.AsSpan(list.Indices).CopyTo(indices);
        var src = CollectionsMarshal.AsSpan(list.Vertices);
        for (var i = 0; i < src.Length; i++)
        {
            ref readonly var v = ref src[i];
            vertices[i] = new VertexPositionColorTexture(
                new Vector3(v.Position.X, v.Position.Y, 0), Premultiply(v.Color), new Vector2(v.Uv.X, v.Uv.Y));
        }
        if (vertexBuffer is null || vertexBuffer.VertexCount < vCount)
        {
            vertexBuffer?.Dispose();
            vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, Grow(1024, vCount), BufferUsage.WriteOnly);
        }
        if (indexBuffer is null || indexBuffer.IndexCount < iCount)
        {
            indexBuffer?.Dispose();
            indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Grow(3072, iCount), BufferUsage.WriteOnly);
        }
        vertexBuffer.SetData(vertices, 0, vCount, SetDataOptions.Discard);
        indexBuffer.SetData(indices, 0, iCount, SetDataOptions.Discard);
    }

    private static int Grow(int current, int needed)
    {
        var n = Math.Max(current, 16);
        while (n < needed)
        {
            n *= 2;
        }
        return n;
    }

    private void DrawMesh(DrawList list, DrawItem item)
    {
        if (item.IndexCount < 3 || vertexBuffer is null || indexBuffer is null)
        {
            return;
        }
        Resident? r = null;
        if (item.Texture is not null && (r = Resolve(item.Texture)) is null)
        {
            return;
        }
        if (!ApplyClip(item.Clip))
        {
            return;
        }
        var texture = r?.Gpu ?? white;
        var triangles = CollectionsMarshal.AsSpan(list.Indices).Slice(item.IndexStart, item.IndexCount);
        var corners = CollectionsMarshal.AsSpan(list.Vertices);
        // Mesa's software rasteriser pays per pixel for blending and for each texel a filter reads. A run that
        // cannot show through (opaque texels, opaque tint) is drawn without blending, and one whose texels land
        // one to one on pixels is sampled at the nearest texel: both give exactly the pixels the general state gives.
        var area = Area(corners, triangles);
        FilledPixels += area;
        device.BlendState = IsOpaque(r, corners, triangles, area) ? BlendState.Opaque : BlendState.AlphaBlend;
        device.SamplerStates[0] = r is null || TexelPerPixel(corners, triangles, texture.Width, texture.Height) ? SamplerState.PointClamp : SamplerState.LinearClamp;
        device.DepthStencilState = DepthStencilState.None;
        device.SetVertexBuffer(vertexBuffer);
        device.Indices = indexBuffer;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, item.IndexStart, item.IndexCount / 3);
    }

    /// <summary>Runs smaller than this many pixels of a picture the loader said nothing of are blended: the read-back would not pay.</summary>
    private const float opaqueCheckArea = 128 * 128;

    /// <summary>Whether the run covers what lies beneath it wholly: every tint opaque and every texel opaque.</summary>
    private static bool IsOpaque(Resident? r, ReadOnlySpan<Vertex> corners, ReadOnlySpan<int> triangles, float area)
    {
        foreach (var i in triangles)
        {
            if (!(corners[i].Color.A >= 1f))
            {
                return false;
            }
        }
        if (r is null)
        {
            return true; // solid colour
        }
        if (r.Opaque is { } known)
        {
            return known;
        }
        if (r.Gpu.Tag is Opacity opacity)
        {
            r.Opaque = opacity == Opacity.Opaque;
            return r.Opaque.Value;
        }
        if (area < opaqueCheckArea)
        {
            return false;
        }
        // A picture the banded loader did not read (or made in memory): read back once.
        var texels = new XnaColor[r.Gpu.Width * r.Gpu.Height];
        r.Gpu.GetData(texels);
        r.Opaque = Array.TrueForAll(texels, t => t.A == 255);
        return r.Opaque.Value;
    }

    /// <summary>
    /// Whether every triangle maps pixels to texels one to one (no scale, no rotation; mirroring allowed) with the
    /// texel grid on the pixel grid: a pixel's centre then samples a texel's centre, where the linear filter returns
    /// that texel alone.
    /// </summary>
    public static bool TexelPerPixel(ReadOnlySpan<Vertex> corners, ReadOnlySpan<int> triangles, int width, int height)
    {
        // In texels: a filter weight of 1/1000 changes no 8-bit channel.
        const float tolerance = 1e-3f;
        var size = new System.Numerics.Vector2(width, height);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            ref readonly var a = ref corners[triangles[i]];
            ref readonly var b = ref corners[triangles[i + 1]];
            ref readonly var c = ref corners[triangles[i + 2]];
            var e1 = b.Position - a.Position;
            var e2 = c.Position - a.Position;
            var det = e1.X * e2.Y - e2.X * e1.Y;
            if (MathF.Abs(det) < tolerance)
            {
                continue; // covers no pixel
            }
            var f1 = (b.Uv - a.Uv) * size;
            var f2 = (c.Uv - a.Uv) * size;
            // Texels per pixel along x and y (the diagonal of the map from pixels to texels); must be +1 or -1.
            var sx = MathF.Round((f1.X * e2.Y - f2.X * e1.Y) / det);
            var sy = MathF.Round((f2.Y * e1.X - f1.Y * e2.X) / det);
            if (MathF.Abs(sx) != 1 || MathF.Abs(sy) != 1)
            {
                return false;
            }
            var ox = MathF.Round(a.Uv.X * width - sx * a.Position.X);
            var oy = MathF.Round(a.Uv.Y * height - sy * a.Position.Y);
            // The map is affine over the triangle, so it is that whole-texel shift everywhere if it is at the corners.
            if (!OnShift(a) || !OnShift(b) || !OnShift(c))
            {
                return false;
            }

            bool OnShift(in Vertex v) =>
                MathF.Abs(v.Uv.X * width - (sx * v.Position.X + ox)) <= tolerance && MathF.Abs(v.Uv.Y * height - (sy * v.Position.Y + oy)) <= tolerance;
        }
        return true;
    }

    /// <summary>The pixels the triangles cover, overlaps counted each time.</summary>
    public static float Area(ReadOnlySpan<Vertex> corners, ReadOnlySpan<int> triangles)
    {
        var area = 0f;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = corners[triangles[i]].Position;
            var b = corners[triangles[i + 1]].Position;
            var c = corners[triangles[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    private void DrawTexts(ReadOnlySpan<DrawItem> items, RectF? clip)
    {
        if (!ApplyClip(clip))
        {
            return;
        }
        var scissor = device.ScissorRectangle;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clip is null ? NoClip : WithClip);
        // Begin keeps the scissor rectangle, but set it again in case a backend resets it.
        device.ScissorRectangle = scissor;
        foreach (var item in items)
        {
            if (item.Text is { } text)
            {
                DrawText(text);
            }
        }
        batch.End();
    }

    private void DrawText(TextDraw text)
    {
        var pixels = text.Size * text.Scale;
        if (string.IsNullOrEmpty(text.Text) || !(pixels > 0) || !float.IsFinite(pixels))
        {
            return;
        }
        // Rasterise at the size it shows on screen (sharp glyphs), scaling only the rounding remainder.
        var font = fonts.GetFont(text.Font, pixels);
        if (font is null)
        {
            return;
        }
        var position = new Vector2(text.Position.X, text.Position.Y);
        var rotation = MathHelper.ToRadians(text.Rotation); // degrees clockwise on screen
        var rest = pixels / font.FontSize;
        var scale = new Vector2(rest, rest);
        if (text.OutlineColor is { } outline && text.OutlineWidth > 0 && float.IsFinite(text.OutlineWidth)
            && fonts.GetOutlinedFont(text.Font, pixels, text.Color, outline, text.OutlineWidth) is { } outlined)
        {
            // The fill and outline colours are in the glyphs; the tint only fades them.
            var a = Math.Clamp(text.Color.A, 0f, 1f);
            // Stroked glyphs are padded by the outline on every side; step back so the fill sits where it would.
            var pad = Vector2.Transform(new Vector2(-outlined.Amount * rest), Matrix.CreateRotationZ(rotation));
            outlined.Font.DrawText(batch, text.Text, position + pad, new XnaColor(a, a, a, a), rotation, Vector2.Zero, scale,
                effect: FontSystemEffect.Stroked, effectAmount: outlined.Amount);
            return;
        }
        font.DrawText(batch, text.Text, position, Premultiply(text.Color), rotation, Vector2.Zero, scale);
    }

    /// <summary>Sets the rasterizer for a clip; false when the clip leaves nothing visible.</summary>
    private bool ApplyClip(RectF? clip)
    {
        if (clip is not { } c)
        {
            device.RasterizerState = NoClip;
            return true;
        }
        var x0 = (int)MathF.Floor(MathF.Max(0, c.X));
        var y0 = (int)MathF.Floor(MathF.Max(0, c.Y));
        var x1 = (int)MathF.Ceiling(MathF.Min(Camera.DesignWidth, c.XMax));
        var y1 = (int)MathF.Ceiling(MathF.Min(Camera.DesignHeight, c.YMax));
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }
        device.RasterizerState = WithClip;
        device.ScissorRectangle = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>The GPU copy of a texture, loaded on first use; null (logged once) when it cannot be made.</summary>
    private Resident? Resolve(EngineTexture texture)
    {
        if (texture.Native is Texture2D t)
        {
            if (resident.TryGetValue(texture, out var r))
            {
                return r;
            }
            return new Resident(t); // made elsewhere: drawn, never released here
        }
        if (ReferenceEquals(texture.Native, Broken))
        {
            return null;
        }
        var loaded = Load(texture);
        texture.Native = (object?)loaded ?? Broken;
        if (loaded is null)
        {
            return null;
        }
        var made = new Resident(loaded);
        resident[texture] = made;
        residentBytes += made.Bytes;
        PeakResidentBytes = Math.Max(PeakResidentBytes, residentBytes);
        return made;
    }

    /// <summary>
    /// Frees the GPU copy of every texture <paramref name="list"/> does not draw (on a new scene's first frame: the
    /// old scene's pictures); a texture the scene shows later is loaded again on its first draw. Returns the bytes freed.
    /// </summary>
    public long ReleaseTexturesNotIn(DrawList list)
    {
        var drawn = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var item in list.Items)
        {
            if (item.Texture is { } t)
            {
                drawn.Add(t);
            }
        }
        long freed = 0;
        foreach (var (texture, r) in resident.Where(e => !drawn.Contains(e.Key)).ToList())
        {
            freed += r.Bytes;
            r.Gpu.Dispose();
            resident.Remove(texture);
            residentBytes -= r.Bytes;
            if (ReferenceEquals(texture.Native, r.Gpu))
            {
                texture.Native = null;
            }
        }
        return freed;
    }

    private Texture2D? Load(EngineTexture texture)
    {
        try
        {
            // Painted pixels are this call's own to premultiply; kept ones are copied first.
            if ((texture.Pixels is { } kept ? (byte[])kept.Clone() : texture.Paint?.Invoke()) is { } data)
            {
                if (texture.Width <= 0 || texture.Height <= 0 || data.Length != texture.Width * texture.Height * 4)
                {
                    log.Error($"{texture}: pixel data holds {data.Length} bytes, expected {texture.Width * texture.Height * 4} (RGBA); not drawn");
                    return null;
                }
                var opaque = PremultiplyInPlace(data);
                var tex = new Texture2D(device, texture.Width, texture.Height) { Tag = opaque ? Opacity.Opaque : Opacity.SeeThrough };
                tex.SetData(data);
                return tex;
            }
            if (texture.FilePath is { } file)
            {
                return PngTexture.Load(device, File.ReadAllBytes(file));
            }
            log.Error($"{texture} has no pixels, painter or file; not drawn");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Error($"{texture} cannot be loaded ({texture.FilePath}): {e.Message}; not drawn");
        }
        return null;
    }

    /// <summary>Premultiplies the pixels by their alpha; true when every one was opaque.</summary>
    private static bool PremultiplyInPlace(byte[] rgba)
    {
        var opaque = true;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }
            opaque = false;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return opaque;
    }

    public static XnaColor Premultiply(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        foreach (var r in resident.Values)
        {
            r.Gpu.Dispose();
        }
        resident.Clear();
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        batch.Dispose();
        white.Dispose();
        effect.Dispose();
    }
}
