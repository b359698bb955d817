/*
 * Runs a real settings store against a temporary folder to pin down what is read, written,
 * recovered and logged. A test usually plants files by saving or by writing raw bytes, opens a
 * store with Open, then checks values, files and log lines. SaveTwoGenerations gives the common
 * starting point, so the Gem number read back tells whether the main file (2) or the backup (1)
 * was used. Stores share only the folder, so a second Open shows what reached the disk and not
 * what an earlier store held in memory.
 */
using System.Text;

namespace Palisade.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so each
    /// case works in its own empty folder and Dispose removes it with whatever the test left there.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("palisade-settings-");

    public void Dispose() => dir.Delete(recursive: true);

    private string MainFile => Path.Combine(dir.FullName, SettingsStore.FileName);

    private string BakFile => MainFile + ".bak";

    /// <summary>
    /// The name has to match up to ".corrupt-", so asking for the main file does not pick up a
    /// set-aside backup, whose name goes on with ".bak" at that point.
    /// </summary>
    private string[] AsideFiles(string prefix) =>
        Directory.GetFiles(dir.FullName).Where(f => Path.GetFileName(f).StartsWith(prefix + ".corrupt-", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The log is new for each store, so a line found in it comes from this store and not from the
    /// saves that prepared the folder.
    /// </summary>
    private (SettingsStore Store, MemoryLogSink Log) Open()
    {
        var log = new MemoryLogSink();
        return (new SettingsStore(new Log(log), dir.FullName), log);
    }

    /// <summary>Two saves, so the settings file holds Gem=2 and the backup holds Gem=1.</summary>
    private void SaveTwoGenerations()
    {
        var (s, _) = Open();
        s.SetInt("Gem", 1);
        s.SetString("Palisade_UserId", "user-one");
        Assert.True(s.Save());
        // This save pushes the Gem 1 version into the backup; the first save had no earlier file
        // to push.
        s.SetInt("Gem", 2);
        Assert.True(s.Save());
    }

    [Fact]
    public void Values_round_trip_across_two_worlds_through_the_facade()
    {
        var (w1, _) = TestWorld.Create(dataDir: dir.FullName);
        Settings.SetInt("Gem", 250);
        Settings.SetInt("Energy", -3);
        Settings.SetString("lastTimeInGame", "2024-05-01 10:20:30");
        Settings.SetString("name", "Zoë \"quoted\" \n line");
        Settings.SetString("typeSwap", "text");
        Settings.SetInt("typeSwap", 7);
        Settings.SetInt("gone", 1);
        Settings.DeleteKey("gone");
        // No Save call is made in this test, so the quit notice alone has to put the values on
        // disk.
        w1.NotifyApplicationQuit();

        var (w2, _) = TestWorld.Create(dataDir: dir.FullName);
        // The second world is now the current one, so the reads below come from a store loaded
        // from disk and not from the first world's memory.
        Assert.Same(w2.Settings, World.Current.Settings);
        Assert.Equal(250, Settings.GetInt("Gem"));
        Assert.Equal(-3, Settings.GetInt("Energy"));
        Assert.Equal("2024-05-01 10:20:30", Settings.GetString("lastTimeInGame"));
        Assert.Equal("Zoë \"quoted\" \n line", Settings.GetString("name"));
        Assert.Equal(7, Settings.GetInt("typeSwap"));
        // The later integer took over the key, so the old text must be gone and a text read gets
        // its default.
        Assert.Equal("fallback", Settings.GetString("typeSwap", "fallback"));
        Assert.False(Settings.HasKey("gone"));
        Assert.Equal(42, Settings.GetInt("missing", 42));
    }

    [Fact]
    public void DeleteAll_survives_a_reload()
    {
        SaveTwoGenerations();
        var (s, _) = Open();
        // The emptied state has to be saved as a file of its own. If the main file were merely
        // removed, the next load would fall back to the backup and bring the old values back.
        s.DeleteAll();
        s.Save();
        var (again, _) = Open();
        Assert.Empty(again.Keys);
    }

    [Fact]
    public void Save_is_atomic_leaves_no_temp_file_and_keeps_the_previous_version_as_backup()
    {
        SaveTwoGenerations();

        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.Equal(2, GemIn(MainFile));
        Assert.Equal(1, GemIn(BakFile));
    }

    /// <summary>
    /// Reads the JSON directly instead of through a store, because a store could recover from the
    /// other file and hide which one really holds the number.
    /// </summary>
    private static int GemIn(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.GetProperty("ints").GetProperty("Gem").GetInt32();
    }

    [Fact]
    public void A_missing_settings_file_with_a_backup_loads_the_backup()
    {
        SaveTwoGenerations();
        File.Delete(MainFile);

        var (s, log) = Open();

        Assert.Equal(1, s.GetInt("Gem"));
        Assert.True(log.Contains(LogLevel.Warning, "recovered from backup"));
    }

    [Fact]
    public void A_missing_file_starts_empty_with_an_info_line()
    {
        var (s, log) = Open();
        Assert.Empty(s.Keys);
        Assert.True(log.Contains(LogLevel.Info, "no file at"));
        // A first run has no file and no backup, which is a normal start and must not be reported
        // as an error.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Contents that make the whole file unusable. A file of zero bytes counts as corrupt, not as a
    /// first run, and both array cases fail because the root has to be an object. Compare
    /// HandEdited, where the root is fine and only single entries are lost.
    /// </summary>
    public static TheoryData<string, byte[]> BadContents => new()
    {
        { "garbage", [0x00, 0xFF, 0x13, 0x37, (byte)'x'] },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"Gem\":2") },
        { "empty", [] },
        { "ints not an object", Encoding.UTF8.GetBytes("[{\"ints\":1}]") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
    };

    [Theory]
    [MemberData(nameof(BadContents))]
    public void A_corrupt_file_is_kept_aside_and_the_backup_is_loaded_and_preserved(string label, byte[] bad)
    {
        // The label only names the case in the test report; the discard keeps the parameter in
        // use.
        _ = label;
        SaveTwoGenerations();
        var goodBackup = File.ReadAllBytes(BakFile);
        File.WriteAllBytes(MainFile, bad);

        var (s, log) = Open();

        Assert.Equal(1, s.GetInt("Gem"));
        Assert.Equal("user-one", s.GetString("Palisade_UserId"));
        Assert.True(log.Contains(LogLevel.Error, MainFile));
        Assert.True(log.Contains(LogLevel.Warning, "recovered from backup"));
        // Exactly one set-aside copy is expected, and it must hold the bad bytes unchanged so that
        // they can still be examined.
        var aside = Assert.Single(AsideFiles(SettingsStore.FileName));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Log lines may name files and keys but not stored values, here the user id that came from
        // the backup.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("user-one", StringComparison.Ordinal));

        // The next save writes a fresh settings file and must not push anything over the good backup.
        s.SetInt("Gem", 3);
        Assert.True(s.Save());
        Assert.Equal(goodBackup, File.ReadAllBytes(BakFile));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        var (reopened, relog) = Open();
        Assert.Equal(3, reopened.GetInt("Gem"));
        // The recovery is over after one save: the reopened store finds a good main file and has
        // nothing but information to log.
        Assert.DoesNotContain(relog.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_usable_backup_the_store_starts_empty_loudly_and_keeps_the_bad_files(bool backupExists)
    {
        SaveTwoGenerations();
        File.WriteAllText(MainFile, "{ not json");
        if (backupExists)
        {
            // Cut off after the colon, so the backup fails to parse as well and there is nothing
            // left to recover from.
            File.WriteAllText(BakFile, "{\"ints\":");
        }
        else
        {
            File.Delete(BakFile);
        }

        var (s, log) = Open();

        Assert.Empty(s.Keys);
        // Losing all values takes one error line, which must also name the set-aside copy so that
        // a reader of the log can find the old data.
        var lost = Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("EMPTY settings", StringComparison.Ordinal));
        Assert.Contains(SettingsStore.FileName + ".corrupt-", lost.Message);
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(AsideFiles(SettingsStore.FileName))));
        if (backupExists)
        {
            Assert.Equal("{\"ints\":", File.ReadAllText(Assert.Single(AsideFiles(SettingsStore.FileName + ".bak"))));
        }
        // Both bad files were moved and not copied, so their usual names are free for the next
        // save.
        Assert.False(File.Exists(MainFile));
        Assert.False(File.Exists(BakFile));
    }

    [Fact]
    public void A_leftover_temp_file_from_an_interrupted_save_is_dropped_and_the_file_kept()
    {
        SaveTwoGenerations();
        // The planted 99 and the 2 and 1 from the setup are three different numbers, so reading 2
        // below proves that neither the temporary file nor the backup was used.
        File.WriteAllText(MainFile + ".tmp", "{\"ints\":{\"Gem\":99");

        var (s, log) = Open();

        Assert.Equal(2, s.GetInt("Gem"));
        Assert.False(File.Exists(MainFile + ".tmp"));
        Assert.True(log.Contains(LogLevel.Warning, "unfinished save"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_values_stay_in_memory_for_the_next_try()
    {
        var blocker = Path.Combine(dir.FullName, "not-a-folder");
        // An ordinary file stands where the data folder should be, so nothing can be created
        // beneath it and the save is bound to fail.
        File.WriteAllText(blocker, "x");
        var log = new MemoryLogSink();
        var s = new SettingsStore(new Log(log), blocker);
        s.SetString("token", "secret-value");

        Assert.False(s.Save());

        Assert.True(log.Contains(LogLevel.Error, "could not be saved"));
        Assert.Equal("secret-value", s.GetString("token"));
        // The failure message must not quote the value that could not be written.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secret-value", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_the_store_is_memory_only()
    {
        var s = new SettingsStore(new Log(), null);
        s.SetInt("Gem", 5);
        // With no folder there is nothing to write, and that counts as success, so callers need no
        // special case for a store that lives in memory.
        Assert.True(s.Save());
        Assert.False(s.IsPersistent);
        Assert.Equal(5, s.GetInt("Gem"));
        Assert.Null(s.FilePath);
    }

    /// <summary>A hand-edited file: what it holds, the key read from it and its value (null: absent), the key the log must name, whether an entry is dropped.</summary>
    public static TheoryData<string, string, string, int?, string, bool> HandEdited => new()
    {
        { "text for a number", """{"version":1,"ints":{"Gem":"abc","Star":40}}""", "Star", 40, "Gem", true },
        { "a fraction", """{"version":1,"ints":{"Gem":12.5,"Star":40}}""", "Gem", null, "Gem", true },
        { "past 32 bits", """{"version":1,"ints":{"Gem":4294967296,"Star":40}}""", "Star", 40, "Gem", true },
        { "true for a number", """{"version":1,"ints":{"Gem":true,"Star":40}}""", "Star", 40, "Gem", true },
        { "a number for text", """{"version":1,"ints":{"Star":40},"strings":{"Palisade_UserId":7}}""", "Star", 40, "Palisade_UserId", true },
        { "a number as text", """{"version":1,"ints":{},"strings":{"Star":"500"}}""", "Star", 500, "Star", false },
        { "a list for a section", """{"version":1,"ints":[1,2],"strings":{"Palisade_UserId":"u"}}""", "Gem", null, "ints", true },
    };

    /// <summary>
    /// Each row damages one part of an otherwise valid file. Unlike a corrupt file, it is still
    /// used: the bad entry goes, its key is named in the log and the other entries stay.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandEdited))]
    public void A_wrong_typed_entry_is_dropped_with_its_key_and_the_rest_is_kept(string label, string json, string key, int? value, string named, bool dropped)
    {
        _ = label;
        SaveTwoGenerations();
        var goodBackup = File.ReadAllBytes(BakFile);
        File.WriteAllText(MainFile, json);

        var (s, log) = Open();

        // A null value in the row means the key must be absent, which shows as the default of -1.
        // The fraction 12.5 is such a case: it is dropped, not rounded to 12.
        Assert.Equal(value ?? -1, s.GetInt(key, -1));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{named}'", StringComparison.Ordinal)
            || l.Message.Contains($"\"{named}\"", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("EMPTY", StringComparison.Ordinal));

        // The partly read file must not push the last whole copy out of the backup.
        s.SetInt("Energy", 3);
        Assert.True(s.Save());
        // If an entry was dropped, the backup must keep its old bytes. The text "500" is converted
        // to 500 with nothing lost, so there the save replaces the backup as usual.
        Assert.Equal(dropped, goodBackup.SequenceEqual(File.ReadAllBytes(BakFile)));
        s.SetInt("Energy", 4);
        Assert.True(s.Save());
        var (reopened, _) = Open();
        Assert.Equal(value ?? -1, reopened.GetInt(key, -1));
        Assert.Equal(4, reopened.GetInt("Energy"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_and_unknown_sections_survive_a_save()
    {
        var text = """{"version":1,"ints":{"Gem":7},"strings":{},"cloud":{"slot":2,"tags":["a"]}}""";
        // The three leading bytes are the UTF-8 byte order mark that some editors put before the
        // text; the load has to skip them.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        var (s, log) = Open();
        Assert.Equal(7, s.GetInt("Gem"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        s.SetInt("Gem", 8);
        Assert.True(s.Save());

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(MainFile));
        Assert.Equal(8, doc.RootElement.GetProperty("ints").GetProperty("Gem").GetInt32());
        // The section unknown to the store must come back character for character, without new
        // spacing or a changed order.
        Assert.Equal("""{"slot":2,"tags":["a"]}""", doc.RootElement.GetProperty("cloud").GetRawText());
    }

    /// <summary>
    /// A version above 1 and a version that is not a number are treated alike: values can be read,
    /// but saving is refused so that data this code does not understand is not lost.
    /// </summary>
    [Theory]
    [InlineData("""{"version":2,"ints":{"Gem":7}}""")]
    [InlineData("""{"version":"next","ints":{"Gem":7}}""")]
    public void A_file_from_a_newer_version_is_read_but_never_overwritten(string text)
    {
        File.WriteAllText(MainFile, text);

        var (s, log) = Open();
        Assert.Equal(7, s.GetInt("Gem"));
        Assert.True(s.IsSaveBlocked);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("does not save", StringComparison.Ordinal));
        s.SetInt("Gem", 9);

        Assert.False(s.Save());
        Assert.Equal(text, File.ReadAllText(MainFile));
        // A refused save must not touch the backup either.
        Assert.False(File.Exists(BakFile));
    }

    [Fact]
    public void Writes_inside_a_commit_reach_the_disk_together_at_its_end()
    {
        SaveTwoGenerations();
        var (s, _) = Open();
        var before = File.ReadAllBytes(MainFile);

        using (s.BeginCommit())
        {
            s.SetInt("Gem", 10);
            // Inside a commit Save reports success although nothing is written yet; the write
            // happens when the outermost scope is disposed, with no further Save call.
            Assert.True(s.Save());
            using (s.BeginCommit())
            {
                s.SetInt("Star", 20);
                s.Save();
            }
            // Nested scopes commit with the outermost one.
            Assert.Equal(before, File.ReadAllBytes(MainFile));
        }

        var (reopened, _) = Open();
        Assert.Equal(10, reopened.GetInt("Gem"));
        Assert.Equal(20, reopened.GetInt("Star"));
        // The backup tells how many writes took place. One write pushes the old Gem 2 there, while
        // a second would have left 10.
        Assert.Equal(2, GemIn(BakFile));
    }
}
