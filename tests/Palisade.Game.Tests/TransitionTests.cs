/*
 * Drives the door transition in a world stepped by hand and checks its order: doors shut, half-way
 * action, scene change, doors open, final action, transition gone. Tests enter through
 * SceneFlow.GoTo, with the target scene registered first, or through the fixture's Ui.Transition,
 * which takes both actions and two durations. Transition.Current is the shared handle: it is there
 * as soon as either call returns, takes replacement actions while the doors run, and is null once
 * they have gone. The last test covers a button that changes scene without doors.
 */
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

public class TransitionTests
{
    private const string Next = "NextScene";

    private static float X(GameObject go) => go.Transform.Position.X;

    [Fact]
    public void The_doors_shut_before_the_next_scene_loads_then_open_over_it_and_the_transition_goes()
    {
        var f = new UiFixture();
        f.RegisterScene(Next);
        var completed = 0;
        SceneFlow.GoTo(Next, () => completed++);
        var transition = Transition.Current!;
        GameObject Part(string name) => transition.GameObject.FindByName(name)!;
        GameObject left = Part("LeftDoor"), right = Part("RightDoor"), label = Part("LoadingLabel"), logo = Part("Logo");
        // Read before any step, so this is the open position, to which the doors must return at
        // the end. The visible screen runs from -6.4 to 6.4 across and -3.6 to 3.6 up, so a door
        // at -6.4 or beyond is out of view.
        var openX = X(left);
        Assert.True(openX <= -6.4f, $"left door open at {openX}");
        Assert.Equal(-openX, X(right), 3);
        Assert.False(label.ActiveSelf);
        Assert.Equal(0, logo.GetComponent<UiPanel>()!.Alpha);

        // One step is enough to start the doors moving but must not change the scene yet.
        f.World.Step();
        Assert.Equal(UiFixture.Scene, f.World.ActiveScene);
        Assert.True(X(left) > openX && X(right) < -openX);
        Assert.True(f.World.RunUntil(() => f.World.ActiveScene == Next, 120));

        // Shut: the doors meet in the middle and cover the screen, over the logo's fade-in.
        Assert.Equal(0, X(left), 3);
        Assert.Equal(0, X(right), 3);
        var leftBounds = left.GetComponent<UiTexture>()!.WorldBounds;
        var rightBounds = right.GetComponent<UiTexture>()!.WorldBounds;
        // Both doors stand at 0 when shut, so only their bounds show that each covers its own half
        // and that no gap is left in the middle.
        Assert.True(leftBounds.X <= -6.4f && leftBounds.XMax >= 0 && rightBounds.X <= 0 && rightBounds.XMax >= 6.4f);
        Assert.True(leftBounds.Y <= -3.6f && leftBounds.YMax >= 3.6f);
        var frame = DialogTests.Frame(f.World);
        // One picture for both doors, the right one reading it mirrored.
        var (leftDoor, rightDoor) = (left.GetComponent<UiTexture>()!, right.GetComponent<UiTexture>()!);
        Assert.Same(leftDoor.Texture, rightDoor.Texture);
        // Starting at 1 with width -1, the picture is read from 1 back to 0, which mirrors it.
        Assert.Equal((1f, -1f), (rightDoor.UvRect.X, rightDoor.UvRect.Width));
        Assert.Equal(2, frame.Count(p => p == leftDoor.Texture!.Path));
        Assert.True(transition.Alive());
        Assert.True(label.ActiveSelf);
        Assert.Equal(1, logo.GetComponent<UiPanel>()!.Alpha);
        // The final action waits for the doors to open again; the scene change alone must not run
        // it.
        Assert.Equal(0, completed);

        f.World.RunFor(0.3);
        Assert.False(label.ActiveSelf);
        Assert.Equal(0, completed);
        f.World.RunFor(0.6);
        Assert.Equal(1, completed);
        Assert.Equal(openX, X(left), 3);
        Assert.Equal(-openX, X(right), 3);
        // The local variable still holds the object, so Alive is what tells that the engine has
        // destroyed it.
        Assert.False(transition.Alive());
        Assert.Null(Transition.Current);
        Assert.Equal([(Transition.Sound, 1f), (Transition.Sound, 1f)], f.Audio.Played.Where(p => p.Clip == Transition.Sound));
    }

    /// <summary>
    /// With 0.5 and 0.25 the half-way action is due at 0.5 and the final one at 0.5 + 0.25 + 0.5 =
    /// 1.25. The checks fall on either side of both: 0.45 and 0.55, then 1.2 and 1.3. On scaled
    /// time, speed 0 would never reach half way, and speed 2 would already be at 0.9 by the first
    /// check.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_doors_run_on_real_time_whatever_the_game_speed(float timeScale)
    {
        var f = new UiFixture();
        Time.TimeScale = timeScale;
        var ran = new List<string>();
        f.Ui.Transition(() => ran.Add("half"), () => ran.Add("end"), 0.5f, 0.25f);
        f.World.RunFor(0.45);
        Assert.Empty(ran);
        f.World.RunFor(0.1);
        Assert.Equal(["half"], ran);
        f.World.RunFor(0.25 + 0.4);
        Assert.Equal(["half"], ran);
        f.World.RunFor(0.1);
        Assert.Equal(["half", "end"], ran);
        Assert.Null(Transition.Current);
    }

    [Fact]
    public void Scene_flow_through_the_doors_sets_the_speed_back_to_1_at_half_way_while_paused()
    {
        var f = new UiFixture();
        f.RegisterScene(Next);
        Time.TimeScale = 0;
        // No real speed is -1, so the value also shows whether the action ran at all.
        var halfWaySpeed = -1f;
        SceneFlow.GoTo(Next, atHalfWay: () => halfWaySpeed = Time.TimeScale);
        Assert.True(f.World.RunUntil(() => f.World.ActiveScene == Next, 60));
        // The action itself must already see speed 1, not just the code that runs after the scene
        // change.
        Assert.Equal(1f, halfWaySpeed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_start_action_handed_to_the_doors_replaces_the_final_action_and_runs_once()
    {
        var f = new UiFixture();
        f.RegisterScene(Next);
        var ran = new List<string>();
        SceneFlow.GoTo(Next, () => ran.Add("given"));
        Assert.True(f.World.RunUntil(() => f.World.ActiveScene == Next, 120));
        // As the next scene's start-up does while the doors are still shut.
        Transition.Current!.tempOnComplete = () => ran.Add("handed");
        // Long enough for the doors to open and finish. The list then shows that the handed action
        // took the place of the given one instead of running beside it.
        f.World.RunFor(1);
        Assert.Equal(["handed"], ran);
        Assert.Null(Transition.Current);
    }

    [Fact]
    public void A_half_way_action_handed_to_the_doors_replaces_the_given_one()
    {
        var f = new UiFixture();
        var ran = new List<string>();
        f.Ui.Transition(() => ran.Add("given half"), () => ran.Add("end"), 0.6f, 0.2f);
        // Set before the first step, so the doors have not yet reached half way; the final action
        // is left as given.
        Transition.Current!.tempOnHalfComplete = () => ran.Add("handed half");
        f.World.RunFor(1.5);
        Assert.Equal(["handed half", "end"], ran);
    }

    [Fact]
    public void A_failing_half_way_action_is_logged_and_the_doors_still_open_and_go()
    {
        var f = new UiFixture();
        var ended = false;
        f.Ui.Transition(() => throw new InvalidOperationException("no such level"), () => ended = true, 0.6f, 0.2f);
        // The whole run takes 0.6 + 0.2 + 0.6 = 1.4, so 1.5 sees it through even though the
        // half-way action throws.
        f.World.RunFor(1.5);
        Assert.True(ended);
        Assert.Null(Transition.Current);
        Assert.True(f.Log.Contains(LogLevel.Error, "no such level"));
    }

    [Fact]
    public void The_transition_keeps_touches_from_what_lies_behind_the_doors()
    {
        var f = new UiFixture();
        f.Ui.Transition(null, null, 0.6f, 0.2f);
        f.World.Step();
        // The middle of the screen, where a touch would otherwise reach the scene behind.
        var hit = f.World.Ui.Raycast(new System.Numerics.Vector2(640, 360));
        Assert.Equal(TouchController.BlockTouchName, hit?.GameObject.Name);
        // Being a child of the transition, the blocker goes when the transition does and cannot
        // keep swallowing touches afterwards.
        Assert.Same(Transition.Current!.GameObject, hit!.Value.GameObject.Transform.Parent!.GameObject);
    }

    [Theory]
    [InlineData(ButtonController.GoToLevelName, SceneFlow.Play)]
    [InlineData("Button_Other", UiFixture.Scene)]
    public void The_go_to_level_button_loads_the_battle_at_once_and_other_buttons_do_nothing(string name, string expected)
    {
        var f = new UiFixture();
        // Registered for both cases, so the other button stays in its scene because it asks for
        // nothing, not because the target is missing.
        f.RegisterScene(SceneFlow.Play);
        var button = f.World.Spawn(new GameObject(name).With(new ButtonController()));
        button.SendMessage("OnTouchIn");
        f.World.Step();
        Assert.Equal(expected, f.World.ActiveScene);
        Assert.Null(Transition.Current);
    }
}
