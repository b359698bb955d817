using System.Globalization;
using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// "Reset progress": asked for in the settings, done at the next start before anything reads the store, so no
/// object still holding the old progress can write it back. The old file is copied aside first; only the
/// player's audio and window choices survive.
/// </summary>
public static class ProgressReset
{
    public const string pendingKey = "resetProgressPending";
    public const string backupPrefix = "settings.before-reset-";

    /// <summary>What a reset keeps: choices about the machine, not progress.</summary>
    public static readonly string[] keptKeys =
        ["isSoundOn", "isBackgroundMusicOn", AudioController.soundVolumeKey, AudioController.musicVolumeKey, "windowFullScreen", "windowWidth", "windowHeight"];

    /// <summary>What the confirmation names as lost.</summary>
    public const string lostText = "Levels and their stars, gems, energy, unit and skill upgrades, quests, rewards and the library";

    public static bool IsPending(World world) => world.Settings.GetInt(pendingKey, 0) == 1;

    public static void Request(World world)
    {
        world.Settings.SetInt(pendingKey, 1);
        world.Settings.Save();
        world.Log.Info("Progress: reset asked for; it is done when the game starts again");
    }

    /// <summary>At start: the asked-for reset, after a copy of the old file. Returns the copy's path (empty when there was no file), or null when nothing was reset.</summary>
    public static string? ApplyPending(World world)
    {
        var settings = world.Settings;
        if (!IsPending(world))
        {
            return null;
        }
        string? backup = null;
        if (settings.FilePath is { } file && File.Exists(file))
        {
            var stamp = world.Platform.Device.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            backup = Path.Combine(Path.GetDirectoryName(file)!, backupPrefix + stamp + ".json");
            try
            {
                File.Copy(file, backup, overwrite: false);
            }
            catch (IOException e)
            {
                // Without the copy nothing is reset: the progress stays, the request goes.
                world.Log.Error($"Progress: the old progress could not be copied to {backup} ({e.Message}); nothing is reset");
                settings.DeleteKey(pendingKey);
                settings.Save();
                return null;
            }
            catch (UnauthorizedAccessException e)
            {
                world.Log.Error($"Progress: the old progress could not be copied to {backup} ({e.Message}); nothing is reset");
                settings.DeleteKey(pendingKey);
                settings.Save();
                return null;
            }
        }
        var kept = keptKeys.Where(settings.HasKey).ToDictionary(k => k, k => settings.GetInt(k), StringComparer.Ordinal);
        settings.DeleteAll();
        foreach (var (key, value) in kept)
        {
            settings.SetInt(key, value);
        }
        settings.Save();
        world.Log.Info(backup is null ? "Progress: reset (there was no stored progress)" : $"Progress: reset; the old progress is kept in {backup}");
        return backup ?? "";
    }
}
