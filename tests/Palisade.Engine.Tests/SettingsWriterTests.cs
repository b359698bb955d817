/*
 * Checks saves that a world hands to a background writer, where Save only marks a commit and the
 * end of a step passes it on. Tests change values, step the world, and call Flush to wait for the
 * writer before they look at the folder, since without the wait the file checks would race with
 * it. OnDisk then reads the result through a separate store, so values still held in the world's
 * memory cannot pass for saved ones.
 */
namespace Palisade.Engine.Tests;

/// <summary>Saves handed to the writer thread: one commit a step, the latest values, nothing lost at the moments that wait.</summary>
public sealed class SettingsWriterTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("palisade-writer-");
    private readonly MemoryLogSink log = new();

    public void Dispose() => dir.Delete(recursive: true);

    private string MainFile => Path.Combine(dir.FullName, SettingsStore.FileName);

    private World NewWorld() => new(new WorldOptions { DataDir = dir.FullName, LogSinks = [log], BackgroundSaves = true });

    /// <summary>
    /// Uses a log of its own to keep the reader's lines out of the log under test, and returns -1
    /// when the key or the file is missing.
    /// </summary>
    private int OnDisk(string key) => new SettingsStore(new Log(new MemoryLogSink()), dir.FullName).GetInt(key, -1);

    [Fact]
    public void The_saves_of_one_step_are_one_commit_of_the_latest_values()
    {
        var world = NewWorld();
        world.Settings.SetInt("Gem", 1);
        world.Settings.Save();
        world.Settings.SetInt("Gem", 2);
        world.Settings.Save();
        Assert.False(File.Exists(MainFile)); // nothing on disk before the step ends

        world.Step();
        Assert.True(world.Settings.Flush());
        Assert.Equal(2, OnDisk("Gem"));
        // One write: a second one would have pushed the first into the backup.
        Assert.False(File.Exists(MainFile + ".bak"));

        world.Settings.SetInt("Gem", 3);
        world.Settings.Save();
        world.Step();
        Assert.True(world.Settings.Flush());
        Assert.Equal(3, OnDisk("Gem"));
        // The backup now holds the first commit. The search text includes the space after the
        // colon, so it depends on how the store formats its JSON.
        Assert.Contains("\"Gem\": 2", File.ReadAllText(MainFile + ".bak"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("scene")]
    public void Pause_quit_and_a_scene_change_put_what_was_saved_on_disk_without_another_step(string moment)
    {
        var world = NewWorld();
        world.Assets.RegisterScene("Next", () => []);
        for (var i = 1; i <= 40; i++)
        {
            world.Settings.SetInt("Gem", i);
            world.Settings.Save();
            if (i < 40)
            {
                world.Step(); // a stream of commits; the last save has no step after it
            }
        }
        // None of these calls is followed by Flush or Step, so each has to wait for the writer
        // itself. Reading 39 or less below would mean the last save was left behind.
        switch (moment)
        {
            case "pause":
                world.NotifyApplicationPause(true);
                break;
            case "quit":
                world.NotifyApplicationQuit();
                break;
            default:
                world.LoadSceneNow("Next");
                break;
        }
        Assert.Equal(40, OnDisk("Gem"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_half_done_action_stays_in_memory_until_its_scope_ends()
    {
        var world = NewWorld();
        var scope = world.Settings.BeginCommit();
        world.Settings.SetInt("Gem", 5);
        world.Settings.Save();
        world.Step();
        // Neither a step nor a flush may write while the scope is open, or a crash could leave Gem
        // paid without Star on disk.
        world.Settings.Flush();
        Assert.False(File.Exists(MainFile));

        world.Settings.SetInt("Star", 7);
        scope.Dispose();
        world.Step();
        world.Settings.Flush();
        Assert.Equal((5, 7), (OnDisk("Gem"), OnDisk("Star")));
    }

    [Fact]
    public void A_failed_write_is_logged_once_and_written_when_the_disk_takes_it_again()
    {
        var world = NewWorld();
        // A folder where the temporary file goes: every write fails until it is gone.
        var blocker = Directory.CreateDirectory(MainFile + ".tmp");
        for (var i = 1; i <= 3; i++)
        {
            world.Settings.SetInt("Gem", i);
            world.Settings.Save();
            world.Step();
            Assert.False(world.Settings.Flush());
        }
        // Three writes failed, but the same trouble is reported in one line instead of one per
        // step.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved", StringComparison.Ordinal));
        Assert.False(File.Exists(MainFile));
        Assert.Equal(3, world.Settings.GetInt("Gem"));

        blocker.Delete();
        Assert.True(world.Settings.Flush()); // tried again without waiting for another save
        Assert.Equal(3, OnDisk("Gem"));
        // The return to normal is logged too, so the earlier error does not stand as the last
        // word.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved to", StringComparison.Ordinal));
    }
}
