/*
 * Tests the routines, repeating calls and posted work that a world runs as it steps. Setup gives a
 * world with one Host behaviour; a test starts work on that host, advances the world with Step,
 * Steps or RunFor, and checks what has run so far. A step is 1/60 s of real time, multiplied by
 * the time scale for game time. Routines and repeating calls belong to their behaviour, so several
 * tests end the owner and check that nothing more fires.
 */
using System.Collections;

namespace Palisade.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// Called both through a delegate and by its name, so the tests cover both forms of
        /// InvokeRepeating.
        /// </summary>
        public void Tick() => Ticks++;
    }

    private static (World World, Host Host) Setup()
    {
        var (world, _) = TestWorld.Create();
        var host = world.Spawn(new GameObject("Host").With(new Host())).GetComponent<Host>()!;
        return (world, host);
    }

    /// <summary>
    /// The smallest routine with one wait: done runs in the step in which the wait is over, and not
    /// at all if the routine is dropped before.
    /// </summary>
    private static IEnumerator After(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)] // 0.5 s of game time is 30 steps at 1X
    [InlineData(2f, 0.5f, 15)] // twice as fast at 2X
    [InlineData(1f, 0.02f, 2)] // a wait ends on the first step at or after its time
    public void Game_time_wait_follows_the_time_scale(float scale, float seconds, int steps)
    {
        var (world, host) = Setup();
        world.Time.TimeScale = scale;
        var fired = 0;
        host.StartRoutine(After(Wait.Seconds(seconds), () => fired++));
        // Stopping one step short pins the exact step. For 0.02 s, step 1 reaches 0.0167 and is
        // too early; step 2 reaches 0.033 and fires.
        world.Steps(steps - 1);
        Assert.Equal(0, fired);
        world.Step();
        Assert.Equal(1, fired);
        // The extra steps show that a finished routine does not run again.
        world.Steps(100);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Paused_game_time_never_ends_a_wait_but_real_time_does()
    {
        var (world, host) = Setup();
        world.Time.TimeScale = 0;
        bool game = false, real = false;
        host.StartRoutine(After(Wait.Seconds(0.1f), () => game = true));
        host.StartRoutine(After(Wait.RealSeconds(0.1f), () => real = true));
        world.RunFor(1);
        Assert.False(game);
        Assert.True(real);
        // The game wait was held and not lost: once time flows again, its 0.1 s passes within the
        // next 0.2 s.
        world.Time.TimeScale = 1;
        world.RunFor(0.2);
        Assert.True(game);
    }

    [Fact]
    public void Real_time_jump_of_the_clock_ends_a_real_wait_on_the_next_step()
    {
        var (world, host) = Setup();
        var real = false;
        // Real waits follow the world's clock and not a count of steps, so moving the clock by 600
        // s lets a single step end the wait.
        host.StartRoutine(After(Wait.RealSeconds(600), () => real = true));
        ((ManualClock)world.Clock).Advance(600);
        world.Step();
        Assert.True(real);
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_resumes_on_later_steps()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return Inner();
            log.Add("d");
        }
        IEnumerator Inner()
        {
            log.Add("c");
            yield return null;
        }
        host.StartRoutine(Body());
        Assert.Equal(["a"], log);
        world.Step();
        // A yielded enumerator starts in the same step, so "b" and "c" come together; when it
        // ends, the outer routine goes on without losing a step, which gives "d".
        Assert.Equal(["a", "b", "c"], log);
        world.Step();
        Assert.Equal(["a", "b", "c", "d"], log);
    }

    public static TheoryData<string> Cancellations => new() { "destroy object", "destroy component", "stop all", "deactivate" };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void Pending_routine_is_dropped_with_its_owner(string how)
    {
        var (world, host) = Setup();
        var fired = false;
        host.StartRoutine(After(Wait.Seconds(0.5f), () => fired = true));
        // Runs part of the 0.5 s wait, so the routine is pending when it is cancelled; the 2 s
        // afterwards would be ample for it to fire.
        world.RunFor(0.1);
        switch (how)
        {
            case "destroy object": GameObject.Destroy(host.GameObject); break;
            case "destroy component": GameObject.Destroy(host); break;
            case "stop all": host.StopAllRoutines(); break;
            case "deactivate": host.GameObject.SetActive(false); break;
        }
        world.RunFor(2);
        Assert.False(fired);
    }

    [Fact]
    public void Repeating_call_has_first_delay_then_period_and_survives_stop_all_routines()
    {
        var (world, host) = Setup();
        // Calls fall at 0.2, 1.2 and 2.2 s. At 0.3 s there is one, and by 2.3 s there are three,
        // because StopAllRoutines leaves repeating calls alone and only CancelInvoke ends them.
        host.InvokeRepeating(host.Tick, 0.2f, 1f);
        world.RunFor(0.1);
        Assert.Equal(0, host.Ticks);
        world.RunFor(0.2);
        Assert.Equal(1, host.Ticks);
        host.StopAllRoutines();
        world.RunFor(2);
        Assert.Equal(3, host.Ticks);
        host.CancelInvoke();
        world.RunFor(3);
        Assert.Equal(3, host.Ticks);
    }

    [Fact]
    public void Repeating_call_by_name_stops_with_a_destroyed_owner()
    {
        var (world, host) = Setup();
        host.InvokeRepeating(nameof(Host.Tick), 0f, 0.2f);
        world.RunFor(1);
        var before = host.Ticks;
        // The range absorbs rounding of the 0.2 s period at the edges of the second; the exact
        // count is kept in before for the comparison after the destroy.
        Assert.InRange(before, 4, 6);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));
        GameObject.Destroy(host.GameObject);
        world.RunFor(1);
        Assert.Equal(before, host.Ticks);
    }

    [Fact]
    public void Failing_routine_is_logged_and_ended()
    {
        var (world, sink) = TestWorld.Create();
        var host = world.Spawn(new GameObject("H").With(new Host())).GetComponent<Host>()!;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad");
        }
        var r = host.StartRoutine(Bad())!;
        // The exception must not escape from Step: it is logged as an error with the behaviour and
        // object name, and the routine counts as done.
        world.Step();
        Assert.True(r.IsDone);
        Assert.True(sink.Contains(LogLevel.Error, "Routine of Host on 'H' failed"));
    }

    [Fact]
    public void Main_thread_queue_runs_posted_work_at_the_next_step()
    {
        var (world, _) = TestWorld.Create();
        var ranOn = -1;
        var t = new Thread(() => world.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure the work is queued before the check, so -1 proves that the posting
        // thread did not run it; the next step runs it on the thread that steps the world.
        t.Join();
        Assert.Equal(-1, ranOn);
        world.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
