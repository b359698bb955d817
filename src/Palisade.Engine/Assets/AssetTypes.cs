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

    public RectF Rect { get; init; } = new(0, 0, texture.Width, texture.Height);

    /// <summary>Pivot in 0..1 of the rect, from the bottom-left corner; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top. Zero means a plain sprite.</summary>
    public Vector4 Border { get; init; }

    public Vector2 Size => new(Rect.Width, Rect.Height);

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
