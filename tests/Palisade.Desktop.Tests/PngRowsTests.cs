/*
 * Checks PngRows, a row-by-row PNG reader, against stb_image, which decodes the same bytes whole.
 * Reference gives the expected premultiplied RGBA, while Decode opens the file with PngRows and
 * joins its rows into one buffer of the same layout, so the two can be compared byte for byte. The
 * inputs are the pictures under assets/Textures and small files built in memory by the nested Png
 * writer. Other tests cover files that TryOpen must refuse and image data that ends too early.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Palisade.Desktop.Tests;

public class PngRowsTests
{
    /// <summary>
    /// Climbs from the test's output folder towards the root. Both the textures folder and
    /// Palisade.slnx must sit at the same level, so a copy of the assets without the solution file
    /// beside it is passed over.
    /// </summary>
    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Textures");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("assets/Textures above the test's folder");
    }

    /// <summary>The reference: stb_image's RGBA, premultiplied as MonoGame's loader does.</summary>
    private static byte[] Reference(byte[] file)
    {
        var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        // Integer division rounds down: 200 at alpha 128 becomes 25600 / 255 = 100. The tests
        // compare exactly, so PngRows has to round the same way. Alpha 0 clears the colour and
        // alpha 255 leaves it unchanged.
        for (var i = 0; i < data.Length; i += 4)
        {
            var a = data[i + 3];
            data[i] = (byte)(data[i] * a / 255);
            data[i + 1] = (byte)(data[i + 1] * a / 255);
            data[i + 2] = (byte)(data[i + 2] * a / 255);
        }
        return data;
    }

    /// <summary>
    /// Also asserts that the file is accepted and that Opaque is right, so each test calling this
    /// checks those two as well as the pixels.
    /// </summary>
    private static byte[] Decode(byte[] file)
    {
        Assert.True(PngRows.TryOpen(file, out var rows));
        using (rows)
        {
            var all = new byte[rows.Width * rows.Height * 4];
            for (var y = 0; y < rows.Height; y++)
            {
                // The reader takes no row number: each call yields the next row, so the calls must
                // run from top to bottom.
                rows.ReadPremultipliedRow(all.AsSpan(y * rows.Width * 4, rows.Width * 4));
            }
            // What the renderer is told of the picture (drawn without blending when opaque) matches its texels.
            var opaque = true;
            for (var i = 3; i < all.Length; i += 4)
            {
                opaque &= all[i] == 255;
            }
            Assert.Equal(opaque, rows.Opaque);
            return all;
        }
    }

    [Fact]
    public void Every_shipped_picture_reads_as_the_reference_decoder_reads_it()
    {
        var files = Directory.GetFiles(AssetsFolder(), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var file = File.ReadAllBytes(path);
            // The path is the failure message, which tells which picture differs.
            Assert.True(Reference(file).AsSpan().SequenceEqual(Decode(file)), path);
        }
    }

    public static TheoryData<byte, int> ColourTypesAndFilters()
    {
        var data = new TheoryData<byte, int>();
        // RGBA, RGB, grey with alpha and grey, each with the five PNG filters: 20 cases.
        foreach (var colour in new byte[] { 6, 2, 4, 0 })
        {
            for (var filter = 0; filter <= 4; filter++)
            {
                data.Add(colour, filter);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ColourTypesAndFilters))]
    public void Each_row_filter_and_colour_type_reads_as_the_reference_decoder_reads_it(byte colourType, int filter)
    {
        // 13 x 5: odd widths catch a wrong bytes-per-pixel step; rows alternate the filter under test with None.
        var file = Png.Make(13, 5, colourType, y => y % 2 == 0 ? filter : 0, split: 3);
        Assert.Equal(Reference(file), Decode(file));
    }

    [Theory]
    [InlineData("palette")]
    [InlineData("16-bit")]
    [InlineData("interlaced")]
    [InlineData("colour key")]
    [InlineData("no image data")]
    [InlineData("not a png")]
    public void Files_it_does_not_read_are_left_to_the_other_loader(string kind)
    {
        // Starts from a file of the plain kind and spoils one thing per case. The header fields
        // begin at byte 16 (8 of signature, 8 of chunk length and type), which puts bit depth at
        // 24, colour type at 25 and interlacing at 28.
        var file = Png.Make(4, 4, 6, _ => 0);
        switch (kind)
        {
            case "palette":
                file[25] = 3;
                break;
            case "16-bit":
                file[24] = 16;
                break;
            case "interlaced":
                file[28] = 1;
                break;
            case "colour key":
                file = Png.WithChunkAfterHeader(file, "tRNS", [0, 0]);
                break;
            case "no image data":
                // With a split of 0 the writer's IDAT loop never runs, so IEND directly follows
                // IHDR.
                file = Png.Make(4, 4, 6, _ => 0, split: 0);
                break;
            case "not a png":
                file[1] = (byte)'J';
                break;
        }
        Assert.False(PngRows.TryOpen(file, out _));
    }

    [Fact]
    public void Image_data_cut_short_fails_with_a_data_error_instead_of_a_garbled_picture()
    {
        var whole = Png.Make(64, 64, 6, y => y % 5);
        // Same size and colour type give the same random seed, so both files hold the same pixels.
        // Only 40 bytes of the compressed stream are kept here, in well-formed chunks, so the file
        // still opens and the shortage shows only while rows are read.
        var cut = Png.Make(64, 64, 6, y => y % 5, keepDataBytes: 40);
        Assert.True(PngRows.TryOpen(cut, out var rows));
        using (rows)
        {
            var row = new byte[64 * 4];
            // The error may come at any row, so the whole loop is recorded instead of one call.
            var error = Record.Exception(() =>
            {
                for (var y = 0; y < 64; y++)
                {
                    rows.ReadPremultipliedRow(row);
                }
            });
            Assert.True(error is InvalidDataException or EndOfStreamException, error?.ToString() ?? "no error");
        }
        // The uncut twin must decode correctly, which ties the error above to the missing bytes.
        Assert.Equal(Reference(whole), Decode(whole));
    }

    /// <summary>A small PNG writer: chosen filter per row, image data split over several IDAT chunks.</summary>
    private static class Png
    {
        public static byte[] Make(int width, int height, byte colourType, Func<int, int> filterOfRow, int split = 2, int keepDataBytes = int.MaxValue)
        {
            var channels = colourType switch { 6 => 4, 2 => 3, 4 => 2, _ => 1 };
            var stride = width * channels;
            // A fixed seed makes the pixels repeatable from run to run.
            var random = new Random(colourType * 31 + width);
            var raw = new byte[height * stride];
            random.NextBytes(raw);
            if (channels is 4 or 2)
            {
                // Some fully transparent and fully opaque pixels beside the partial ones.
                for (var i = channels - 1; i < raw.Length; i += channels * 3)
                {
                    // Touches the alpha of every third pixel: 0 is made transparent, 3 opaque, 6
                    // transparent, and so on.
                    raw[i] = (i / channels % 2 == 0) ? (byte)0 : (byte)255;
                }
            }
            var filtered = new MemoryStream();
            // PNG filters treat the row above the first one as all zeros.
            var above = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var row = raw.AsSpan(y * stride, stride);
                var filter = filterOfRow(y);
                filtered.WriteByte((byte)filter);
                for (var i = 0; i < stride; i++)
                {
                    // Left, above and above-left bytes, one whole pixel apart horizontally and 0
                    // beyond the left edge. They come from the unfiltered pixels, which is what a
                    // decoder has rebuilt by then.
                    int a = i >= channels ? row[i - channels] : 0, b = above[i], c = i >= channels ? above[i - channels] : 0;
                    var predictor = filter switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The difference wraps modulo 256: 5 - 10 is stored as 251, and a decoder gets
                    // 5 back from 251 + 10.
                    filtered.WriteByte((byte)(row[i] - predictor));
                }
                row.CopyTo(above);
            }
            var zipped = new MemoryStream();
            // The stream must be disposed before the bytes are taken, as that writes the last
            // block and checksum; leaveOpen keeps zipped.Length readable afterwards.
            using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(filtered.ToArray());
            }
            var data = zipped.ToArray().AsSpan(0, Math.Min(keepDataBytes, (int)zipped.Length)).ToArray();
            var png = new MemoryStream();
            png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
            // The last three bytes stay 0: standard compression and filtering, no interlacing.
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
            header[8] = 8;
            header[9] = colourType;
            Chunk(png, "IHDR", header);
            for (var part = 0; part < split; part++)
            {
                // Each part ends where the next begins, so no byte is lost to rounding: 100 bytes
                // in 3 parts split at 33 and 66.
                var from = data.Length * part / split;
                var to = data.Length * (part + 1) / split;
                Chunk(png, "IDAT", data[from..to]);
            }
            Chunk(png, "IEND", []);
            return png.ToArray();
        }

        /// <summary>
        /// Relies on Make writing IHDR first: 8 bytes of signature plus 4 length, 4 type, 13 body
        /// and 4 CRC make 33.
        /// </summary>
        public static byte[] WithChunkAfterHeader(byte[] png, string type, byte[] body)
        {
            var output = new MemoryStream();
            output.Write(png.AsSpan(0, 33)); // signature and IHDR
            Chunk(output, type, body);
            output.Write(png.AsSpan(33));
            return output.ToArray();
        }

        private static int Paeth(int a, int b, int c)
        {
            // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10,
            // b = 20, c = 15 the estimate is 15, so c wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        private static void Chunk(Stream to, string type, byte[] body)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
            System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
            to.Write(head);
            to.Write(body);
            var crc = new byte[4];
            // The CRC covers the type and body but not the length, hence the skip of 4 bytes.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
            to.Write(crc);
        }

        private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
        {
            // Bitwise CRC-32: the register starts as all ones, runs on from type into body without
            // a reset, and is inverted at the end.
            var c = 0xFFFFFFFFu;
            foreach (var part in new[] { type.ToArray(), body.ToArray() })
            {
                foreach (var x in part)
                {
                    c ^= x;
                    for (var k = 0; k < 8; k++)
                    {
                        c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                    }
                }
            }
            return ~c;
        }
    }
}
