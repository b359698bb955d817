/*
 * Checks the arithmetic between the window and the game. Letterbox fits a 1280x720 frame into a
 * window and converts points between the two, while StepPacer turns elapsed real time into a count
 * of fixed steps. A StepPacer keeps unspent time between calls, so the order of its calls matters.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios: 640x480 gives min(0.5, 0.667) = 0.5, so the
    /// frame is 640x360 and (480 - 360) / 2 = 60 is left above it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(2560, 1440, 0, 0, 2560, 1440)]
    [InlineData(1280, 1024, 0, 152, 1280, 720)] // taller: bars above and below
    [InlineData(1920, 720, 320, 0, 1280, 720)]  // wider: bars left and right
    [InlineData(640, 480, 0, 60, 640, 360)]
    [InlineData(0, 0, 0, 0, 0, 0)]              // minimised
    public void The_frame_keeps_its_aspect_and_is_centred(int ww, int wh, int x, int y, int w, int h) =>
        Assert.Equal((x, y, w, h), new Letterbox(ww, wh).Viewport);

    /// <summary>
    /// The bar is taken off before the scale is divided out: in 640x480, y = 240 becomes (240 - 60)
    /// / 0.5 = 360.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 720, 320, 0, 0, 0)]
    [InlineData(1920, 720, 960, 360, 640, 360)]
    [InlineData(640, 480, 320, 240, 640, 360)]
    [InlineData(640, 480, 0, 60, 0, 0)]
    public void Window_points_inside_the_frame_map_to_design_pixels(int ww, int wh, float px, float py, float dx, float dy) =>
        Assert.Equal(new Vector2(dx, dy), new Letterbox(ww, wh).ToDesign(new Vector2(px, py)));

    [Theory]
    [InlineData(1920, 720, 319, 100)]  // left bar
    [InlineData(1920, 720, 1600, 100)] // right bar (first pixel past the frame)
    [InlineData(640, 480, 320, 59)]    // top bar
    [InlineData(640, 480, 320, 420)]   // bottom bar
    [InlineData(0, 0, 0, 0)]
    public void Points_in_the_bars_are_ignored(int ww, int wh, float px, float py) =>
        Assert.Null(new Letterbox(ww, wh).ToDesign(new Vector2(px, py)));

    [Fact]
    public void A_release_over_a_bar_lands_on_the_nearest_edge()
    {
        var box = new Letterbox(1920, 720);
        // Where ToDesign would give null, this holds the point to the frame: 10 - 320 = -310
        // becomes 0.
        Assert.Equal(new Vector2(0, 100), box.ToDesignClamped(new Vector2(10, 100)));
        Assert.Equal(new Vector2(1280, 720), box.ToDesignClamped(new Vector2(1900, 900)));
    }

    [Theory]
    [InlineData(0, 0, 0, 720)]
    [InlineData(640, 500, 640, 220)]
    [InlineData(1280, 720, 1280, 0)]
    public void Design_points_flip_to_the_engines_bottom_left_origin(float x, float y, float sx, float sy) =>
        Assert.Equal(new Vector2(sx, sy), Letterbox.ToScreen(new Vector2(x, y)));
}

public class StepPacerTests
{
    private const double Step = TimeState.FixedStep;

    [Theory]
    [InlineData(new[] { 1.0 }, new[] { 4 })]                    // a one-second stall: capped at 4
    [InlineData(new[] { Step, Step, Step }, new[] { 1, 1, 1 })]           // steady 60 Hz
    [InlineData(new[] { Step / 2, Step / 2, Step / 2 }, new[] { 0, 1, 0 })] // 120 Hz display
    [InlineData(new[] { Step * 2.5, Step * 0.5 }, new[] { 2, 1 })]        // the remainder carries over
    [InlineData(new[] { -1.0, double.NaN, Step }, new[] { 0, 0, 1 })]     // clock glitches add nothing
    public void Real_time_becomes_fixed_steps(double[] elapsed, int[] expected)
    {
        var pacer = new StepPacer();
        // One pacer serves the whole row in order, so 2.5 steps give 2 and leave 0.5 for the next
        // call to complete.
        Assert.Equal(expected, elapsed.Select(pacer.StepsFor).ToArray());
    }

    [Fact]
    public void A_stall_does_not_snowball()
    {
        var pacer = new StepPacer();
        Assert.Equal(StepPacer.MaxStepsPerFrame, pacer.StepsFor(5.0));
        // Of the 300 steps in 5 seconds, 4 are granted and less than one may remain, or later
        // frames would keep running at the cap.
        Assert.True(pacer.Accumulated < Step);
        Assert.Equal(1, pacer.StepsFor(Step)); // back to normal at once
    }
}
