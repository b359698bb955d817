/*
 * Tests the helpers gathered on Master: value growth, delayed actions, frame animations, the slots
 * that hold shared controllers, and lookups of children and templates. CoreFixture supplies a
 * world that normally already holds the persistent objects, and time moves only when a test steps
 * it, at 60 steps per second. Delayed actions and animations run on a host behaviour, or on the
 * master when none is given, so their lifetime follows that object. GrowthFormulaTests needs no
 * world and compares the growth formula with a plain loop, down to the bits of the result.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

public class MasterTests
{
    /// <summary>
    /// An empty behaviour that serves only as the owner of delayed actions and animations.
    /// </summary>
    private sealed class Host : Behaviour;

    /// <summary>
    /// Each time adds the percentage of the current value, and only the end result is rounded to
    /// one decimal. For 100, 5 times and 10 percent the value reaches about 161.051, which is
    /// 1610.51 tenths, rounds to 1611 and gives 161.1. The comparison has no tolerance, so a change
    /// to double precision or to the rounding mode can show up here.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 3.5f, 10.0f)]
    [InlineData(10f, 1, 3.5f, 10.4f)] // 103.5 rounds to the even 104
    [InlineData(10f, 2, 3.5f, 10.7f)]
    [InlineData(15f, 1, 3.5f, 15.5f)]
    [InlineData(1f, 1, 5f, 1.0f)] // 10.5 rounds to the even 10
    [InlineData(100f, 5, 10f, 161.1f)]
    [InlineData(7.25f, 0, 5f, 7.2f)] // no growth, still rounded half to even
    [InlineData(10f, -3, 50f, 10.0f)] // negative times: no growth
    [InlineData(100f, 9, 20f, 516.0f)]
    [InlineData(50f, 30, 3.5f, 140.3f)]
    [InlineData(1000f, 100, 1f, 2704.8f)]
    [InlineData(200f, 10, 100f, 204800f)]
    public void IncreaseValues_compounds_in_single_precision_and_rounds_half_to_even(float value, int times, float percent, float expected)
    {
        Assert.Equal(expected, Master.IncreaseValues(value, times, percent));
    }

    /// <summary>
    /// Half a second is 30 steps at normal speed and 15 at double speed. The action must still be
    /// waiting one step before the end and must run on the next, which pins the exact step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(2f, 0.5f, 15)]
    public void WaitAndDo_in_game_time_follows_the_speed(float scale, float seconds, int steps)
    {
        using var f = new CoreFixture();
        f.World.Time.TimeScale = scale;
        var ran = 0;
        Master.WaitAndDo(seconds, () => ran++);
        f.World.Steps(steps - 1);
        Assert.Equal(0, ran);
        f.World.Step();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// While the game is paused only the real-time action runs. The other one is held, not dropped:
    /// a further 0.25 seconds at normal speed is enough for its 0.2 second wait.
    /// </summary>
    [Fact]
    public void WaitAndDo_never_runs_while_paused_unless_in_real_time()
    {
        using var f = new CoreFixture();
        f.World.Time.TimeScale = 0;
        bool game = false, real = false;
        Master.WaitAndDo(0.2f, () => game = true);
        Master.WaitAndDo(0.2f, () => real = true, null, isRunWithoutTimeScale: true);
        f.World.RunFor(1);
        Assert.False(game);
        Assert.True(real);
        f.World.Time.TimeScale = 1;
        f.World.RunFor(0.25);
        Assert.True(game);
    }

    /// <summary>
    /// Destroying the host and stopping its routines must both cancel the pending actions,
    /// including the real-time one.
    /// </summary>
    [Theory]
    [InlineData("destroy host")]
    [InlineData("stop routines")]
    public void WaitAndDo_is_dropped_with_its_host(string how)
    {
        using var f = new CoreFixture();
        var host = f.World.Spawn(new GameObject("Host").With(new Host())).GetComponent<Host>()!;
        bool game = false, real = false;
        Master.WaitAndDo(0.5f, () => game = true, host);
        Master.WaitAndDo(0.5f, () => real = true, host, true);
        // A tenth of a second is less than the 0.5 second wait, so both actions are still pending
        // when the host goes. The two seconds that follow would be plenty for either to run.
        f.World.RunFor(0.1);
        if (how == "destroy host")
        {
            GameObject.Destroy(host.GameObject);
        }
        else
        {
            host.StopAllRoutines();
        }
        f.World.RunFor(2);
        Assert.False(game);
        Assert.False(real);
    }

    /// <summary>
    /// With the persistent objects left out there is no master to fall back on, so the call has
    /// nothing to run on. It must then do nothing, without throwing.
    /// </summary>
    [Fact]
    public void WaitAndDo_without_host_or_master_schedules_nothing()
    {
        using var f = new CoreFixture(withPersistentObjects: false);
        var ran = false;
        Master.WaitAndDo(0.1f, () => ran = true);
        f.World.RunFor(1);
        Assert.False(ran);
    }

    /// <summary>
    /// The frames are registered out of order, and "10" would come before "2" if the names were
    /// sorted as text. The start value of -1 plays the whole folder.
    /// </summary>
    [Fact]
    public void PlayAnimation_shows_frames_in_integer_order_then_completes_once()
    {
        using var f = new CoreFixture();
        f.AddFrames("Anim", "10", "2", "0", "1");
        var renderer = f.World.Spawn(new GameObject("Img").With(new SpriteRenderer())).GetComponent<SpriteRenderer>()!;
        var shown = new List<string>();
        var done = 0;
        f.World.Spawn(new GameObject("Watcher").With(new Watcher(renderer, shown)));
        Master.PlayAnimation(renderer, "Anim", -1, 0, 0.1f, false, () => done++);
        f.World.RunFor(1);
        Assert.Equal(["0", "1", "2", "10"], shown);
        Assert.Equal(1, done);
    }

    [Fact]
    public void PlayAnimation_range_loops_and_a_new_animation_on_the_host_cancels_the_old_one()
    {
        using var f = new CoreFixture();
        f.AddFrames("Anim", "0", "1", "2", "3", "4");
        f.AddFrames("Other", "0");
        var host = f.World.Spawn(new GameObject("Host").With(new Host())).GetComponent<Host>()!;
        var renderer = f.World.Spawn(new GameObject("Img").With(new SpriteRenderer())).GetComponent<SpriteRenderer>()!;
        var shown = new List<string>();
        f.World.Spawn(new GameObject("Watcher").With(new Watcher(renderer, shown)));
        // Frames 1 to 2 are played in a loop, so 0, 3 and 4 must not appear in the list.
        Master.PlayAnimation(renderer, "Anim", 1, 2, 0.1f, true, null, host);
        f.World.RunFor(0.65);
        Assert.Equal(["1", "2", "1", "2", "1", "2"], shown);

        // Clearing the list means that a loop that had survived would show up as further "1" and
        // "2" entries next to the new "0".
        shown.Clear();
        var otherDone = false;
        Master.PlayAnimation(renderer, "Other", -1, 0, 0.1f, false, () => otherDone = true, host);
        f.World.RunFor(1);
        Assert.Equal(["0"], shown); // the other folder's only frame; the looping range is gone
        Assert.True(otherDone);
    }

    /// <summary>
    /// Passing no completion action must be harmless, and the last frame stays on the renderer
    /// afterwards. The second run loops on a renderer that is destroyed at once, and it has to end
    /// without logging a failure.
    /// </summary>
    [Fact]
    public void PlayAnimation_without_completion_ends_silently_and_stops_if_the_renderer_goes()
    {
        using var f = new CoreFixture();
        f.AddFrames("Anim", "0", "1");
        var renderer = f.World.Spawn(new GameObject("Img").With(new SpriteRenderer())).GetComponent<SpriteRenderer>()!;
        Master.PlayAnimation(renderer, "Anim", -1, 0, 0.1f, false);
        f.World.RunFor(1);
        Assert.Equal("1", renderer.Sprite!.Name);
        Master.PlayAnimation(renderer, "Anim", -1, 0, 0.1f, true);
        GameObject.Destroy(renderer.GameObject);
        f.World.RunFor(1);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value 7 marks the first effect controller, so the test can see that its state was not
    /// replaced by the newcomer's. The step gives the duplicates time to be removed before they are
    /// counted.
    /// </summary>
    [Fact]
    public void Second_master_and_second_effect_controller_destroy_themselves()
    {
        using var f = new CoreFixture();
        var first = Master.instance!;
        var effect = Master.Effect!;
        effect.shakeAmount = 7;
        GameBootstrap.SpawnPersistentObjects(f.World); // as a scene that carries them would
        f.World.Step();
        Assert.Same(first, Master.instance);
        Assert.Same(effect, Master.Effect);
        Assert.Equal(7, Master.Effect!.shakeAmount);
        Assert.Single(f.World.FindComponents<Master>());
        Assert.Single(f.World.FindComponents<EffectController>());
    }

    /// <summary>
    /// Each scene brings its own touch controller. Loading B destroys the one from A, and the slot
    /// must then accept the new one, whereas a slot that went on holding the destroyed object would
    /// turn it away.
    /// </summary>
    [Fact]
    public void A_slot_whose_occupant_was_destroyed_reads_empty_and_the_next_scene_takes_it()
    {
        using var f = new CoreFixture();
        f.World.Assets.RegisterScene("A", () => [CoreTouch()]);
        f.World.Assets.RegisterScene("B", () => [CoreTouch()]);
        f.World.LoadSceneNow("A");
        var firstTouch = Master.Touch!;
        f.World.LoadScene("B");
        f.World.Step();
        Assert.True(firstTouch.IsDestroyed);
        Assert.NotNull(Master.Touch);
        Assert.NotSame(firstTouch, Master.Touch);
        Assert.NotNull(Master.instance); // persistent
    }

    /// <summary>
    /// Builds a new object on each call, so scenes A and B do not share a controller.
    /// </summary>
    private static GameObject CoreTouch() => new GameObject("TouchController").With(new TouchController());

    /// <summary>
    /// "Deep" sits below an inactive object, so the search has to go through inactive branches and
    /// more than one level down. An unknown name or a null parent gives null.
    /// </summary>
    [Fact]
    public void GetChildByName_finds_inactive_children_and_the_parent_itself()
    {
        var root = new GameObject("Root").Child(new GameObject("A").Inactive().Child(new GameObject("Deep")));
        Assert.Same(root, Master.GetChildByName(root, "Root"));
        Assert.Equal("Deep", Master.GetChildByName(root, "Deep")!.Name);
        Assert.Null(Master.GetChildByName(root, "None"));
        Assert.Null(Master.GetChildByName(null, "Root"));
    }

    [Fact]
    public void Template_loaders_prefix_their_folders_and_a_missing_template_is_nothing()
    {
        using var f = new CoreFixture();
        f.World.Assets.RegisterTemplate("Prefabs/Characters/Units/Unit_01", () => new GameObject("Unit_01"));
        Assert.Equal("Prefabs/Characters/Units/Unit_01", Master.GetUnitTemplateByID("01")!.Path);
        Assert.Null(Master.GetEnemyTemplateByID("99"));
        Assert.NotNull(Master.GetTemplateByPath("Core/Master"));
    }

    /// <summary>Records each new sprite shown on a renderer.</summary>
    private sealed class Watcher(SpriteRenderer renderer, List<string> shown) : Behaviour
    {
        /// <summary>
        /// Compared as an object and not by name, so two sprites both called "0" from different
        /// folders count as a change.
        /// </summary>
        private Sprite? last;

        /// <summary>
        /// Looks once per step, after the regular updates, so of several changes within one step
        /// only the last would be recorded. The Alive check lets the watcher outlast its renderer.
        /// </summary>
        protected override void LateUpdate()
        {
            if (renderer.Alive() && renderer.Sprite is { } s && s != last)
            {
                last = s;
                shown.Add(s.Name);
            }
        }
    }
}

/// <summary>The growth formula stops once its value has settled; its results must stay those of the plain loop.</summary>
public class GrowthFormulaTests
{
    /// <summary>
    /// The reference for the growth formula, without any shortcut. The order of multiplying before
    /// dividing matters, because another order can round differently in single precision.
    /// </summary>
    private static float Plain(float value, int times, float percent)
    {
        for (var i = 0; i < times; i++)
        {
            value += value * percent / 100f;
        }
        return MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;
    }

    /// <summary>Every percentage the game grows by, and the quest table's kind of values.</summary>
    public static TheoryData<float> GamePercentages => new() { 0.1f, 1.5f, 3.5f, 5f, 7f, 8f, 10f, 12f, 20f, 50f, 90f, 100f, 0f };

    /// <summary>
    /// Covers ordinary values as well as the edges: 0 does not grow, -3 grows away from zero, and
    /// the two huge ones soon overflow to infinity, which must come out the same in both
    /// calculations.
    /// </summary>
    private static readonly float[] Starts = [0f, 0.1f, 1f, 2f, 5f, 10f, 15f, 20f, 25f, 30f, 40f, 60f, 150f, 1200f, 4500f, 1e30f, float.MaxValue, -3f];

    /// <summary>
    /// The expected value is carried along and grows by one step per round, so the loop is not
    /// started again for each of the 2501 counts. Comparing bits is stricter than comparing
    /// numbers, since it also tells 0 from -0.
    /// </summary>
    [Theory]
    [MemberData(nameof(GamePercentages))]
    public void Every_count_up_to_settling_gives_the_plain_loops_result_bit_for_bit(float percent)
    {
        foreach (var start in Starts)
        {
            var value = start;
            for (var times = 0; times <= 2500; times++)
            {
                var expected = MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;
                var actual = Master.IncreaseValues(start, times, percent);
                Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
                    $"IncreaseValues({start}, {times}, {percent}) = {actual}, the plain loop gives {expected}");
                value += value * percent / 100f;
            }
        }
    }

    /// <summary>
    /// Running the loop int.MaxValue times would take far too long, so a settled result stands in
    /// for it. Starting at 100 with 20 percent, the value passes the float range within 500 steps
    /// and stays infinite, while 0 percent keeps the start value.
    /// </summary>
    [Theory]
    [InlineData(100f, 20f)]
    [InlineData(1f, 0.1f)]
    [InlineData(150f, 100f)]
    [InlineData(0.5f, 3.5f)]
    [InlineData(10f, 0f)]
    public void A_stored_count_of_int_max_gives_what_the_loop_settles_on(float start, float percent)
    {
        // 300,000 steps settle every one of these (0.1 % growth needs about 88,000 from 1 to infinity).
        Assert.Equal(Plain(start, 300_000, percent), Master.IncreaseValues(start, int.MaxValue, percent));
    }

    /// <summary>
    /// At -200 percent each step turns the value into its negative, so 3 gives -3 after 5 steps and
    /// 3 after 6. It never repeats from one step to the next, and the result depends on whether the
    /// count is odd. At -100 percent, 7 falls to 0 at once and stays there.
    /// </summary>
    [Theory]
    [InlineData(3f, 5, -200f)]
    [InlineData(3f, 6, -200f)]
    [InlineData(3f, 1_000_001, -200f)]
    [InlineData(3f, 1_000_000, -200f)]
    [InlineData(7f, 9, -100f)]
    public void A_value_that_flips_between_two_keeps_the_parity_of_the_count(float start, int times, float percent)
    {
        Assert.Equal(Plain(start, times, percent), Master.IncreaseValues(start, times, percent));
    }
}
