/*
 * Checks how an Animator turns game time into a clip frame and writes that frame to a
 * SpriteRenderer. Character builds a world with one animated object; a test then steps the world
 * by 1/60 s at a time and compares the sprite's path, the frame number and the normalised time.
 * Normalised time is elapsed clip time divided by clip length, and it keeps growing past 1.
 * Warnings are read back from the log sink that was created with the world.
 */
namespace Palisade.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The path is the prefix plus the index, so a count of 4 with "walk/" gives walk/0 to walk/3,
    /// and the path alone tells a test which clip and frame are showing.
    /// </summary>
    private static Sprite[] Frames(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Drawn.Solid(prefix + i)).ToArray();

    /// <summary>An object whose animator drives its own renderer, with a looping 4-frame "Walk" at 10 fps and a one-shot 4-frame "Dead".</summary>
    private static (World World, MemoryLogSink Log, Animator Animator, SpriteRenderer Renderer) Character()
    {
        var (world, log) = TestWorld.Create();
        var renderer = new SpriteRenderer();
        var animator = new Animator()
            .AddClip(new AnimationClip("Walk", Frames("walk/", 4), 10, loop: true))
            .AddClip(new AnimationClip("Dead", Frames("dead/", 4), 10, loop: false));
        // The clips are in place before the spawn because waking already enters the default state,
        // here Walk, the first one added, and shows its first frame.
        world.Spawn(new GameObject("Zombie").With(renderer, animator));
        return (world, log, animator, renderer);
    }

    [Fact]
    public void Default_state_shows_its_first_frame_on_wake_and_frames_step_at_the_clip_rate_times_speed()
    {
        var (world, _, animator, renderer) = Character();
        Assert.True(animator.GetCurrentState().IsName("Walk"));
        Assert.Equal("walk/0", renderer.Sprite?.Path);

        animator.Speed = 2; // a frame every 0.05 s: three steps
        var shown = new List<string>();
        // Step k shows frame k / 3 rounded down. Step 3 reaches 0.05 s and walk/1; step 12 reaches
        // 0.2 s, which at double speed is 0.4 s of clip time, so the picture wraps to walk/0 while
        // normalised time reads 1.
        for (var i = 0; i < 12; i++)
        {
            world.Step();
            shown.Add(renderer.Sprite!.Path);
        }

        Assert.Equal(["walk/0", "walk/0", "walk/1", "walk/1", "walk/1", "walk/2", "walk/2", "walk/2", "walk/3", "walk/3", "walk/3", "walk/0"], shown);
        Assert.Equal(1f, animator.GetCurrentState().NormalizedTime, 4);
    }

    /// <summary>
    /// Clip time is steps / 60 × speed × timeScale. For the third row that is 9 / 60 × 2 × 2 = 0.6
    /// s: six frames in, which wraps to frame 2, and 0.6 / 0.4 gives 1.5 because normalised time is
    /// not wrapped.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 6, 1, 0.25f)]
    [InlineData(2f, 1f, 6, 2, 0.5f)]
    [InlineData(2f, 2f, 9, 2, 1.5f)] // loops: 6 frames in, past one play-through
    [InlineData(0.5f, 1f, 12, 1, 0.25f)]
    [InlineData(2f, 0f, 60, 0, 0f)] // paused game: nothing moves
    [InlineData(0f, 1f, 60, 0, 0f)] // frozen animator
    public void Playback_follows_game_time_and_speed(float speed, float timeScale, int steps, int frame, float normalized)
    {
        var (world, _, animator, renderer) = Character();
        animator.Speed = speed;
        world.Time.TimeScale = timeScale;

        world.Steps(steps);

        Assert.Equal(frame, animator.CurrentFrame);
        Assert.Equal("walk/" + frame, renderer.Sprite?.Path);
        Assert.Equal(normalized, animator.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void A_one_shot_clip_passes_normalised_time_one_and_holds_its_last_frame()
    {
        var (world, _, animator, renderer) = Character();
        animator.Play("Dead");
        var state = animator.GetCurrentState();
        Assert.Equal(("Dead", 0f, 0.4f, false), (state.Name, state.NormalizedTime, state.Length, state.Loop));
        Assert.Equal("dead/0", renderer.Sprite?.Path);

        // The way game code waits for a clip's end: the first step at which normalised time exceeds 1.
        var steps = 0;
        // The bound of 100 steps makes a clip that never ends fail the range check below instead
        // of hanging the test. In exact arithmetic step 24 lands on 1, so float rounding decides
        // whether the loop ends there or one step later.
        while (animator.GetCurrentState().NormalizedTime <= 1f && steps < 100)
        {
            world.Step();
            steps++;
        }
        Assert.InRange(steps, 24, 25); // 0.4 s of 1/60 s steps
        Assert.Equal("dead/3", renderer.Sprite?.Path);

        // Another second adds 1 / 0.4 = 2.5 play-throughs to a value already above 1, hence the
        // 3.5 below: time runs on while the picture stays on the last frame.
        world.Steps(60);
        Assert.Equal("dead/3", renderer.Sprite?.Path);
        Assert.True(animator.GetCurrentState().NormalizedTime > 3.5f);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void Play_restarts_at_the_asked_time_and_an_unknown_state_is_logged_and_ignored()
    {
        var (world, log, animator, renderer) = Character();
        world.Steps(9);
        Assert.Equal(1, animator.CurrentFrame);

        // Half of a four-frame clip is frame 2. The sprite changes inside Play, with no step in
        // between.
        animator.Play("Walk", 0.5f);
        Assert.Equal("walk/2", renderer.Sprite?.Path);
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime);

        animator.Play("Fly");
        Assert.True(animator.GetCurrentState().IsName("Walk"));
        Assert.False(animator.HasState("Fly"));
        Assert.True(animator.HasState("Dead"));
        Assert.True(log.Contains(LogLevel.Warning, "no state 'Fly'"));
    }

    /// <summary>
    /// Objects update in creation order, so in step 3 the early animator has already updated when
    /// the caller plays Shoot, and the late one has not. Both must still read 0 after that step; if
    /// the late one counted it, the two would stay one step apart.
    /// </summary>
    [Fact]
    public void A_state_played_during_a_step_starts_counting_on_the_next_step_whichever_update_runs_first()
    {
        var (world, _) = TestWorld.Create();
        var early = new Animator().AddClip(new AnimationClip("Shoot", Frames("a/", 4), 10));
        var late = new Animator().AddClip(new AnimationClip("Shoot", Frames("b/", 4), 10));
        var journal = new List<string>();
        // The caller updates between the two animators.
        world.Spawn(new GameObject("A").With(new SpriteRenderer(), early));
        world.Spawn(new GameObject("Caller").With(new Probe(journal, "caller")
        {
            OnUpdate = _ =>
            {
                if (world.Time.StepCount == 3)
                {
                    early.Play("Shoot");
                    late.Play("Shoot");
                }
            },
        }));
        world.Spawn(new GameObject("B").With(new SpriteRenderer(), late));

        world.Steps(3);
        Assert.Equal((0f, 0f), (early.GetCurrentState().NormalizedTime, late.GetCurrentState().NormalizedTime));
        world.Step();
        Assert.Equal(early.GetCurrentState().NormalizedTime, late.GetCurrentState().NormalizedTime);
        Assert.True(early.GetCurrentState().NormalizedTime > 0);
    }

    /// <summary>
    /// Each object rules out one wrong choice. A has a renderer of its own and a Shadow child ahead
    /// of Sprite, B has a child renderer that must not win over its own, and C has only the one
    /// below it.
    /// </summary>
    [Fact]
    public void Target_is_the_child_named_Sprite_else_the_own_renderer_else_the_first_below()
    {
        var (world, _) = TestWorld.Create();
        var clip = new AnimationClip("Idle", Frames("idle/", 2), 10);

        var own = new SpriteRenderer();
        var named = new SpriteRenderer();
        var a = new Animator().AddClip(clip);
        world.Spawn(new GameObject("A").With(own, a).Child(new GameObject("Shadow").With(new SpriteRenderer()), new GameObject("Sprite").With(named)));

        var ownOnly = new SpriteRenderer();
        var b = new Animator().AddClip(clip);
        world.Spawn(new GameObject("B").With(ownOnly, b).Child(new GameObject("Other").With(new SpriteRenderer())));

        var below = new SpriteRenderer();
        var c = new Animator().AddClip(clip);
        world.Spawn(new GameObject("C").With(c).Child(new GameObject("Body").With(below)));

        Assert.Same(named, a.Target);
        Assert.Equal("idle/0", named.Sprite?.Path);
        Assert.Null(own.Sprite);
        Assert.Same(ownOnly, b.Target);
        Assert.Same(below, c.Target);
    }

    /// <summary>
    /// An empty clip has no frame to point at, so CurrentFrame is -1 and the renderer keeps walk/0.
    /// The clip still counts as one frame long, 0.1 s at 10 fps or 6 steps, so 7 steps take it past
    /// 1. The second Play must not repeat the warning.
    /// </summary>
    [Fact]
    public void A_clip_without_frames_warns_once_leaves_the_sprite_and_still_runs_out()
    {
        var (world, log, animator, renderer) = Character();
        animator.AddClip(new AnimationClip("Attack", [], 10, loop: false));
        animator.Play("Attack");
        animator.Play("Attack");

        Assert.Equal("walk/0", renderer.Sprite?.Path);
        Assert.Equal(-1, animator.CurrentFrame);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no frames", StringComparison.Ordinal));
        world.Steps(7);
        Assert.True(animator.GetCurrentState().NormalizedTime > 1f); // lasts one frame, so waits on it end
    }

    /// <summary>
    /// A rate of 0 would leave the clip without a finite length, so the default rate takes its
    /// place. A NaN speed reads back as 0, which holds the animator on frame 0 for all 30 steps
    /// instead of spreading NaN into its clip time.
    /// </summary>
    [Fact]
    public void Bad_rates_and_speeds_are_logged_and_made_safe()
    {
        var (world, log, animator, renderer) = Character();
        animator.AddClip(new AnimationClip("Odd", Frames("odd/", 2), 0f));
        animator.Play("Odd");
        Assert.Equal(AnimationClip.DefaultFramesPerSecond, animator.CurrentClip!.FramesPerSecond);
        Assert.True(log.Contains(LogLevel.Warning, "frames per second"));

        animator.Speed = float.NaN;
        Assert.Equal(0f, animator.Speed);
        world.Steps(30);
        Assert.Equal("odd/0", renderer.Sprite?.Path);
        Assert.True(log.Contains(LogLevel.Warning, "speed NaN"));
    }

    [Fact]
    public void Clip_from_a_sprite_folder_orders_frames_by_number_and_a_missing_folder_is_empty()
    {
        using var assets = new TempAssets();
        // Sorted as text these names would come out as 0, 1, 10, 2, so the order expected below
        // proves a sort by number.
        foreach (var n in new[] { "10", "2", "0", "1" })
        {
            assets.Png("Textures/Unit/Idle/" + n, 8, 8);
        }
        var (world, log) = TestWorld.Create(assets.Root);

        // This call passes no asset store and still finds the files of the world created just
        // above; the next one hands over world.Assets explicitly.
        var clip = AnimationClip.FromFolder("Idle", "Textures/Unit/Idle", 12, loop: true);
        var missing = AnimationClip.FromFolder("Dead", "Textures/Unit/Dead", 12, loop: false, world.Assets);

        Assert.Equal(["0", "1", "2", "10"], clip.Frames.Select(f => f.Name));
        Assert.Equal(4 / 12f, clip.Length, 5);
        Assert.Empty(missing.Frames);
        Assert.True(log.Contains(LogLevel.Warning, "Textures/Unit/Dead"));
    }
}
