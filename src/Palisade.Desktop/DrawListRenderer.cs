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
/// drawing are released by <see cref="ReleaseTexturesNotDrawnSince"/>.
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
    private int frameNumber;

    /// <summary>A GPU texture the renderer made, with the last frame that drew it.</summary>
    private sealed class Resident(Texture2D gpu)
    {
        public Texture2D Gpu { get; } = gpu;

        public int LastDrawn { get; set; }
    }

    /// <summary>Draw calls (meshes and sprite-batch flushes) of the last rendered frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>GPU textures currently held, and their size in bytes (RGBA).</summary>
    public int ResidentTextures => resident.Count;

    public long ResidentBytes => resident.Values.Sum(r => (long)r.Gpu.Width * r.Gpu.Height * 4);

    /// <summary>The number of the frame being (or last) rendered, counting from 1.</summary>
    public int FrameNumber => frameNumber;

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
        frameNumber++;
        var drawsBefore = device.Metrics.DrawCount;
        device.Clear(Premultiply(list.ClearColor));
        UploadGeometry(list);

        var items = CollectionsMarshal.AsSpan(list.Items);
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Kind == DrawItemKind.Mesh)
            {
                DrawMesh(item);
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

    private void DrawMesh(DrawItem item)
    {
        if (item.IndexCount < 3 || vertexBuffer is null || indexBuffer is null)
        {
            return;
        }
        var texture = item.Texture is null ? white : Resolve(item.Texture);
        if (texture is null || !ApplyClip(item.Clip))
        {
            return;
        }
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.SetVertexBuffer(vertexBuffer);
        device.Indices = indexBuffer;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, item.IndexStart, item.IndexCount / 3);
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
    private Texture2D? Resolve(EngineTexture texture)
    {
        if (texture.Native is Texture2D t)
        {
            if (resident.TryGetValue(texture, out var r))
            {
                r.LastDrawn = frameNumber;
            }
            return t;
        }
        if (ReferenceEquals(texture.Native, Broken))
        {
            return null;
        }
        var loaded = Load(texture);
        texture.Native = (object?)loaded ?? Broken;
        if (loaded is not null)
        {
            resident[texture] = new Resident(loaded) { LastDrawn = frameNumber };
        }
        return loaded;
    }

    /// <summary>
    /// Frees the GPU copy of every texture not drawn since frame <paramref name="frame"/> (the first frame of a
    /// new scene): a texture the scene shows later is loaded again on its first draw. Returns the bytes freed.
    /// </summary>
    public long ReleaseTexturesNotDrawnSince(int frame)
    {
        long freed = 0;
        foreach (var (texture, r) in resident.Where(e => e.Value.LastDrawn < frame).ToList())
        {
            freed += (long)r.Gpu.Width * r.Gpu.Height * 4;
            r.Gpu.Dispose();
            resident.Remove(texture);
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
            if (texture.Pixels is { } pixels)
            {
                if (texture.Width <= 0 || texture.Height <= 0 || pixels.Length != texture.Width * texture.Height * 4)
                {
                    log.Error($"{texture}: pixel data holds {pixels.Length} bytes, expected {texture.Width * texture.Height * 4} (RGBA); not drawn");
                    return null;
                }
                var data = (byte[])pixels.Clone();
                PremultiplyInPlace(data);
                var tex = new Texture2D(device, texture.Width, texture.Height);
                tex.SetData(data);
                return tex;
            }
            if (texture.FilePath is { } file)
            {
                return PngTexture.Load(device, File.ReadAllBytes(file));
            }
            log.Error($"{texture} has neither pixels nor a file; not drawn");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            log.Error($"{texture} cannot be loaded ({texture.FilePath}): {e.Message}; not drawn");
        }
        return null;
    }

    private static void PremultiplyInPlace(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255)
            {
                continue;
            }
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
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
