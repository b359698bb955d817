using System.Runtime.InteropServices;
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
/// state (AlphaBlend) serves meshes and text alike.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private static readonly object Broken = new();

    private static readonly RasterizerState NoClip = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState WithClip = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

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
    private readonly List<Texture2D> owned = [];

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
        if (text.OutlineColor is { } outline && text.OutlineWidth > 0)
        {
            var oc = Premultiply(outline);
            foreach (var d in OutlineDirections)
            {
                font.DrawText(batch, text.Text, position + Vector2.Normalize(d) * text.OutlineWidth, oc, rotation, Vector2.Zero, scale);
            }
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
            owned.Add(loaded);
        }
        return loaded;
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
                using var stream = File.OpenRead(file);
                return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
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
        foreach (var t in owned)
        {
            t.Dispose();
        }
        owned.Clear();
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        batch.Dispose();
        white.Dispose();
        effect.Dispose();
    }
}
