/*
 * Compares the asset manifest with the assets folder in both directions and measures the shipped
 * audio. Manifest paths have forward slashes and no extension, so file names are brought to that
 * form before the comparison. A picture may be a file of its own or a sprite in an atlas, which
 * Packed looks up through a World on the same folder. The two audio tests read their samples
 * through the small Wav parser at the end.
 */
using Palisade.Engine;
using Palisade.Game.Content;

namespace Palisade.Game.Tests;

public class AssetManifestTests
{
    /// <summary>
    /// The file types an asset may have; any other extension under the assets folder is reported as
    /// an orphan.
    /// </summary>
    private static readonly string[] Extensions = [".png", ".wav", ".ttf", ".txt"];

    private static readonly string AssetsDir = FindAssets();

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file, so the tests do
    /// not depend on the working directory. It runs in a static initializer, so a failure here
    /// fails the whole class.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }
        throw new InvalidOperationException("Palisade.slnx not found above the test binaries");
    }

    /// <summary>
    /// Turns Windows separators into slashes, so that Audios\Musics\bg_menu.wav compares equal to a
    /// manifest path once its extension is gone.
    /// </summary>
    private static string Relative(string file) => Path.GetRelativePath(AssetsDir, file).Replace('\\', '/');

    /// <summary>Pictures packed into atlases, by asset path, as the game's asset store reads them.</summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Sprite>> Packed = new(() =>
        new World(new WorldOptions { AssetsRoot = AssetsDir }).Assets.AtlasSprites);

    [Fact]
    public void Every_manifest_path_has_a_file()
    {
        var missing = AssetManifest.All
            .Where(p => !Packed.Value.ContainsKey(p) && !Extensions.Any(e => File.Exists(Path.Combine(AssetsDir, p + e))))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_packed_picture_is_in_the_manifest_and_no_picture_is_both_packed_and_a_file()
    {
        var known = AssetManifest.All.ToHashSet(StringComparer.Ordinal);
        // With no packed pictures the two checks below would pass without testing anything.
        Assert.NotEmpty(Packed.Value);
        var unknown = Packed.Value.Keys.Where(p => !known.Contains(p)).ToList();
        var twice = Packed.Value.Keys.Where(p => File.Exists(Path.Combine(AssetsDir, p + ".png"))).ToList();
        Assert.Empty(unknown);
        Assert.Empty(twice);
    }

    [Fact]
    public void No_file_under_assets_is_left_out_of_the_manifest()
    {
        var known = AssetManifest.All.ToHashSet(StringComparer.Ordinal);
        var orphans = Directory.EnumerateFiles(AssetsDir, "*", SearchOption.AllDirectories)
            .Select(Relative)
            .Where(f => !f.StartsWith("Data/", StringComparison.Ordinal) && Path.GetFileName(f) != "README.md")
            .Where(f => !IsAtlasFile(f))
            .Where(f =>
            {
                // ChangeExtension cuts only the last extension, which would leave "x.png" from
                // "x.png.meta". The whole suffix is cut instead, and the file is judged as the
                // picture x.
                var path = f.EndsWith(".png.meta", StringComparison.Ordinal) ? f[..^".png.meta".Length] : Path.ChangeExtension(f, null);
                var ext = f.EndsWith(".png.meta", StringComparison.Ordinal) ? ".png" : Path.GetExtension(f);
                // A known path does not suffice: a file with an unsupported extension is an orphan
                // even when its path is in the manifest.
                return !known.Contains(path) || !Extensions.Contains(ext);
            })
            .ToList();
        Assert.Empty(orphans);
    }

    /// <summary>An atlas index with its pages; what they hold is checked against the manifest above.</summary>
    private static bool IsAtlasFile(string f)
    {
        if (f.EndsWith(AssetStore.AtlasIndexSuffix, StringComparison.Ordinal))
        {
            return true;
        }
        var name = Path.GetFileName(f);
        // The stem is the text before the first ".atlas": ui.atlas1.png gives "ui". Such a page is
        // accepted only if the index of that stem lies in the same folder; otherwise it is checked
        // as an ordinary picture.
        var stem = name.Contains(".atlas", StringComparison.Ordinal) ? name[..name.IndexOf(".atlas", StringComparison.Ordinal)] : null;
        return stem is not null && name.EndsWith(".png", StringComparison.Ordinal)
            && File.Exists(Path.Combine(AssetsDir, Path.GetDirectoryName(f) ?? "", stem + AssetStore.AtlasIndexSuffix));
    }

    [Fact]
    public void Manifest_has_no_duplicates()
    {
        // The other tests look paths up or put them in a set, which would hide a repeated entry.
        var duplicates = AssetManifest.All.GroupBy(p => p, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
    }

    [Theory]
    [InlineData("Audios/Musics/bg_menu")]
    [InlineData("Audios/Musics/bg_gameplay_1")]
    [InlineData("Audios/Musics/bg_gameplay_2")]
    [InlineData("Audios/Musics/bg_ending")]
    public void Music_is_a_mono_loop_of_at_least_thirty_seconds_whose_end_joins_its_start(string path)
    {
        var wav = Wav.Read(Path.Combine(AssetsDir, path + ".wav"));
        Assert.Equal(22050, wav.SampleRate);
        // Thirty seconds at 22050 Hz is 661,500 samples.
        Assert.True(wav.Samples.Length >= 30 * wav.SampleRate, $"{path}: {wav.Samples.Length / (double)wav.SampleRate:0.0} s");
        // The jump from the last sample back to the first is no larger than the music's own steps.
        var steps = new int[wav.Samples.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(wav.Samples[i + 1] - wav.Samples[i]);
        }
        Array.Sort(steps);
        var seam = Math.Abs(wav.Samples[0] - wav.Samples[^1]);
        // The limit is the step 99.9 % of the way up the sorted list, not the largest, so a few
        // sharp jumps in the music cannot excuse an audible seam. For 661,499 steps that is index
        // 660,837, with 661 steps above it.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"{path}: seam step {seam}");
    }

    [Fact]
    public void Sounds_fade_in_and_out_and_peak_near_minus_three_dBFS()
    {
        var problems = new List<string>();
        foreach (var path in AssetManifest.Sounds)
        {
            var wav = Wav.Read(Path.Combine(AssetsDir, path + ".wav"));
            // The samples are widened to int first because Math.Abs throws on the smallest short.
            // A silent file gives minus infinity and is reported as too quiet.
            var peakDb = 20 * Math.Log10(wav.Samples.Max(s => Math.Abs((int)s)) / 32767.0);
            // Peaks from -4 to -2.5 dBFS pass, bounds included, which is roughly 20,700 to 24,600
            // out of 32,767.
            if (peakDb is > -2.5 or < -4)
            {
                problems.Add($"{path}: peak {peakDb:0.0} dBFS");
            }
            if (Math.Abs((int)wav.Samples[0]) > 200 || Math.Abs((int)wav.Samples[^1]) > 200)
            {
                problems.Add($"{path}: starts or ends away from silence");
            }
        }
        Assert.Empty(problems);
    }

    private sealed record Wav(int SampleRate, short[] Samples)
    {
        /// <summary>Reads the mono 16-bit PCM files the generator writes; anything else fails the test.</summary>
        public static Wav Read(string file)
        {
            using var r = new BinaryReader(File.OpenRead(file));
            Assert.Equal("RIFF", new string(r.ReadChars(4)));
            r.ReadInt32();
            Assert.Equal("WAVE", new string(r.ReadChars(4)));
            // Stays 0 if the data chunk comes before the format chunk, as Read returns at the
            // data.
            int rate = 0;
            while (r.BaseStream.Position < r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ")
                {
                    // The fields come in fixed order: PCM format 1, one channel, the sample rate,
                    // byte rate and block size passed over, then 16 bits a sample.
                    Assert.Equal(1, r.ReadInt16());
                    Assert.Equal(1, r.ReadInt16());
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    Assert.Equal(16, r.ReadInt16());
                    // The fields above take 16 bytes; a longer format chunk, say 18, has its last
                    // 2 skipped.
                    r.BaseStream.Seek(size - 16, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    var samples = new short[size / 2];
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = r.ReadInt16();
                    }
                    return new Wav(rate, samples);
                }
                else
                {
                    r.BaseStream.Seek(size, SeekOrigin.Current);
                }
            }
            throw new InvalidDataException(file + " has no data chunk");
        }
    }
}
