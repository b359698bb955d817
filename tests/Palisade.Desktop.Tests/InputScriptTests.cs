/*
 * Covers the text format of scripted input and its path into the world. InputScript.Parse turns
 * lines of frame, action and arguments into events sorted by frame, TakeDue hands out those that
 * have come due, and Apply passes one of them to the world's input. A script remembers what it has
 * handed out, so playing it uses it up.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Lines_become_events_in_frame_order_keeping_file_order_within_a_frame()
    {
        var script = InputScript.Parse("""
            # a click, then a key
            10 down 640 500
            10 up   640 500   # same frame: both must be seen
            3  move 1.5 2.25
            12 key escape
            	12	KEY	F12

            """);
        Assert.Equal(
            [
                new ScriptEvent(3, ScriptAction.Move, new Vector2(1.5f, 2.25f), Key.None, 4),
                new ScriptEvent(10, ScriptAction.Down, new Vector2(640, 500), Key.None, 2),
                new ScriptEvent(10, ScriptAction.Up, new Vector2(640, 500), Key.None, 3),
                new ScriptEvent(12, ScriptAction.Key, default, Key.Escape, 5),
                new ScriptEvent(12, ScriptAction.Key, default, Key.F12, 6),
            ],
            script.Events);
        Assert.Equal(12, script.LastFrame);
    }

    [Fact]
    public void Windows_line_endings_and_an_empty_script_are_fine()
    {
        Assert.Equal(2, InputScript.Parse("0 down 0 0\r\n1 up 1280 720\r\n").Events.Count);
        Assert.Empty(InputScript.Parse("# nothing\n\n").Events);
        // With no events LastFrame is -1, one before the first valid frame, 0.
        Assert.Equal(-1, InputScript.Parse("").LastFrame);
    }

    /// <summary>
    /// The upper limits are inclusive: 1280 720 parses in the test above, while 1281 is refused
    /// here. A digit is refused as a key name although .NET enum parsing would accept one, and None
    /// is refused because it marks events that carry no key.
    /// </summary>
    [Theory]
    [InlineData("x down 1 1", ":1: frame 'x' is not a whole number")]
    [InlineData("-1 down 1 1", ":1: frame '-1' is not a whole number")]
    [InlineData("5", ":1: missing action")]
    [InlineData("# ok\n5 click 1 1", ":2: unknown action 'click'")]
    [InlineData("5 down 1", ":1: 'down' takes X and Y")]
    [InlineData("5 move 1 2 3", ":1: 'move' takes X and Y")]
    [InlineData("5 up a 2", ":1: X 'a' is not a number")]
    [InlineData("5 up 2 NaN", ":1: Y 'NaN' is not a number")]
    [InlineData("5 up 1281 2", ":1: X 1281 is outside 0..1280")]
    [InlineData("5 up 2 -0.5", ":1: Y -0.5 is outside 0..720")]
    [InlineData("5 key", ":1: 'key' takes one key name")]
    [InlineData("5 key Z", ":1: unknown key 'Z'; known keys: Escape, Space")]
    [InlineData("5 key 2", ":1: unknown key '2'")]
    [InlineData("5 key None", ":1: unknown key 'None'")]
    [InlineData("5 text", ":1: 'text' takes one word of characters")]
    [InlineData("5 text jo doe", ":1: 'text' takes one word of characters")]
    public void A_bad_line_is_reported_with_its_source_and_line(string text, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "demo.txt"));
        Assert.StartsWith("demo.txt", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_a_script_error()
    {
        var missing = Path.Combine(Path.GetTempPath(), "palisade-no-such-" + Guid.NewGuid().ToString("N") + ".txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(missing));
        Assert.Contains(missing, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TakeDue_hands_out_each_event_once_including_overdue_ones()
    {
        // A call returns the events up to and including the given frame that were not handed out
        // before: 3 yields the event of frame 2, and a second call with 4 yields nothing.
        var script = InputScript.Parse("2 down 1 1\n4 up 1 1\n4 move 2 2\n9 key space");
        Assert.Empty(script.TakeDue(1));
        Assert.Equal([2], script.TakeDue(3).Select(e => e.Frame));
        Assert.Equal([4, 4], script.TakeDue(4).Select(e => e.Frame));
        Assert.Empty(script.TakeDue(4));
        Assert.Equal([9], script.TakeDue(20).Select(e => e.Frame)); // a skipped frame does not lose it
    }

    [Fact]
    public void Applied_events_reach_the_world_with_y_flipped_to_bottom_left()
    {
        var world = new World(new WorldOptions { LogSinks = [new MemoryLogSink()] });
        var script = InputScript.Parse("0 move 100 20\n1 down 640 700\n2 up 650 710\n3 key Space\n4 text jo@mail.com");

        void StepFrame(int frame)
        {
            // Events go in before the step, so the assertions below see the world after it has
            // stepped with that frame's input.
            foreach (var e in script.TakeDue(frame))
            {
                InputScript.Apply(e, world.Input);
            }
            world.Step();
        }

        StepFrame(0);
        // Script y runs down from the top and world y up from the bottom, hence 720 - 20 = 700.
        Assert.Equal(new Vector2(100, 700), world.Input.Position);
        Assert.False(world.Input.IsDown);

        StepFrame(1);
        Assert.True(world.Input.WentDown);
        Assert.Equal(new Vector2(640, 20), world.Input.PressPosition);

        StepFrame(2);
        Assert.True(world.Input.WentUp);
        Assert.Equal(new Vector2(650, 10), world.Input.Position);

        StepFrame(3);
        Assert.True(world.Input.GetKeyDown(Key.Space));
        Assert.False(world.Input.GetKey(Key.Space)); // a scripted key is a tap

        StepFrame(4);
        Assert.Equal("jo@mail.com", world.Input.TypedText);
    }
}
