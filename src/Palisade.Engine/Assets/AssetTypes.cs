using System.Numerics;

namespace Palisade.Engine;

/// <summary>An image file. The host attaches its GPU texture to <see cref="Native"/> on first draw.</summary>
public sealed class Texture(string path, int width, int height)
{
    public string Path { get; } = path;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Full file path on disk, when the texture came from a file.</summary>
    public string? FilePath { get; init; }

    /// <summary>Host-side handle (a GPU texture); the engine never reads it.</summary>
    public object? Native { get; set; }

    /// <summary>Raw RGBA pixels for textures made in code (no file).</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>
    /// For a picture painted in code: makes its RGBA pixels when the host makes the GPU copy, so they are not kept in
    /// memory beside it (and are painted again should the GPU copy be released and needed later).
    /// </summary>
    public Func<byte[]>? Paint { get; init; }

    public override string ToString() => $"Texture '{Path}' {Width}x{Height}";
}

/// <summary>A region of a texture with a pivot, drawn at 100 pixels per world unit.</summary>
public sealed class Sprite(string path, Texture texture)
{
    public const float PixelsPerUnit = 100f;

    public string Path { get; } = path;

    public Texture Texture { get; } = texture;

    /// <summary>Name of the file without folder and extension ("0", "Icon").</summary>
    public string Name => name ??= System.IO.Path.GetFileName(Path);

    private string? name;

    /// <summary>The part of the texture that holds the picture's pixels.</summary>
    public RectF Rect { get; init; } = new(0, 0, texture.Width, texture.Height);

    /// <summary>Pivot in 0..1 of the whole picture, from the bottom-left corner; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top. Zero means a plain sprite.</summary>
    public Vector4 Border { get; init; }

    /// <summary>
    /// The whole picture's size in pixels. An atlas stores only the part of a character's frame that is not
    /// transparent (<see cref="Rect"/>, at <see cref="Offset"/> in the picture): the picture is placed, sized and
    /// pivoted as a whole, and only its stored part is drawn.
    /// </summary>
    public Vector2 Size
    {
        get => size ?? new(Rect.Width, Rect.Height);
        init => size = value;
    }

    private readonly Vector2? size;

    /// <summary>Where the stored part's top-left corner lies in the whole picture, in pixels from its top-left.</summary>
    public Vector2 Offset { get; init; }

    /// <summary>
    /// The stored part in 0..1 of the whole picture, from its bottom-left corner (y up, as local rectangles are):
    /// (0, 0, 1, 1) unless the atlas cut transparent margins away.
    /// </summary>
    public RectF StoredPart
    {
        get
        {
            var whole = Size;
            if (size is null || whole.X <= 0 || whole.Y <= 0)
            {
                return new RectF(0, 0, 1, 1);
            }
            return new RectF(Offset.X / whole.X, 1 - (Offset.Y + Rect.Height) / whole.Y, Rect.Width / whole.X, Rect.Height / whole.Y);
        }
    }

    /// <summary>The part of the local rectangle <paramref name="whole"/> (the whole picture, y up) the stored pixels cover.</summary>
    public RectF StoredPartOf(RectF whole)
    {
        if (size is null)
        {
            return whole;
        }
        var part = StoredPart;
        return new RectF(whole.X + part.X * whole.Width, whole.Y + part.Y * whole.Height, part.Width * whole.Width, part.Height * whole.Height);
    }

    public override string ToString() => $"Sprite '{Path}'";
}

/// <summary>A sound file; the audio backend loads its samples.</summary>
public sealed class AudioClip(string path, string filePath, double lengthSeconds)
{
    public string Path { get; } = path;

    /// <summary>"snd_click" for "Audios/Sounds/snd_click".</summary>
    public string Name => name ??= System.IO.Path.GetFileName(Path);

    private string? name;

    public string FilePath { get; } = filePath;

    public double Length { get; } = lengthSeconds;

    public object? Native { get; set; }
}
