/*
 * Checks camera shake, fills and spawned effects, then music and sound switches, then polled
 * timers and coloured log lines, all against a live test world. Every test builds its own
 * CoreFixture, and time moves on only through Step, Steps or RunFor, so an assertion placed before
 * a step sees what a call did at once and one after it sees what the update did. The controllers
 * are reached through the static Master slots. A TimeScale of 0 stops game time while steps go on,
 * which separates effects that ignore a pause from those that halt with it.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Tests.Support;

namespace Palisade.Game.Tests;

public class EffectControllerTests
{
    /// <summary>
    /// The last argument scales the loss during a pause: 0.02 * 1.5 = 0.03 a step, so 0.3 falls to
    /// 0.27 after one step and needs nine more to run out. Twenty steps leave a margin, and the
    /// exact comparison with 0 shows that the time is clamped, not left slightly negative.
    /// </summary>
    [Fact]
    public void Shake_during_a_pause_runs_down_by_two_hundredths_times_the_factor_per_step()
    {
        using var f = new CoreFixture();
        var camera = f.World.Spawn(new GameObject("Cam").With(new Camera())).GetComponent<Camera>()!;
        Master.Gameplay = f.World.Spawn(new GameObject("Gameplay").With(new GameplayController { camera = camera })).GetComponent<GameplayController>();
        f.World.Step();
        f.World.Time.TimeScale = 0;
        Master.Effect!.ShakeCamera(1, 0.3f, 3, 1.5f);
        f.World.Step();
        Assert.Equal(0.3f - 0.03f, Master.Effect.shakeTime, 5);
        Assert.NotEqual(Vector3.Zero, camera.Transform.LocalPosition);
        Assert.InRange(camera.Transform.LocalPosition.Length(), 0, 3);
        f.World.Steps(20);
        Assert.Equal(0, Master.Effect.shakeTime);
    }

    [Fact]
    public void Shake_in_game_time_follows_the_step_and_a_new_shake_replaces_the_old()
    {
        using var f = new CoreFixture();
        f.World.Step();
        Master.Effect!.ShakeCamera(7, 1f, 3, 1); // no camera chosen: the time still runs down
        f.World.RunFor(0.5);
        Assert.Equal(0.5f, Master.Effect.shakeTime, 2);
        // The new shake is shorter than the 0.5 s still left, so keeping the longer of the two, or
        // adding them, would fail here.
        Master.Effect.ShakeCamera(1, 0.1f, 1, 1);
        Assert.Equal(0.1f, Master.Effect.shakeTime);
    }

    /// <summary>
    /// Direction decides the target: with start above end the fill goes on to 0, while a rising
    /// fill stops at its end. The 3 s run is six times the duration, which gives a wrongly repeated
    /// callback time to show up in the count.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0f)] // a decreasing fill runs to 0 whatever its end
    [InlineData(0f, 1f, 1f)]
    public void Fill_runs_to_its_end_and_completes_once(float start, float end, float final)
    {
        using var f = new CoreFixture();
        var image = f.World.Spawn(new GameObject("Overlay").With(new UiTexture())).GetComponent<UiTexture>()!;
        var done = 0;
        Master.Effect!.Fill(image, 0.5f, start, end, () => done++);
        Assert.Equal(start, image.FillAmount);
        f.World.RunFor(3);
        Assert.Equal(final, image.FillAmount, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fill_takes_twenty_five_times_time_steps_of_two_hundredths_and_halts_while_paused()
    {
        using var f = new CoreFixture();
        var image = f.World.Spawn(new GameObject("Overlay").With(new UiTexture())).GetComponent<UiTexture>()!;
        var done = false;
        // At two steps a wait, 25 waits take 50 steps, about 0.83 s for a nominal 1 s. Stopping at
        // 49 leaves one step to go, so any progress during the 100 paused steps would complete the
        // fill too early.
        Master.Effect!.Fill(image, 1f, 1, 0, () => done = true);
        // 25 waits, each ending on the first step at or after 0.02 s: two steps each at 60 Hz.
        f.World.Steps(49);
        Assert.False(done);
        f.World.Time.TimeScale = 0;
        f.World.Steps(100);
        Assert.False(done);
        f.World.Time.TimeScale = 1;
        f.World.Steps(1);
        Assert.True(done);
    }

    [Fact]
    public void CreateEffect_puts_the_effect_under_the_effect_root_and_destroys_it_later()
    {
        using var f = new CoreFixture();
        // The template object is named differently from the root expected below, so that name has
        // to come from the code that creates the root.
        f.World.Assets.RegisterTemplate("Prefabs/UI/Effect Root", () => new GameObject("EffectRootTemplate"));
        f.World.Assets.RegisterTemplate("Prefabs/Effects/Effect_Star", () => new GameObject("Effect_Star"));
        var effect = Master.Effect!.CreateEffect("Effect_Star", new Vector3(5, 6, 0), 2f)!;
        Assert.Equal("Effect Root", effect.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(5, 6, 0), effect.Transform.LocalPosition);
        // 1.9 s falls just short of the 2 s lifetime and the further 0.2 s takes it just past.
        f.World.RunFor(1.9);
        Assert.False(effect.IsDestroyed);
        f.World.RunFor(0.2);
        Assert.True(effect.IsDestroyed);
        Assert.Null(Master.Effect.CreateEffect("Nope", Vector3.Zero, 1));
    }
}

public class AudioControllerTests
{
    /// <summary>
    /// Takes the path without its extension, as the asset code names clips. Call it before playing
    /// the clip, and choose a length that outlasts the test's run if the sound must still be
    /// playing later.
    /// </summary>
    private static void AddClip(CoreFixture f, string path, double seconds = 1)
    {
        var file = Path.Combine(f.AssetsRoot, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        WavFile.WritePcm16(file, 8000, seconds);
    }

    [Fact]
    public void Music_without_restart_is_left_alone_and_with_restart_starts_again()
    {
        using var f = new CoreFixture();
        AddClip(f, "Audios/Musics/bg_menu", 30);
        var audio = Master.Audio!;
        audio.PlayBackgroundMusic("bg_menu", -1, false);
        var backend = (NullAudioBackend)f.World.Audio.Backend;
        Assert.Equal(1, backend.StartedCount);
        // One second into a 30 s clip the music is still playing, so the next call must recognise
        // it and leave the start count at 1.
        f.World.RunFor(1);
        audio.PlayBackgroundMusic("bg_menu", -1, false);
        Assert.Equal(1, backend.StartedCount);
        audio.PlayBackgroundMusic("bg_menu", 0.5f, true);
        Assert.Equal(2, backend.StartedCount);
        Assert.Equal(0.5f, audio.audioSource_Background!.Volume);
        Assert.True(audio.audioSource_Background.Loop);
    }

    [Fact]
    public void Missing_sound_plays_nothing_and_logs_at_most_a_warning()
    {
        using var f = new CoreFixture();
        Master.Audio!.PlaySound("snd_nothing_here");
        Master.Audio.PlayBackgroundMusic("bg_nothing_here");
        Assert.Equal(0, ((NullAudioBackend)f.World.Audio.Backend).StartedCount);
        // Only errors that mention the missing names count, so unrelated log lines can't fail the
        // test. The sound must also leave a warning; the music is merely barred from logging an
        // error.
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("nothing_here", StringComparison.Ordinal));
        Assert.True(f.Log.Contains(LogLevel.Warning, "snd_nothing_here"));
    }

    [Fact]
    public void Turning_sound_off_mutes_playing_sounds_at_the_next_step_and_is_stored()
    {
        using var f = new CoreFixture();
        AddClip(f, "Audios/Sounds/snd_click", 5);
        var audio = Master.Audio!;
        audio.PlaySound("snd_click", 0.3f);
        f.World.Step();
        audio.TurnOffSound();
        // The switch is stored at once but reaches the audio source during the next step, so Mute
        // is still false here.
        Assert.False(audio.audioSource_OneShot!.Mute);
        f.World.Step();
        Assert.True(audio.audioSource_OneShot.Mute);
        // The fallback of 1 means "on", so reading 0 proves that the value was written.
        Assert.Equal(0, f.World.Settings.GetInt("isSoundOn", 1));
        audio.ToggleBackgroundMusic();
        Assert.Equal(0, f.World.Settings.GetInt("isBackgroundMusicOn", 1));
        // Assigning the field doesn't touch the stored setting, so ReadSetting brings back the 0
        // saved by TurnOffSound.
        audio.isSoundOn = true;
        audio.ReadSetting();
        Assert.False(audio.isSoundOn);
    }

    [Fact]
    public void Switches_default_to_on()
    {
        using var f = new CoreFixture();
        Assert.True(Master.Audio!.isSoundOn);
        Assert.True(Master.Audio.isBackgroundMusicOn);
    }
}

public class TimerTests
{
    /// <summary>
    /// Reading IsNextTime while it is due also rearms the timer, so a second read in the same step
    /// gives false. The &amp;&amp; keeps that second read to steps where the first was true. The
    /// loop covers 301 steps, just over 5 s, and each interval may end a step late, hence 4 or 5.
    /// </summary>
    [Fact]
    public void Interval_timer_is_due_about_once_per_interval_and_never_twice_a_step()
    {
        using var f = new CoreFixture();
        var timer = new IntervalTime(1);
        var due = 0;
        for (var i = 0; i < 60 * 5 + 1; i++)
        {
            f.World.Step();
            var first = timer.IsNextTime;
            Assert.False(first && timer.IsNextTime);
            due += first ? 1 : 0;
        }
        Assert.InRange(due, 4, 5);
        timer.ForceNextTime();
        Assert.True(timer.IsNextTime);
    }

    [Fact]
    public void High_interval_timer_carries_lateness_over()
    {
        using var f = new CoreFixture();
        var timer = new HighIntervalTime(1);
        Assert.True(timer.IsNextTime); // first query is due
        f.World.RunFor(1.3);
        Assert.True(timer.IsNextTime);
        // The query comes 0.3 s late, and the next due time is counted from the missed one: 1 -
        // 0.3 = 0.7 s from now.
        Assert.Equal(Time.GameTime + 0.7f, timer.nextTime, 3);
    }

    [Fact]
    public void Paused_game_makes_no_timer_due_and_random_timer_stays_due_until_rearmed()
    {
        using var f = new CoreFixture();
        var interval = new IntervalTime(0.1f);
        var random = new IntervalRandomTime(0.5f, 1f);
        f.World.Time.TimeScale = 0;
        f.World.RunFor(5);
        Assert.False(interval.IsNextTime);
        f.World.Time.TimeScale = 1;
        f.World.Step();
        // Unlike the interval timer, reading this one doesn't rearm it; only RandomNextTime picks
        // a new time, between x and y seconds ahead.
        Assert.True(random.IsNextTime);
        Assert.True(random.IsNextTime);
        random.RandomNextTime();
        Assert.InRange(random.nextTime - Time.GameTime, 0.5f, 1f);
        Assert.False(random.IsNextTime);
        Assert.Equal(0.5f, random.x);
        Assert.Equal(1f, random.y);
    }

    [Fact]
    public void Colour_helpers_keep_the_markup_verbatim()
    {
        using var f = new CoreFixture();
        DebugLog.Red("stop");
        // HttpWarning supplies the opening yellow tag and End the closing one, so the caller has
        // to add both.
        DebugLog.LogWarning(DebugLog.HttpWarning + "slow" + DebugLog.End);
        Assert.True(f.Log.Contains(LogLevel.Info, "<color=red>stop</color>"));
        Assert.True(f.Log.Contains(LogLevel.Warning, "<color=yellow>slow</color>"));
    }
}
