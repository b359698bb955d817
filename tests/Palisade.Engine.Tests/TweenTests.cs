/*
 * Checks tweens, easing curves and pulse components by stepping a world with a manual clock. Setup
 * supplies a world and one object at the origin; a test starts tweens on it, advances time and
 * compares positions, colours and callback counts. A step lasts one sixtieth of a second, so 30
 * steps are half a second and expected values can be worked out by hand. Tweens are started
 * through static calls that act on the current world, so Setup has to come first.
 */
using System.Numerics;

namespace Palisade.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// The smallest possible colour target, so that colour tweens and pulses can be checked without
    /// anything being drawn.
    /// </summary>
    private sealed class Tinted : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    private static (World World, MemoryLogSink Log, GameObject Go) Setup()
    {
        var (world, log) = TestWorld.Create();
        var go = world.Spawn(new GameObject("Mover"));
        return (world, log, go);
    }

    [Fact]
    public void Linear_move_is_halfway_at_half_time_and_exactly_there_at_the_end()
    {
        var (world, _, go) = Setup();
        var tween = Tween.Move(go, new Vector3(10, -4, 0), 1f).SetEase(Ease.Linear);
        // Half of the one second has passed, so X is 10 * 0.5 = 5 and Y is -4 * 0.5 = -2.
        world.Steps(30);
        Assert.Equal(5f, go.Transform.Position.X, 3);
        Assert.Equal(-2f, go.Transform.Position.Y, 3);
        Assert.True(tween.IsActive);
        world.Steps(30);
        // Compared without tolerance: the last step must set the end value itself and not a sum of
        // rounded parts.
        Assert.Equal(new Vector3(10, -4, 0), go.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Real_time_tween_completes_at_time_scale_zero_while_a_game_time_one_waits()
    {
        var (world, _, go) = Setup();
        var other = world.Spawn(new GameObject("Other"));
        // Game time stands still from here on, and only the tween marked as real time may advance.
        world.Time.TimeScale = 0;
        bool realDone = false, gameDone = false;
        Tween.LocalMove(go, new Vector3(1, 0, 0), 0.5f).SetRealTime().OnComplete(() => realDone = true);
        Tween.LocalMove(other, new Vector3(1, 0, 0), 0.5f).OnComplete(() => gameDone = true);
        world.RunFor(1);
        Assert.True(realDone);
        Assert.Equal(1f, go.Transform.LocalPosition.X);
        Assert.False(gameDone);
        Assert.Equal(0f, other.Transform.LocalPosition.X);

        // At double speed a quarter of a second of real time gives the waiting tween the 0.5
        // seconds of game time it needs.
        world.Time.TimeScale = 2;
        world.RunFor(0.25);
        Assert.True(gameDone);
    }

    [Fact]
    public void Ping_pong_goes_out_and_back_then_completes_at_the_start()
    {
        var (world, _, go) = Setup();
        var completions = 0;
        // Each direction counts as one loop, so two loops take two seconds and end back at 0.
        var tween = Tween.LocalMoveX(go, 100, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong).OnComplete(() => completions++);
        world.RunFor(1);
        Assert.Equal(100f, go.Transform.LocalPosition.X, 2);
        world.RunFor(0.5);
        // After 1.5 seconds the way back is half done, hence 50.
        Assert.Equal(50f, go.Transform.LocalPosition.X, 2);
        Assert.True(tween.IsActive);
        world.RunFor(0.5);
        Assert.Equal(0f, go.Transform.LocalPosition.X, 2);
        Assert.Equal(1, completions);
        Assert.Equal(2, tween.CompletedLoops);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_and_endless_loops_never_complete()
    {
        var (world, _, go) = Setup();
        var done = false;
        Tween.LocalMoveX(go, 60, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done = true);
        // The second loop is a quarter done, so X is 60 * 0.25 = 15; a count of -1 means no end.
        world.RunFor(1.25);
        Assert.Equal(15f, go.Transform.LocalPosition.X, 2);
        world.RunFor(30);
        Assert.False(done);
    }

    [Fact]
    public void Completion_runs_once_and_never_after_a_kill()
    {
        var (world, _, go) = Setup();
        var a = 0;
        var b = 0;
        Tween.Scale(go, 2f, 0.2f).OnComplete(() => a++);
        var killed = Tween.LocalMoveY(go, 5, 0.2f).OnComplete(() => b++);
        // One step lets the tween begin, so the kill hits a running tween and not one that is
        // still waiting to start.
        world.Step();
        killed.Kill();
        world.RunFor(1);
        Assert.Equal(1, a);
        Assert.Equal(0, b);
        // A single scale number applies to X and Y only; Z keeps its 1.
        Assert.Equal(new Vector3(2, 2, 1), go.Transform.LocalScale);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes()
    {
        var (world, _, go) = Setup();
        var done = 0;
        var t = Tween.LocalMoveX(go, 8, 5f).OnComplete(() => done++);
        world.Step();
        t.Kill(complete: true);
        // Runs past the five seconds the tween would have taken, to show that its natural end does
        // not complete it a second time.
        world.RunFor(6);
        Assert.Equal(8f, go.Transform.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tween_dies_silently_with_its_target()
    {
        var (world, log, go) = Setup();
        var done = false;
        var t = Tween.Move(go, new Vector3(3, 3, 0), 1f).OnComplete(() => done = true);
        world.RunFor(0.3);
        // Losing the target is neither a completion nor an error: the tween just stops being
        // active and its callback does not run.
        GameObject.Destroy(go);
        world.RunFor(1);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.False(done);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Removing_another_component_does_not_stop_the_object_tween_but_destroying_the_driven_one_does()
    {
        var (world, _, go) = Setup();
        var extra = go.AddComponent(new Tinted());
        var tinted = go.AddComponent(new Tinted());
        var move = Tween.LocalMoveX(go, 10, 1f);
        var fade = Tween.Alpha(tinted, 0f, 1f);
        // The move drives the object's transform, so removing some component must leave it alone,
        // while the fade lives only as long as the component it drives.
        GameObject.Destroy(extra);
        world.Step();
        Assert.True(move.IsActive);
        GameObject.Destroy(tinted);
        world.Step();
        Assert.True(move.IsActive);
        Assert.False(fade.IsActive);
    }

    [Fact]
    public void Delay_holds_the_start_and_start_values_are_read_after_it()
    {
        var (world, _, go) = Setup();
        Tween.LocalMoveX(go, 10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        world.RunFor(0.25);
        // The move happens during the delay. The tween reads its start when the delay ends, so it
        // runs from 4 to 10 and stands at 4 + 6 * 0.5 = 7 halfway through.
        go.Transform.LocalPosition = new Vector3(4, 0, 0);
        world.RunFor(0.25);
        Assert.Equal(4f, go.Transform.LocalPosition.X, 3);
        world.RunFor(0.5);
        Assert.Equal(7f, go.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Alpha_fades_only_the_alpha_of_a_colour_target_and_colour_to_blends_all_channels()
    {
        var (world, _, go) = Setup();
        var tint = go.AddComponent(new Tinted { Color = new Color(0.2f, 0.4f, 0.6f, 1f) });
        Tween.Alpha(tint, 0f, 1f).SetEase(Ease.Linear);
        world.RunFor(0.5);
        Assert.Equal(0.5f, tint.Color.A, 3);
        Assert.Equal(0.4f, tint.Color.G, 5);

        var other = world.Spawn(new GameObject("Other"));
        var tint2 = other.AddComponent(new Tinted { Color = Color.Black });
        Tween.ColorTo(tint2, new Color(1, 1, 1, 0), 1f).SetEase(Ease.Linear);
        world.RunFor(0.5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f).R, tint2.Color.R, 3);
        // Black starts opaque, so alpha goes from 1 to 0 and is at 0.5 here, just as red is on its
        // way up.
        Assert.Equal(0.5f, tint2.Color.A, 3);
    }

    [Fact]
    public void Alpha_on_an_object_drives_its_panel_and_warns_when_there_is_nothing_to_fade()
    {
        var (world, log, go) = Setup();
        var panel = go.AddComponent(new UiPanel { Alpha = 0 });
        Tween.Alpha(go, 1f, 0.5f).SetRealTime();
        world.Time.TimeScale = 0;
        world.RunFor(0.5);
        Assert.Equal(1f, panel.Alpha);

        var bare = world.Spawn(new GameObject("Bare"));
        // There is nothing to fade, yet a tween object still comes back, so calls chained to it
        // work; it is inactive from the start.
        var t = Tween.Alpha(bare, 0f, 1f).OnComplete(() => { });
        Assert.False(t.IsActive);
        Assert.True(log.Contains(LogLevel.Warning, "'Bare'"));
    }

    [Fact]
    public void Value_tween_feeds_numbers_and_dies_with_a_bound_target()
    {
        var (world, _, go) = Setup();
        var seen = new List<float>();
        Tween.Value(10, 20, 0.5f, seen.Add).SetEase(Ease.Linear);
        // A value tween has no object of its own. SetTarget ties its life to one, so it ends when
        // that object is destroyed.
        var bound = Tween.Value(0, 1, 1f, _ => { }).SetTarget(go);
        world.RunFor(0.5);
        // Half a second is 30 steps with one call each. Index 14 is the 15th step, which gives 10
        // + 10 * 15 / 30 = 15.
        Assert.Equal(30, seen.Count);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(15f, seen[14], 3);
        GameObject.Destroy(go);
        world.Step();
        Assert.False(bound.IsActive);
    }

    [Fact]
    public void KillAll_stops_every_tween_of_an_object_only()
    {
        var (world, _, go) = Setup();
        var other = world.Spawn(new GameObject("Other"));
        Tween.LocalMoveX(go, 5, 1);
        Tween.Scale(go, 3, 1);
        var keep = Tween.LocalMoveX(other, 5, 1);
        // The return value is the number of tweens stopped. No step has run yet, so the object is
        // still at 0 afterwards.
        Assert.Equal(2, Tween.KillAll(go));
        world.RunFor(0.5);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        Assert.True(keep.IsActive);
        Assert.Empty(world.Tweens.TweensOf(go));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_keep_running()
    {
        var (world, log, go) = Setup();
        // The exception has to be caught around the callback, or it would end the step and take
        // the second tween with it.
        Tween.LocalMoveX(go, 1, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = Tween.LocalMoveY(go, 1, 0.5f);
        world.RunFor(0.5);
        Assert.True(other.IsComplete);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void A_tween_started_from_a_completion_continues_from_where_the_first_ended()
    {
        var (world, _, go) = Setup();
        // The inner tween is created when the first one ends and reads its start then, so it
        // begins at 10 and is back at 5 after a quarter of a second.
        Tween.LocalMoveX(go, 10, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => Tween.LocalMoveX(go, 0, 0.5f).SetEase(Ease.Linear));
        world.RunFor(0.5);
        Assert.Equal(10f, go.Transform.LocalPosition.X);
        world.RunFor(0.25);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void Zero_or_bad_durations_complete_on_the_next_step_with_the_end_value()
    {
        var (world, log, go) = Setup();
        var done = 0;
        Tween.LocalMoveX(go, 3, 0).OnComplete(() => done++);
        // A duration that is not a number is handled like zero and also leaves a warning.
        Tween.LocalMoveY(go, 4, float.NaN).OnComplete(() => done++);
        world.Step();
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.LocalPosition);
        Assert.Equal(2, done);
        Assert.True(log.Contains(LogLevel.Warning, "NaN"));
    }

    /// <summary>
    /// Takes the cases from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just before the end the curve must already be near 1, which catches a formula that only
        // gets there because the end point is handled separately.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
    }

    /// <summary>
    /// Worked by hand: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and OutQuint at 0.5 is 1 - 0.5
    /// to the fifth power = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Results outside 0 to 1 are intended for these curves, so Evaluate must not clamp them.
    /// </summary>
    [Fact]
    public void Back_eases_overshoot_their_range()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void Pulses_swing_while_enabled_and_stop_when_disabled()
    {
        var (world, _, go) = Setup();
        var tint = go.AddComponent(new Tinted());
        // Both pulses are added disabled, so the first half second must leave the tint untouched.
        var colour = go.AddComponent(new ColorPulse { From = Color.White, To = Color.Red, Duration = 0.5f, Enabled = false });
        var scale = go.AddComponent(new ScalePulse { From = Vector3.One, To = new Vector3(2, 2, 1), Duration = 0.5f, Enabled = false });
        world.RunFor(0.5);
        Assert.Equal(Color.White, tint.Color);

        colour.Enabled = true;
        scale.Enabled = true;
        world.RunFor(0.5);
        Assert.Equal(Color.Red.G, tint.Color.G, 3);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        // Duration covers one direction: 0.5 seconds to reach To and another 0.5 to return to
        // From.
        world.RunFor(0.5);
        Assert.Equal(1f, tint.Color.G, 3);

        colour.Enabled = false;
        scale.Enabled = false;
        // Disabling freezes the current values; it does not put back those from before the pulse.
        var frozen = (tint.Color, go.Transform.LocalScale);
        world.RunFor(0.3);
        Assert.Equal(frozen, (tint.Color, go.Transform.LocalScale));
    }
}
