using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Palisade.Desktop;

/// <summary>
/// Loads a PNG into a texture a band of rows at a time. MonoGame's loader holds the inflated rows, the decoded
/// picture in native memory and a managed copy of it all at once, beside the GPU copy: about four times the
/// picture (the 3456x720 level map: 38 MB for a moment). Here only the GPU copy is whole. Files this does not
/// read (other bit depths, palettes, interlacing) go to MonoGame's loader.
/// </summary>
internal static class PngTexture
{
    /// <summary>Rows handed to the GPU per upload: about this many bytes of them.</summary>
    private const int BandBytes = 256 * 1024;

    public static Texture2D Load(GraphicsDevice device, byte[] file)
    {
        if (!PngRows.TryOpen(file, out var rows))
        {
            return Texture2D.FromStream(device, new MemoryStream(file, writable: false), DefaultColorProcessors.PremultiplyAlpha);
        }
        using (rows)
        {
            var texture = new Texture2D(device, rows.Width, rows.Height);
            var rowBytes = rows.Width * 4;
            var bandRows = Math.Clamp(BandBytes / rowBytes, 1, rows.Height);
            var band = ArrayPool<byte>.Shared.Rent(bandRows * rowBytes);
            try
            {
                for (var top = 0; top < rows.Height; top += bandRows)
                {
                    var count = Math.Min(bandRows, rows.Height - top);
                    for (var i = 0; i < count; i++)
                    {
                        rows.ReadPremultipliedRow(band.AsSpan(i * rowBytes, rowBytes));
                    }
                    texture.SetData(0, new Rectangle(0, top, rows.Width, count), band, 0, count * rowBytes);
                }
                // Noted while the rows pass by, so the renderer never reads the picture back to learn it.
                texture.Tag = rows.Opaque ? Opacity.Opaque : Opacity.SeeThrough;
                return texture;
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
            {
                texture.Dispose();
                throw new InvalidOperationException("broken PNG data: " + e.Message, e);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(band);
            }
        }
    }
}

/// <summary>What a texture's <see cref="GraphicsResource.Tag"/> says of its texels, where the loader knew.</summary>
internal enum Opacity
{
    SeeThrough,
    Opaque,
}

/// <summary>
/// The rows of a non-interlaced 8-bit PNG (RGBA, RGB, grey or grey with alpha), read one at a time as
/// premultiplied RGBA. Chunk checksums are not checked, as MonoGame's loader does not check them.
/// </summary>
internal sealed class PngRows : IDisposable
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly ZLibStream inflater;
    private readonly int channels;
    private byte[] previous;
    private byte[] current;
    private int rowsRead;

    private PngRows(byte[] file, List<(int Offset, int Length)> data, int width, int height, int channels)
    {
        Width = width;
        Height = height;
        this.channels = channels;
        inflater = new ZLibStream(new ChunkStream(file, data), CompressionMode.Decompress);
        previous = new byte[width * channels];
        current = new byte[width * channels];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>False when the file is not a PNG this reads (the caller then uses another loader).</summary>
    public static bool TryOpen(byte[] file, out PngRows rows)
    {
        rows = null!;
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            return false;
        }
        var data = new List<(int, int)>();
        int width = 0, height = 0, channels = 0;
        var at = 8;
        var headerSeen = false;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = file.AsSpan(at + 4, 4);
            if (length < 0 || at + 12L + length > file.Length)
            {
                return false;
            }
            var body = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13)
                {
                    return false;
                }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                var depth = body[8];
                channels = body[9] switch { 6 => 4, 2 => 3, 4 => 2, 0 => 1, _ => 0 };
                // Compression and filter method 0, no interlacing.
                if (depth != 8 || channels == 0 || body[10] != 0 || body[11] != 0 || body[12] != 0
                    || width <= 0 || height <= 0 || (long)width * height > 1 << 26)
                {
                    return false;
                }
                headerSeen = true;
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                return false; // a transparent colour key: left to the other loader
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Add((at + 8, length));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        if (!headerSeen || data.Count == 0)
        {
            return false;
        }
        rows = new PngRows(file, data, width, height, channels);
        return true;
    }

    /// <summary>The next row as premultiplied RGBA (<see cref="Width"/> x 4 bytes).</summary>
    /// <summary>Every texel of the rows read so far has full alpha.</summary>
    public bool Opaque { get; private set; } = true;

    public void ReadPremultipliedRow(Span<byte> rgba)
    {
        if (rowsRead >= Height)
        {
            throw new InvalidOperationException("every row of the PNG has been read");
        }
        var filter = inflater.ReadByte();
        if (filter < 0)
        {
            throw new InvalidDataException("the image data ends early");
        }
        (previous, current) = (current, previous);
        inflater.ReadExactly(current);
        Unfilter(filter, current, previous, channels); // above the first row: the zeros both start with
        rowsRead++;
        var px = current.AsSpan();
        for (int x = 0, o = 0; x < Width; x++, o += 4)
        {
            byte r, g, b, a;
            switch (channels)
            {
                case 4:
                    (r, g, b, a) = (px[x * 4], px[x * 4 + 1], px[x * 4 + 2], px[x * 4 + 3]);
                    break;
                case 3:
                    (r, g, b, a) = (px[x * 3], px[x * 3 + 1], px[x * 3 + 2], 255);
                    break;
                case 2:
                    (r, g, b, a) = (px[x * 2], px[x * 2], px[x * 2], px[x * 2 + 1]);
                    break;
                default:
                    (r, g, b, a) = (px[x], px[x], px[x], 255);
                    break;
            }
            // The same rounding as MonoGame's premultiplying loader, so pictures come out the same.
            rgba[o] = (byte)(r * a / 255);
            rgba[o + 1] = (byte)(g * a / 255);
            rgba[o + 2] = (byte)(b * a / 255);
            rgba[o + 3] = a;
            if (a != 255)
            {
                Opaque = false;
            }
        }
    }

    private static void Unfilter(int filter, byte[] row, byte[] above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }
                break;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }
                break;
            case 3:
                for (var i = 0; i < row.Length; i++)
                {
                    var left = i >= bpp ? row[i - bpp] : 0;
                    row[i] += (byte)((left + above[i]) >> 1);
                }
                break;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    public void Dispose() => inflater.Dispose();

    /// <summary>The IDAT chunks' bodies read back to back, as the one zlib stream they form.</summary>
    private sealed class ChunkStream(byte[] file, List<(int Offset, int Length)> chunks) : Stream
    {
        private int chunk;
        private int within;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (chunk < chunks.Count && within == chunks[chunk].Length)
            {
                chunk++;
                within = 0;
            }
            if (chunk == chunks.Count || buffer.Length == 0)
            {
                return 0;
            }
            var (start, length) = chunks[chunk];
            var n = Math.Min(buffer.Length, length - within);
            file.AsSpan(start + within, n).CopyTo(buffer);
            within += n;
            return n;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
