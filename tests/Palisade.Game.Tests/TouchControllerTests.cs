/*
 * Drives TouchController through simulated pointer input in a stepped world and checks which
 * notices reach the touched objects, in what order, and when registered handlers run. Each test
 * builds a Fixture with a battle camera and a HUD camera, places Ear objects at the screen centre,
 * queues pointer events and steps the world to have them delivered. Ear lists the notices it
 * hears, so the expected sequences can be compared directly. Input queued between two steps is
 * seen together by the next one.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

public class TouchControllerTests
{
    /// <summary>Counts the notices its object receives.</summary>
    private sealed class Ear : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, as several tests compare the sequence and not just the
        /// contents.
        /// </summary>
        public readonly List<string> Heard = [];

        public void OnTouchIn() => Heard.Add("in");

        public void OnTouching() => Heard.Add("touching");

        public void OnTouchUp() => Heard.Add("up");
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Built by its initializer before the constructor body runs, which needs its world to
        /// spawn into.
        /// </summary>
        public readonly CoreFixture Core = new();
        public readonly TouchController Touch;
        public readonly Camera Battle;
        public readonly Camera Hud;

        public Fixture()
        {
            Touch = Core.World.Spawn(new GameObject("TouchController").With(new TouchController())).GetComponent<TouchController>()!;
            Battle = Core.World.Spawn(new GameObject("BattleCamera").With(new Camera())).GetComponent<Camera>()!;
            Hud = Core.World.Spawn(new GameObject("HudCamera").With(new Camera())).GetComponent<Camera>()!;
            // The two controllers are published through the static Master, each with its own
            // camera, which gives the touch code one view of the battle and one of the HUD.
            Master.Gameplay = Core.World.Spawn(new GameObject("Gameplay").With(new GameplayController { camera = Battle })).GetComponent<GameplayController>();
            Master.UIGameplay = Core.World.Spawn(new GameObject("HUD").With(new UIControllerGameplay { camera = Hud })).GetComponent<UIControllerGameplay>();
        }

        public World World => Core.World;

        /// <summary>An object with a 1x1 box at the screen centre (world origin for both cameras).</summary>
        public Ear Target(string name, string tag = GameObject.Untagged, float z = 0)
        {
            var go = World.Spawn(new GameObject(name).Tagged(tag).At(0, 0, z).With(new BoxCollider2D { Size = new Vector2(1, 1) }, new Ear()));
            return go.GetComponent<Ear>()!;
        }

        public void Dispose() => Core.Dispose();
    }

    /// <summary>
    /// In pixels. It maps to the world origin, and 100 pixels make one world unit, as the position
    /// test below shows.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Touch_that_begins_and_ends_in_one_step_delivers_in_then_up_without_touching()
    {
        using var f = new Fixture();
        var ear = f.Target("Unit");
        f.World.Step();
        // Press and release are both queued before the step, so the touch is already over when it
        // is first seen.
        f.World.Input.PointerPressed(Centre);
        f.World.Input.PointerReleased(Centre);
        f.World.Step();
        Assert.Equal(["in", "up"], ear.Heard);
    }

    [Fact]
    public void First_step_of_a_touch_delivers_touching_before_in_and_handlers_after_the_notice()
    {
        using var f = new Fixture();
        var ear = f.Target("Unit");
        var order = new List<string>();
        f.Touch.AddTouchEvent(TouchController.TouchType.Touching, () => order.Add("touching handler:" + ear.Heard.Count));
        f.Touch.AddTouchEvent(TouchController.TouchType.TouchIn, () => order.Add("in handler:" + ear.Heard.Count));
        f.World.Step();
        f.World.Input.PointerPressed(Centre);
        f.World.Step();
        Assert.Equal(["touching", "in"], ear.Heard);
        // Each handler records how many notices the ear had by then: 1 after "touching", 2 after
        // "in". So each notice goes out before the handlers of its own type.
        Assert.Equal(["touching handler:1", "in handler:2"], order);
        f.World.Step();
        Assert.Equal(["touching", "in", "touching"], ear.Heard);
    }

    [Fact]
    public void Active_block_touch_overlay_lets_only_unblockable_objects_hear()
    {
        using var f = new Fixture();
        var unit = f.Target("Unit");
        var button = f.Target("Button_Close", TouchController.NotBlockableTag);
        // At 20 by 20 units around the origin, the overlay covers both targets at the touched
        // point.
        var blocker = f.World.Spawn(new GameObject("BlockTouch").With(new BoxCollider2D { Size = new Vector2(20, 20) }));
        f.World.Step();
        f.World.Input.PointerPressed(Centre);
        f.World.Step();
        Assert.Empty(unit.Heard);
        Assert.Contains("in", button.Heard);

        // Switched off, the overlay blocks nothing.
        blocker.SetActive(false);
        f.World.Input.PointerReleased(Centre);
        f.World.Step();
        // The unit never heard the press, yet it hears the release: "up" does not depend on an
        // earlier "in".
        Assert.Equal(["up"], unit.Heard);
    }

    [Fact]
    public void Object_hit_through_two_cameras_is_listed_once()
    {
        using var f = new Fixture();
        f.Target("Shared");
        f.World.Input.PointerMoved(Centre);
        f.World.Step();
        var list = f.Touch.GetObjectsAtTouchPosition();
        Assert.Single(list, o => o.Name == "Shared");
    }

    [Fact]
    public void Same_handler_registered_twice_runs_once_and_removal_takes_it_out()
    {
        using var f = new Fixture();
        var count = 0;
        void Handler() => count++;
        f.Touch.AddTouchEvent(TouchController.TouchType.TouchUp, Handler);
        // Both registrations convert the same local function, giving delegates that compare equal,
        // so the second adds nothing.
        f.Touch.AddTouchEvent(TouchController.TouchType.TouchUp, Handler);
        f.World.Input.PointerPressed(Centre);
        f.World.Step();
        f.World.Input.PointerReleased(Centre);
        f.World.Step();
        Assert.Equal(1, count);
        f.Touch.RemoveTouchEvent(TouchController.TouchType.TouchUp, Handler);
        // Runs the event directly, without a touch, so an unchanged count can only mean that the
        // handler is gone.
        f.Touch.RunEvent(TouchController.TouchType.TouchUp);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Positions_are_refreshed_after_delivery_so_handlers_see_the_previous_step()
    {
        using var f = new Fixture();
        // Only the battle camera moves, so the two positions differ for the same pixel. At 840 px
        // the offset from the centre is 200 px or 2 units, giving 12 for gameplay and 2 for the
        // UI.
        f.Battle.Transform.Position = new Vector3(10, 0, 0);
        Vector3 seen = default;
        f.Touch.AddTouchEvent(TouchController.TouchType.TouchIn, () => seen = f.Touch.mousePositionGameplay);
        f.World.Input.PointerMoved(new Vector2(740, 360));
        f.World.Step();
        f.World.Input.PointerPressed(new Vector2(840, 360));
        f.World.Step();
        Assert.Equal(11f, seen.X, 3); // the previous step's 740 px, through a camera at x = 10
        Assert.Equal(12f, f.Touch.mousePositionGameplay.X, 3);
        Assert.Equal(2f, f.Touch.mousePositionUI.X, 3);
    }
}
