/*
 * Exercises the engine's UI end to end: drawing, labels, presses and clicks, scroll views, text
 * input, grids and sliders. Tests get a world of their own from Setup and usually hang objects
 * under its scaled root with Add, then step the world so the components settle. After that they
 * read either the draw list that Render collects from the panels, or the state and notices left by
 * input sent through Tap, Type or World.Input. Simulated input is followed by a World.Step before
 * its effect is checked, whereas property changes such as depth, clipping or enabled state are
 * often expected to show at once. Expected text sizes rest on the approximate measurer, which
 * gives 0.55 em per character and 1.2 em per line.
 */
using System.Numerics;

namespace Palisade.Engine.Tests;

/// <summary>
/// Local y grows upwards but draw and screen y grow downwards, so local (x, y) under the root lands
/// at draw (640 + x, 360 - y). A 200x100 widget at the centre therefore covers x 540 to 740 and y
/// 310 to 410, numbers that recur in the expectations below.
/// </summary>
public class UiTests
{
    // A camera at the origin shows 1280x720 design pixels; the UI root's 0.01 scale makes its contents pixels,
    // so local (0, 0) under the root is the screen centre: draw (640, 360), screen (640, 360).
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Root carries the panel that widgets added straight beneath it belong to. Log is kept so that
    /// a test can count warnings.
    /// </summary>
    private sealed record Scene(World World, MemoryLogSink Log, Camera Camera, GameObject Root);

    /// <summary>
    /// Gives every caller a fresh world, so input, selection and log lines can't leak from one test
    /// to another. Camera and root stay at the origin, which the pixel arithmetic in the tests
    /// depends on.
    /// </summary>
    private static Scene Setup()
    {
        var (world, log) = TestWorld.Create();
        var camera = world.Spawn(new GameObject("Camera").With(new Camera())).GetComponent<Camera>()!;
        var root = world.Spawn(new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()));
        return new Scene(world, log, camera, root);
    }

    /// <summary>
    /// Joins the child to the world through its parent instead of spawning it, and returns it so
    /// that calls can be chained. Sibling order follows the order of the Add calls, and several
    /// tests use it to break ties in depth.
    /// </summary>
    private static GameObject Add(GameObject parent, GameObject child)
    {
        // The child's local position and size must count as pixels under the root. Keeping the
        // world pose instead would cancel the root's 0.01 scale and make a 100 pixel widget 100
        // world units wide.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>
    /// Collects one frame without stepping the world, so it shows the state as it stands. Every
    /// call starts an empty list, which lets a test render twice and compare the results.
    /// </summary>
    private static DrawList Render(Scene s, Camera? camera = null)
    {
        var list = new DrawList();
        var ctx = new RenderContext(list, camera ?? s.Camera, new ApproximateTextMeasurer());
        // Panels draw from low depth to high, so higher ones end up on top. OrderBy is stable:
        // panels of equal depth keep the order in which FindComponents returned them.
        foreach (var panel in s.World.FindComponents<UiPanel>().OrderBy(p => p.Depth))
        {
            panel.Render(ctx);
        }
        return list;
    }

    /// <summary>
    /// A sprite with no picture set, which draws as one quad of four vertices. Tests count vertices
    /// in fours to tell how many widgets were drawn.
    /// </summary>
    private static UiSprite Solid(Vector2 size, Color? color = null, int depth = 0) =>
        new() { Size = size, Color = color ?? Color.White, Depth = depth };

    /// <summary>
    /// Resolves an item's slice of the shared index buffer to vertices. A corner used by two
    /// triangles comes back twice, which doesn't matter for a minimum or maximum but would spoil a
    /// count.
    /// </summary>
    private static IEnumerable<Vertex> MeshVertices(DrawList list, DrawItem item) =>
        list.Indices.Skip(item.IndexStart).Take(item.IndexCount).Select(i => list.Vertices[i]);

    /// <summary>
    /// Adds up the areas of the triangles in the mesh items and leaves text items out. Overlapping
    /// triangles count twice, so a total equal to the expected area speaks against overlaps as well
    /// as gaps.
    /// </summary>
    private static float Area(DrawList list)
    {
        var area = 0f;
        foreach (var item in list.Items.Where(i => i.Kind == DrawItemKind.Mesh))
        {
            // Indices come in threes, one triangle each, and they index the whole list's vertices,
            // not the item's own.
            for (var k = item.IndexStart; k < item.IndexStart + item.IndexCount; k += 3)
            {
                var a = list.Vertices[list.Indices[k]].Position;
                var b = list.Vertices[list.Indices[k + 1]].Position;
                var c = list.Vertices[list.Indices[k + 2]].Position;
                // Half the cross product of two edges is the triangle's area. The absolute value
                // keeps triangles of opposite winding from cancelling each other.
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
        }
        return area;
    }

    /// <summary>
    /// Spans the vertices of the whole list, so the scene should hold only the widget being
    /// measured. Min and Max throw on an empty list, so something must have been drawn.
    /// </summary>
    private static RectF VertexBounds(DrawList list)
    {
        var ps = list.Vertices.Select(v => v.Position).ToArray();
        return RectF.FromMinMax(new(ps.Min(p => p.X), ps.Min(p => p.Y)), new(ps.Max(p => p.X), ps.Max(p => p.Y)));
    }

    /// <summary>
    /// Compares to four decimals because clip rectangles that went through the transforms pick up
    /// float rounding, which plain record equality would not forgive.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    /// <summary>
    /// Press and release are handled in separate steps, as with a finger held for a frame. The
    /// position is in screen pixels, not in local units.
    /// </summary>
    private static void Tap(World world, Vector2 screen)
    {
        world.Input.PointerPressed(screen);
        world.Step();
        world.Input.PointerReleased(screen);
        world.Step();
    }

    /// <summary>
    /// Records the notices the UI sends to an object, in order of arrival. No test calls these
    /// private methods; the engine finds them. The two OnClick overloads leave different entries,
    /// so a test can tell a button's notice, such as "click:High", from the plain one.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = [];

        private void OnClick(UiButton b) => Got.Add("click:" + b.Name);

        private void OnClick() => Got.Add("click");

        private void OnPress(bool down) => Got.Add(down ? "press" : "release");
    }

    /// <summary>
    /// The collider has the same size as the sprite, so the area that takes presses matches the
    /// picture. The sprite is also what the tests use to set depth and to read the button's state
    /// colour.
    /// </summary>
    private static GameObject Button(string name, Vector2 size, params Component[] extra) =>
        new GameObject(name).With([Solid(size), new BoxCollider2D { Size = size }, new UiButton(), new Receiver(), .. extra]);

    // ---------------------------------------------------------------- drawing

    [Fact]
    public void Alpha_cascades_through_nested_panels_into_vertex_colours()
    {
        // Each panel multiplies its alpha into everything below it: 0.8 * 0.5 = 0.4 under the
        // root, and 0.8 * 0.5 * 0.5 = 0.2 under the inner panel as well.
        var s = Setup();
        s.Root.GetComponent<UiPanel>()!.Alpha = 0.5f;
        Add(s.Root, new GameObject("Outer").With(Solid(new(10, 10), Color.Red.WithAlpha(0.8f))));
        var inner = Add(s.Root, new GameObject("Inner").With(new UiPanel { Alpha = 0.5f, Depth = 1 }));
        Add(inner, new GameObject("Deep").With(Solid(new(10, 10), Color.Blue.WithAlpha(0.8f))));
        s.World.Step();

        var list = Render(s);
        Assert.All(list.Vertices.Where(v => v.Color.R == 1), v => Assert.Equal(0.4f, v.Color.A, 4));
        Assert.All(list.Vertices.Where(v => v.Color.B == 1), v => Assert.Equal(0.2f, v.Color.A, 4));
        // Assert.All passes on an empty sequence, so this count is what proves that both quads
        // were drawn and the colour checks had vertices to look at.
        Assert.Equal(8, list.Vertices.Count);

        s.Root.GetComponent<UiPanel>()!.Alpha = 0;
        Assert.Empty(Render(s).Vertices);
    }

    [Fact]
    public void Clipping_cuts_children_and_nested_clips_intersect_with_outer_ones()
    {
        // The outer region maps to draw x 590 to 690, y 310 to 410. The inner one alone would be x
        // 640 to 840, y 260 to 460, so their overlap is x 640 to 690, y 310 to 410: 50 wide and
        // 100 high.
        var s = Setup();
        var outer = Add(s.Root, new GameObject("Outer").With(new UiPanel { Clipping = UiClipping.Rect, ClipRegion = new RectF(-50, -50, 100, 100) }));
        Add(outer, new GameObject("A").With(Solid(new(300, 300))));
        var inner = Add(outer, new GameObject("Inner").With(new UiPanel { Depth = 1, Clipping = UiClipping.Rect, ClipRegion = new RectF(0, -100, 200, 200) }));
        Add(inner, new GameObject("B").With(Solid(new(300, 300), Color.Green)));
        s.World.Step();

        var items = Render(s).Items;
        Assert.Equal(2, items.Count);
        Assert.Equal(new RectF(590, 310, 100, 100), items[0].Clip);
        Assert.Equal(new RectF(640, 310, 50, 100), items[1].Clip);

        // The offset moves the window but not the content: 50 pixels left takes its edge from 590
        // to 540. No step is needed for the new value to count.
        outer.GetComponent<UiPanel>()!.ClipOffset = new Vector2(-50, 0);
        Assert.Equal(new RectF(540, 310, 100, 100), Render(s).Items[0].Clip);
    }

    [Fact]
    public void Widgets_draw_by_depth_then_hierarchy_and_nested_panels_draw_in_their_own_pass()
    {
        // Each widget has its own red value as a name tag. The nested panel at depth -1 draws
        // before the root's panel, so its widget comes first although its own depth is 99: widget
        // depth only orders widgets within one panel.
        var s = Setup();
        Add(s.Root, new GameObject("Late low").With(Solid(new(4, 4), new Color(0.1f, 0, 0), depth: 2)));
        Add(s.Root, new GameObject("High").With(Solid(new(4, 4), new Color(0.2f, 0, 0), depth: 5)));
        Add(s.Root, new GameObject("Tie").With(Solid(new(4, 4), new Color(0.3f, 0, 0), depth: 2)));
        var nested = Add(s.Root, new GameObject("Nested").With(new UiPanel { Depth = -1 }));
        Add(nested, new GameObject("Below").With(Solid(new(4, 4), new Color(0.4f, 0, 0), depth: 99)));
        s.World.Step();

        // Each widget is one quad, so every fourth vertex gives one entry per widget in drawing
        // order.
        var order = Render(s).Vertices.Where((_, i) => i % 4 == 0).Select(v => v.Color.R).ToArray();
        Assert.Equal([0.4f, 0.1f, 0.3f, 0.2f], order);
    }

    [Fact]
    public void Widgets_on_layers_the_camera_does_not_see_are_skipped()
    {
        var s = Setup();
        Add(s.Root, new GameObject("Hidden").OnLayer(3).With(Solid(new(4, 4))));
        Add(s.Root, new GameObject("Shown").With(Solid(new(4, 4))));
        // The mask has only the bit for layer 0, where objects are unless moved, so the widget on
        // layer 3 drops out and one quad remains.
        s.Camera.CullingMask = 1 << 0;
        s.World.Step();
        Assert.Equal(4, Render(s).Vertices.Count);
    }

    [Theory]
    [InlineData(-700, 0, 0)]   // wholly left of the screen: 640 + 100 short of the left edge
    [InlineData(-680, 0, 4)]   // its right edge just on screen
    [InlineData(0, 420, 0)]    // wholly above
    [InlineData(800, 0, 0)]    // wholly right
    [InlineData(0, 0, 4)]
    public void A_picture_wholly_off_screen_is_not_drawn_so_its_texture_is_not_loaded(float x, float y, int vertices)
    {
        // The strip is 100 wide, so at x = -700 its right edge is at local -650, draw x -10, just
        // outside. At -680 that edge is at draw x 10, and the whole quad is drawn. At y = 420 its
        // bottom edge is at draw y -10, above the screen.
        var s = Setup();
        Add(s.Root, new GameObject("Strip").At(x, y).With(Solid(new(100, 100))));
        s.World.Step();
        Assert.Equal(vertices, Render(s).Vertices.Count);
    }

    [Fact]
    public void A_widget_without_a_panel_gets_one_on_its_root_and_is_drawn()
    {
        var s = Setup();
        // Neither object has a panel. Since Render only visits panels, the bar can show up only if
        // the step puts one on the topmost object, Loose, and the bar joins it.
        var loose = s.World.Spawn(new GameObject("Loose").Scaled(0.01f).Child(new GameObject("Bar").With(Solid(new(10, 10)))));
        s.World.Step();
        Assert.NotNull(loose.GetComponent<UiPanel>());
        Assert.Equal(4, Render(s).Vertices.Count);
    }

    /// <summary>
    /// The full rectangle is x 540 to 740, y 310 to 410. Inverting swaps the end the fill starts
    /// from: Left inverted at 0.25 keeps the rightmost 50 pixels, 690 to 740, just as Right does.
    /// Bottom means larger draw y, so half a fill from there is 360 to 410.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float, float, float, float, float> LinearFills => new()
    {
        // method, origin, invert, amount, expected draw bounds x0, y0, x1, y1 of a 200x100 rect at the centre
        { FillMethod.Horizontal, FillOrigin.Left, false, 0.5f, 540, 310, 640, 410 },
        { FillMethod.Horizontal, FillOrigin.Right, false, 0.25f, 690, 310, 740, 410 },
        { FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 690, 310, 740, 410 },
        { FillMethod.Vertical, FillOrigin.Bottom, false, 0.5f, 540, 360, 740, 410 },
        { FillMethod.Vertical, FillOrigin.Top, false, 0.3f, 540, 310, 740, 340 },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fill_covers_the_filled_part_from_its_origin(FillMethod method, FillOrigin origin, bool invert, float amount,
        float x0, float y0, float x1, float y1)
    {
        var s = Setup();
        var tex = new Texture("t", 200, 100);
        Add(s.Root, new GameObject("Bar").With(new UiTexture { Texture = tex, Size = new(200, 100), FillMethod = method, FillOrigin = origin, InvertFill = invert, FillAmount = amount }));
        s.World.Step();

        var list = Render(s);
        var b = VertexBounds(list);
        Assert.Equal(x0, b.X, 3);
        Assert.Equal(y0, b.Y, 3);
        Assert.Equal(x1, b.XMax, 3);
        Assert.Equal(y1, b.YMax, 3);
        // The picture is cut, not squeezed: texture coordinates follow the positions.
        foreach (var v in list.Vertices)
        {
            // At half fill from the left the cut edge is at x = 640 and must carry u = 0.5. A
            // squeezed picture would have u = 1 there.
            Assert.Equal((v.Position.X - 540) / 200, v.Uv.X, 4);
            Assert.Equal((v.Position.Y - 310) / 100, v.Uv.Y, 4);
        }
    }

    [Theory]
    // A sweep is even in angle, so over a square its area share matches the fill at every eighth.
    [InlineData(FillOrigin.Top, false, 0.25f)]
    [InlineData(FillOrigin.Top, false, 0.125f)]
    [InlineData(FillOrigin.Left, true, 0.625f)]
    [InlineData(FillOrigin.Bottom, false, 0.875f)]
    public void Radial_fill_covers_its_share_of_the_area(FillOrigin origin, bool invert, float amount)
    {
        var s = Setup();
        Add(s.Root, new GameObject("Cooldown").With(new UiSprite { Size = new(100, 100), FillMethod = FillMethod.Radial360, FillOrigin = origin, InvertFill = invert, FillAmount = amount }));
        s.World.Step();
        // The area shows how much is covered, not where: an eighth of the 100x100 square is 1250.
        // The next test pins down the place and direction of the sweep.
        Assert.Equal(100 * 100 * amount, Area(Render(s)), 1);
    }

    [Fact]
    public void Radial_quarter_from_the_top_clockwise_is_the_top_right_quarter()
    {
        var s = Setup();
        Add(s.Root, new GameObject("Cooldown").With(new UiSprite { Size = new(100, 100), FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.25f }));
        s.World.Step();
        // The square covers x 590 to 690 and y 310 to 410, so its top right quarter starts at the
        // centre x and the top y. A counter-clockwise sweep would start at x = 590 instead.
        Assert.Equal(new RectF(640, 310, 50, 50), VertexBounds(Render(s)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 4)]
    public void Empty_fill_draws_nothing_and_full_fill_one_quad(float amount, int vertices)
    {
        var s = Setup();
        Add(s.Root, new GameObject("Bar").With(new UiSprite { Size = new(100, 100), FillAmount = amount }));
        s.World.Step();
        Assert.Equal(vertices, Render(s).Vertices.Count);
    }

    [Fact]
    public void Nine_slice_keeps_corner_pixels_and_stretches_the_middle()
    {
        var s = Setup();
        // A border of 10 on every side of a 30x30 picture cuts it into thirds, which gives the 1/3
        // and 2/3 texture coordinates below.
        var sprite = new Sprite("Textures/UI/panel", new Texture("Textures/UI/panel", 30, 30)) { Border = new Vector4(10, 10, 10, 10) };
        Add(s.Root, new GameObject("Panel").With(new UiSprite { Sprite = sprite, Size = new(200, 100) }));
        s.World.Step();

        var list = Render(s);
        // Nine cells of four vertices each, with no corners shared between cells, because
        // neighbouring cells are checked as separate quads.
        Assert.Equal(36, list.Vertices.Count);
        Assert.Equal(200f * 100f, Area(list), 1);
        // The bottom-left cell is 10x10 draw pixels and shows the bottom-left third of the picture.
        var cell = list.Vertices.Take(4).ToArray();
        // A cell's vertices start at its top left, and index 2 is the opposite corner. Texture v
        // grows downwards like draw y, so the bottom row of the picture runs from 2/3 to 1.
        Assert.Equal(new Vector2(540, 400), cell[0].Position);
        Assert.Equal(new Vector2(550, 410), cell[2].Position);
        Assert.Equal(0f, cell[0].Uv.X, 5);
        Assert.Equal(2f / 3f, cell[0].Uv.Y, 5);
        Assert.Equal(1f / 3f, cell[2].Uv.X, 5);
        Assert.Equal(1f, cell[2].Uv.Y, 5);
    }

    [Fact]
    public void A_missing_sprite_draws_nothing_and_warns_once()
    {
        var s = Setup();
        Add(s.Root, new GameObject("Icon").With(new UiSprite { SpritePath = "Textures/UI/none", Size = new(10, 10) }));
        s.World.Step();
        Assert.Empty(Render(s).Vertices);
        // The second render looks for the same missing sprite again. A warning on each frame would
        // leave two matching lines and fail the check below.
        Render(s);
        Assert.Single(s.Log.Lines, l => l.Message.Contains("Textures/UI/none"));
    }

    // ---------------------------------------------------------------- labels

    [Theory]
    [InlineData(TextAlignment.Left, 540f)]
    [InlineData(TextAlignment.Center, 640f - 5 * 24 * 0.55f / 2)]
    [InlineData(TextAlignment.Right, 740f - 5 * 24 * 0.55f)]
    public void Label_aligns_its_line_within_its_rectangle(TextAlignment alignment, float expectedX)
    {
        // Five characters at 24 pixels are 5 * 24 * 0.55 = 66 wide. In the rectangle from 540 to
        // 740 the line thus starts at 540, at 640 - 33 = 607, or at 740 - 66 = 674.
        var s = Setup();
        Add(s.Root, new GameObject("Gold").With(new UiLabel { Text = "12345", FontSize = 24, Size = new(200, 100), Alignment = alignment }));
        s.World.Step();

        var text = Assert.Single(Render(s).Items).Text!;
        Assert.Equal("12345", text.Text);
        Assert.Equal(expectedX, text.Position.X, 3);
        // Centred pivot: the single line sits in the middle of the height.
        Assert.Equal(360f - 24 * 1.2f / 2, text.Position.Y, 3);
        // The root's 0.01 scale and the camera's pixel mapping cancel out, so text is drawn at its
        // nominal font size.
        Assert.Equal(1f, text.Scale, 4);
    }

    [Fact]
    public void Label_overflow_modes_fit_text_their_own_way()
    {
        var measurer = new ApproximateTextMeasurer();
        const string text = "tap a level to start";
        var s = Setup();
        UiLabel Make(LabelOverflow o) => Add(s.Root, new GameObject(o.ToString()).With(new UiLabel { Text = text, FontSize = 20, Size = new(125, 30), Overflow = o })).GetComponent<UiLabel>()!;
        var shrink = Make(LabelOverflow.Shrink);
        var clamp = Make(LabelOverflow.Clamp);
        var wrap = Make(LabelOverflow.Wrap);
        var resize = Make(LabelOverflow.Resize);
        foreach (var l in new[] { shrink, clamp, wrap, resize })
        {
            // Runs the layout directly with a known measurer, so the printed lines and sizes can
            // be read without a step or a render.
            l.UpdateLayout(measurer);
        }

        // Only Shrink changes the font size, and it must satisfy height and width together: all
        // lines at 1.2 em within 30, and each line at 0.55 em per character within 125.
        Assert.True(shrink.PrintedFontSize < 20);
        Assert.True(shrink.PrintedLines.Count * shrink.PrintedFontSize * 1.2f <= 30);
        Assert.All(shrink.PrintedLines, l => Assert.True(l.Length * shrink.PrintedFontSize * 0.55f <= 125));

        // Clamp keeps the lines that fit the height and drops "to start". Wrap keeps both and
        // grows the height to 2 * 24 = 48, while Resize never breaks the line and grows the width
        // to 220.
        Assert.Equal(["tap a level"], clamp.PrintedLines);
        Assert.Equal(["tap a level", "to start"], wrap.PrintedLines);
        Assert.Equal(2 * 24f, wrap.Size.Y, 3);
        Assert.Equal([text], resize.PrintedLines);
        Assert.Equal(text.Length * 20 * 0.55f, resize.Size.X, 3);
    }

    [Fact]
    public void Label_shadow_draws_first_and_outline_rides_on_the_text()
    {
        var s = Setup();
        Add(s.Root, new GameObject("Shadowed").With(new UiLabel { Text = "A", Effect = LabelEffect.Shadow, EffectColor = Color.Black, EffectDistance = new(2, 2) }));
        Add(s.Root, new GameObject("Outlined").With(new UiLabel { Text = "B", Effect = LabelEffect.Outline, EffectColor = Color.Red, EffectDistance = new(3, 3), Depth = 1 }));
        s.World.Step();

        // The shadow is a text item of its own, drawn before the real text so that it lies
        // beneath. The outline adds no item, which is why "B" appears once, and label depth puts
        // it after both "A" items.
        var texts = Render(s).Items.Select(i => i.Text!).ToArray();
        Assert.Equal(["A", "A", "B"], texts.Select(t => t.Text));
        Assert.Equal(Color.Black, texts[0].Color);
        Assert.Equal(texts[1].Position + new Vector2(2, 2), texts[0].Position);
        Assert.Equal(Color.Red, texts[2].OutlineColor);
        Assert.Equal(3f, texts[2].OutlineWidth, 4);
    }

    // ---------------------------------------------------------------- presses and clicks

    [Fact]
    public void Click_goes_to_the_topmost_button_only_with_handlers_then_the_notice()
    {
        var s = Setup();
        // All three buttons cover the centre, so only the stacking order decides which one
        // receives the tap.
        var low = Add(s.Root, Button("Low", new(200, 100)));
        var dialog = Add(s.Root, new GameObject("Dialog").With(new UiPanel { Depth = 10 }));
        var high = Add(dialog, Button("High", new(200, 100)));
        // Later in the hierarchy but in a lower panel: still beneath.
        var later = Add(s.Root, Button("Later", new(200, 100)));
        var order = new List<string>();
        high.GetComponent<UiButton>()!.OnClick.Add(b => order.Add("handler:" + b.Name));
        high.GetComponent<Receiver>()!.Got.Clear();
        s.World.Step();

        Tap(s.World, Centre);
        Assert.Equal(["handler:High"], order);
        Assert.Equal(["press", "release", "click:High"], high.GetComponent<Receiver>()!.Got);
        Assert.Empty(low.GetComponent<Receiver>()!.Got);
        Assert.Empty(later.GetComponent<Receiver>()!.Got);
    }

    [Fact]
    public void Within_a_panel_higher_widget_depth_wins_then_later_in_hierarchy()
    {
        var s = Setup();
        var deep = Add(s.Root, Button("Deep", new(100, 100)));
        deep.GetComponent<UiSprite>()!.Depth = 3;
        var a = Add(s.Root, Button("A", new(100, 100)));
        var b = Add(s.Root, Button("B", new(100, 100)));
        s.World.Step();

        // The deep button was added first, so only its sprite's depth of 3 can put it on top. Once
        // that is back to 0, the three tie and the latest sibling wins.
        Assert.Equal(deep, s.World.Ui.Raycast(Centre)?.GameObject);
        deep.GetComponent<UiSprite>()!.Depth = 0;
        Assert.Equal(b, s.World.Ui.Raycast(Centre)?.GameObject);
        // RaycastAll lists the hits from the top down, so a tie at depth 0 gives the reverse of
        // the order in which the buttons were added.
        Assert.Equal([b, a, deep], s.World.Ui.RaycastAll(Centre).Select(h => h.GameObject));
    }

    [Fact]
    public void A_higher_camera_wins_over_a_higher_panel_seen_by_a_lower_camera()
    {
        var s = Setup();
        // Each camera sees only one layer, so each button is reachable through one camera only.
        // The field's panel depth of 50 would win if panels were compared before cameras.
        s.Camera.CullingMask = 1 << 0;
        var hud = s.World.Spawn(new GameObject("HUD Camera").With(new Camera { Depth = 5, CullingMask = 1 << 5 }));
        var field = Add(s.Root, new GameObject("Field").With(new UiPanel { Depth = 50 }));
        var unit = Add(field, Button("Unit", new(100, 100)));
        // The layer is set on the HUD root and again on its button, since each object carries its
        // own layer and the HUD camera looks at layer 5 alone.
        var hudRoot = s.World.Spawn(new GameObject("HUD Root").OnLayer(5).Scaled(0.01f).With(new UiPanel()));
        var pause = Add(hudRoot, Button("Pause", new(100, 100)).OnLayer(5));
        s.World.Step();

        var hit = s.World.Ui.Raycast(Centre);
        Assert.Equal(pause, hit?.GameObject);
        Assert.Equal(hud.GetComponent<Camera>(), hit?.Camera);
        Tap(s.World, Centre);
        Assert.Empty(unit.GetComponent<Receiver>()!.Got);
    }

    [Fact]
    public void BlockTouch_overlay_stops_presses_and_clicks_beneath_it_until_switched_off()
    {
        var s = Setup();
        var button = Add(s.Root, Button("Play", new(200, 100)));
        var clicks = 0;
        button.GetComponent<UiButton>()!.OnClick.Add(_ => clicks++);
        var dialogs = Add(s.Root, new GameObject("Dialog Root").With(new UiPanel { Depth = 100 }));
        // The overlay has just a collider, with no sprite and no button. A shape in a higher panel
        // is enough to take the press from everything beneath, whether or not anything reacts to
        // it.
        var block = Add(dialogs, new GameObject("BlockTouch").With(new BoxCollider2D { Size = new(1280, 720) }));
        s.World.Step();

        Tap(s.World, Centre);
        Tap(s.World, new Vector2(10, 10));
        Assert.Equal(0, clicks);
        Assert.Empty(button.GetComponent<Receiver>()!.Got);

        // An inactive object's collider no longer counts, so the very next tap reaches the button
        // without an extra step in between.
        block.SetActive(false);
        Tap(s.World, Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Disabled_button_does_not_click_swallows_the_press_and_shows_its_disabled_colour()
    {
        var s = Setup();
        var beneath = Add(s.Root, Button("Beneath", new(300, 300)));
        var top = Add(s.Root, Button("Confirm", new(200, 100)));
        top.GetComponent<UiSprite>()!.Depth = 1;
        var button = top.GetComponent<UiButton>()!;
        var clicks = 0;
        button.OnClick.Add(_ => clicks++);
        s.World.Step();
        // Disabled after the first step, so the switch happens on a running button, which must
        // change its sprite's colour straight away.
        button.IsEnabled = false;

        Tap(s.World, Centre);
        Assert.Equal(0, clicks);
        // Only click notices are ruled out: press and release may still reach a disabled button.
        // Together with the empty list of the button beneath, this shows that the press stops here
        // and isn't passed down.
        Assert.DoesNotContain(top.GetComponent<Receiver>()!.Got, g => g.StartsWith("click", StringComparison.Ordinal));
        Assert.Empty(beneath.GetComponent<Receiver>()!.Got);
        Assert.Equal(button.DisabledColor, top.GetComponent<UiSprite>()!.Color);
        // A click asked for by code is refused too, and the return value says so.
        Assert.False(button.Click());

        button.IsEnabled = true;
        // The sprite was white before it was disabled, and enabling it brings that colour back
        // without a step.
        Assert.Equal(Color.White, top.GetComponent<UiSprite>()!.Color);
        Tap(s.World, Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressed_colour_shows_while_held_and_release_off_the_button_does_not_click()
    {
        var s = Setup();
        var go = Add(s.Root, Button("Shop", new(100, 100)));
        var button = go.GetComponent<UiButton>()!;
        var sprite = go.GetComponent<UiSprite>()!;
        s.World.Step();

        s.World.Input.PointerPressed(Centre);
        // A step with the pointer still down is needed to see the held state, since a press and
        // release handled together would already be over.
        s.World.Step();
        Assert.Equal(button.PressedColor, sprite.Color);
        Assert.Equal(go, s.World.Ui.Pressed);
        // The button covers x 590 to 690 and y 310 to 410, so (900, 600) is well outside. The
        // pressed object still gets its release notice, but the click needs the release to happen
        // over it.
        s.World.Input.PointerMoved(new Vector2(900, 600));
        s.World.Step();
        s.World.Input.PointerReleased(new Vector2(900, 600));
        s.World.Step();

        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(["press", "release"], go.GetComponent<Receiver>()!.Got);
        Assert.Null(s.World.Ui.Pressed);
    }

    [Fact]
    public void An_object_without_a_button_gets_the_plain_click_notice()
    {
        var s = Setup();
        var go = Add(s.Root, new GameObject("Sound").With(Solid(new(50, 50)), new BoxCollider2D { Size = new(50, 50) }, new Receiver()));
        s.World.Step();
        Tap(s.World, Centre);
        Assert.Equal(["press", "release", "click"], go.GetComponent<Receiver>()!.Got);
    }

    [Fact]
    public void A_shape_clipped_away_by_its_panel_is_not_hit()
    {
        var s = Setup();
        var map = Add(s.Root, new GameObject("Map").With(new UiPanel { Clipping = UiClipping.Rect, ClipRegion = new RectF(-100, -100, 200, 200) }));
        // The button spans local x 250 to 350, while the window ends at 100. The ray at draw x 940
        // meets its collider, so only the panel's clip can reject the hit.
        var outside = Add(map, Button("Level 9", new(100, 100)).At(300, 0));
        s.World.Step();
        Assert.Null(s.World.Ui.Raycast(Centre + new Vector2(300, 0)));
        map.GetComponent<UiPanel>()!.Clipping = UiClipping.None;
        Assert.Equal(outside, s.World.Ui.Raycast(Centre + new Vector2(300, 0))?.GameObject);
    }

    [Fact]
    public void A_press_and_release_within_one_step_still_clicks()
    {
        var s = Setup();
        var go = Add(s.Root, Button("Quick", new(100, 100)));
        s.World.Step();
        // Both events wait for the same step. They have to be worked through in order, since
        // looking only at the pointer's state at the end of the step would miss the tap
        // altogether.
        s.World.Input.PointerPressed(Centre);
        s.World.Input.PointerReleased(Centre);
        s.World.Step();
        Assert.Equal(["press", "release", "click:Quick"], go.GetComponent<Receiver>()!.Got);
    }

    // ---------------------------------------------------------------- scroll views

    private static (GameObject Map, UiScrollView Scroll, GameObject Level) Map(Scene s)
    {
        // A 400 px window over a 2000 px strip of level slots.
        var map = Add(s.Root, new GameObject("LevelSelect").With(
            new UiPanel { Depth = 1, Clipping = UiClipping.Rect, ClipRegion = new RectF(-200, -100, 400, 200) },
            new UiScrollView { Movement = ScrollMovement.Horizontal }));
        // Centred at 800 with a width of 2000, the strip runs from -200 to 1800 and starts flush
        // with the window's left edge. The content can therefore move left by 1800 - 200 = 1600 at
        // most, and not right at all.
        Add(map, new GameObject("Strip").At(800, 0).With(Solid(new(2000, 200))));
        // The button sits in the middle of the window, so a press at Centre starts on it. Drag
        // tests can thus check that its click is held back.
        var level = Add(map, Button("LevelSelect_1", new(100, 100)));
        return (map, map.GetComponent<UiScrollView>()!, level);
    }

    [Fact]
    public void Spring_reaches_its_target_on_real_time_and_the_clip_window_stays_on_screen()
    {
        var s = Setup();
        var (map, scroll, _) = Map(s);
        var finished = 0;
        scroll.OnSpringFinished = () => finished++;
        s.World.Step();
        var clipBefore = map.GetComponent<UiPanel>()!.WorldClip;
        // With game time stopped, the spring can only advance if it runs on real time, as a menu
        // over a paused game needs.
        s.World.Time.TimeScale = 0;

        scroll.SpringTo(new Vector3(-900, 0, 0), 100);
        Assert.True(scroll.IsSpringing);
        s.World.Step();
        var firstStep = map.Transform.LocalPosition.X;
        // At strength 100 a single step covers at least two thirds of the way but must not
        // overshoot the target.
        Assert.InRange(firstStep, -900f, -600f);
        s.World.RunFor(1);

        Assert.False(scroll.IsSpringing);
        // Compared exactly: the spring has to end on its target, not just near it, and report that
        // once.
        Assert.Equal(new Vector3(-900, 0, 0), map.Transform.LocalPosition);
        Assert.Equal(1, finished);
        AssertRect(clipBefore!.Value, map.GetComponent<UiPanel>()!.WorldClip!.Value);
        // The panel moves with its content, so the clip offset has to take the opposite value,
        // +900 against -900, for the window to stand still on screen.
        Assert.Equal(new Vector2(900, 0), map.GetComponent<UiPanel>()!.ClipOffset);
    }

    [Fact]
    public void Stopping_a_spring_leaves_the_content_where_it_is_and_external_moves_keep_the_clip()
    {
        var s = Setup();
        var (map, scroll, _) = Map(s);
        s.World.Step();
        var clip = map.GetComponent<UiPanel>()!.WorldClip;
        // A weaker strength leaves the spring on its way after three steps, so that stopping it
        // has something to interrupt.
        scroll.SpringTo(new Vector3(-900, 0, 0), 10);
        s.World.Steps(3);
        scroll.StopSpring();
        var x = map.Transform.LocalPosition.X;
        s.World.Steps(10);
        Assert.Equal(x, map.Transform.LocalPosition.X);

        // Game code clamping the map's position by hand.
        map.Transform.LocalPosition = new Vector3(-54, 0, 0);
        // Read right after the assignment with no step between, so the clip must follow a position
        // set from outside the scroll view at once.
        AssertRect(clip!.Value, map.GetComponent<UiPanel>()!.WorldClip!.Value);
    }

    [Fact]
    public void Dragging_moves_the_content_along_its_axis_and_the_release_does_not_click()
    {
        var s = Setup();
        var (map, _, level) = Map(s);
        var clicks = 0;
        level.GetComponent<UiButton>()!.OnClick.Add(_ => clicks++);
        s.World.Step();

        s.World.Input.PointerPressed(Centre);
        s.World.Step();
        for (var i = 1; i <= 10; i++)
        {
            // The pointer drifts down as well, by 5 pixels a step. The view moves horizontally
            // only, so y must stay exactly 0 while x follows the pointer to -300.
            s.World.Input.PointerMoved(Centre + new Vector2(-30 * i, 5 * i));
            s.World.Step();
        }
        // Hold still so the release carries no momentum.
        s.World.Steps(10);
        s.World.Input.PointerReleased(Centre + new Vector2(-300, 50));
        s.World.Step();
        // Extra steps give any leftover glide or late click time to show itself before the checks.
        s.World.Steps(30);

        Assert.Equal(-300f, map.Transform.LocalPosition.X, 0);
        Assert.Equal(0f, map.Transform.LocalPosition.Y);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Restricted_drag_stops_at_the_content_edge_and_a_flick_glides_then_stops()
    {
        var s = Setup();
        var (map, scroll, _) = Map(s);
        s.World.Step();

        // Strip spans -200..1800 around the panel; dragging right would pull its left edge into view.
        s.World.Input.PointerPressed(Centre);
        s.World.Step();
        // A single jump of 500 pixels to the right. The strip already starts at the window's left
        // edge, so the content must be back at 0 right after the release.
        s.World.Input.PointerMoved(Centre + new Vector2(500, 0));
        s.World.Step();
        s.World.Input.PointerReleased(Centre + new Vector2(500, 0));
        s.World.Step();
        Assert.Equal(0f, map.Transform.LocalPosition.X, 3);

        s.World.Input.PointerPressed(Centre);
        s.World.Step();
        // Here the release follows the move without a pause, so the speed of those 40 pixels
        // carries over into a glide.
        s.World.Input.PointerMoved(Centre + new Vector2(-40, 0));
        s.World.Step();
        s.World.Input.PointerReleased(Centre + new Vector2(-40, 0));
        s.World.Step();
        var atRelease = map.Transform.LocalPosition.X;
        Assert.True(scroll.IsMoving);
        // The glide, like the spring, has to go on and die out while game time stands still.
        s.World.Time.TimeScale = 0;
        s.World.RunFor(3);
        Assert.False(scroll.IsMoving);
        Assert.True(map.Transform.LocalPosition.X < atRelease - 10);
        // Never past the right end either: the window's right edge stays on the strip.
        Assert.True(map.Transform.LocalPosition.X >= -1600f - 1e-3f);
    }

    // ---------------------------------------------------------------- text input

    private static (UiInput Input, GameObject Field) Field(Scene s, Action<UiInput>? configure = null)
    {
        // The field has a collider but no sprite, so the caret is the only mesh it can draw. At
        // 300x40 around the centre it covers x 490 to 790 and y 340 to 380.
        var field = Add(s.Root, new GameObject("InputField_Number").With(new BoxCollider2D { Size = new(300, 40) }));
        Add(field, new GameObject("Label").With(new UiLabel { Size = new(300, 40), Alignment = TextAlignment.Left, Color = Color.Black }));
        var input = new UiInput { Placeholder = "Card Number" };
        // Settings are applied and the label child is in place before the input joins the object,
        // so it never runs half configured. One test reads input.Label before the first step and
        // relies on this order.
        configure?.Invoke(input);
        field.AddComponent(input);
        return (input, field);
    }

    /// <summary>
    /// Sends the text first and then the keys, all within one step, so a call can test how the
    /// input orders them. An empty text sends keys alone.
    /// </summary>
    private static void Type(World world, string text, params Key[] keys)
    {
        foreach (var c in text)
        {
            world.Input.TextTyped(c);
        }
        foreach (var k in keys)
        {
            world.Input.KeyPressed(k);
            world.Input.KeyReleased(k);
        }
        world.Step();
    }

    [Fact]
    public void Input_focuses_on_press_takes_typing_and_backspace_and_blurs_on_a_press_elsewhere()
    {
        var s = Setup();
        var (input, _) = Field(s);
        var label = input.Label!;
        s.World.Step();
        Assert.Equal("Card Number", label.Text);

        // Typing before the field has focus must be dropped, although the label is showing the
        // placeholder.
        Type(s.World, "41");
        Assert.Equal("", input.Value);

        Tap(s.World, Centre);
        Assert.True(input.IsFocused);
        Assert.True(s.World.Ui.IsTyping);
        // Focus clears the placeholder from the label even though the value is still empty.
        Assert.Equal("", label.Text);
        Type(s.World, "4111");
        Type(s.World, "", Key.Backspace);
        Assert.Equal("411", input.Value);
        Assert.Equal("411", label.Text);
        Assert.Equal(Color.Black, label.Color);

        // The point (50, 50) hits nothing at all, and a press on nothing must take the focus away
        // too.
        Tap(s.World, new Vector2(50, 50));
        Assert.False(input.IsFocused);
        Assert.False(s.World.Ui.IsTyping);
        Type(s.World, "9");
        Assert.Equal("411", input.Value);
    }

    [Fact]
    public void Input_keeps_its_character_limit_and_edits_at_the_caret()
    {
        var s = Setup();
        var (input, _) = Field(s, i => i.CharacterLimit = 5);
        s.World.Step();
        input.Focus();
        Type(s.World, "abcdefg");
        Assert.Equal("abcde", input.Value);

        // From "abcde": Home moves to 0, Delete leaves "bcde", Right moves to 1, and Backspace
        // removes the "b" to leave "cde" with the caret at 0.
        Type(s.World, "", Key.Home, Key.Delete, Key.Right, Key.Backspace);
        Assert.Equal("cde", input.Value);
        Type(s.World, "XY", Key.End);
        // The characters must go in at the caret before End is handled; the other way round would
        // give "cdeXY". The value is then exactly at its limit of 5.
        Assert.Equal("XYcde", input.Value);
        Assert.Equal(5, input.CaretPosition);
        // Two steps left from 5 put the caret at 3, and Backspace removes the "c" before it, which
        // moves the caret to 2.
        Type(s.World, "", Key.Left, Key.Left, Key.Backspace);
        Assert.Equal("XYde", input.Value);
        Assert.Equal(2, input.CaretPosition);
    }

    /// <summary>
    /// Each character is judged against the text accepted so far. An integer takes a minus only at
    /// the front, and an email takes one @ and turns to lower case. A name loses leading and
    /// doubled spaces and gets a capital at the start of each word.
    /// </summary>
    [Theory]
    [InlineData(InputValidation.Integer, "-12a-3", "-123")]
    [InlineData(InputValidation.Alphanumeric, "a b_c9!", "abc9")]
    [InlineData(InputValidation.Name, "  jOHN  smith-", "John Smith")]
    [InlineData(InputValidation.Email, "Me@x@Y.com!", "me@xy.com")]
    [InlineData(InputValidation.None, "any thing", "any thing")]
    public void Built_in_validation_filters_typed_characters(InputValidation validation, string typed, string expected)
    {
        var s = Setup();
        var (input, _) = Field(s, i => i.Validation = validation);
        s.World.Step();
        input.Focus();
        Type(s.World, typed);
        Assert.Equal(expected, input.Value);
    }

    [Fact]
    public void Validate_hook_replaces_the_built_in_filter_and_change_runs_once_per_edit()
    {
        var s = Setup();
        var changes = new List<string>();
        var (input, _) = Field(s, i =>
        {
            i.Validation = InputValidation.Integer;
            // Returning '\0' rejects the character; anything else is inserted in its place. The
            // integer filter set above would let only the "1" of "a1b" through, so letters
            // arriving proves that the hook stands in for it.
            i.OnValidate = (_, _, c) => char.IsAsciiLetter(c) ? char.ToUpperInvariant(c) : '\0';
        });
        input.OnChange.Add(v =>
        {
            changes.Add(v);
            // Live formatting that rewrites the text does not run the handlers again.
            if (v.Length == 2)
            {
                input.Value = v + "/";
            }
        });
        s.World.Step();
        input.Focus();
        Type(s.World, "a1b");
        Assert.Equal("AB/", input.Value);
        // The rejected "1" causes no change call, and neither does the handler's own rewrite to
        // "AB/".
        Assert.Equal(["A", "AB"], changes);
        // Backspace turns "AB/" into "AB", which is a new edit. The handler therefore runs once
        // more and puts the slash back.
        Type(s.World, "", Key.Backspace);
        Assert.Equal(["A", "AB", "AB"], changes);
    }

    [Fact]
    public void Enter_submits_and_blurs()
    {
        var s = Setup();
        var (input, _) = Field(s);
        var submitted = new List<string>();
        input.OnSubmit.Add(submitted.Add);
        s.World.Step();
        input.Focus();
        Type(s.World, "42", Key.Enter);
        Assert.Equal(["42"], submitted);
        Assert.False(input.IsFocused);
        Assert.Null(s.World.Ui.Selected);
    }

    [Fact]
    public void Caret_is_drawn_only_while_focused_after_the_typed_text()
    {
        var s = Setup();
        var (input, _) = Field(s);
        s.World.Step();
        // The placeholder is drawn as a text item and has no vertices, so any vertex here would be
        // a caret without focus.
        Assert.Empty(Render(s).Vertices);

        input.Focus();
        Type(s.World, "ab");
        var list = Render(s);
        var caret = Assert.Single(list.Items, i => i.Kind == DrawItemKind.Mesh);
        // The caret's left edge is its smallest x: 490 + 2 * 13.2 = 516.4.
        var x = MeshVertices(list, caret).Min(v => v.Position.X);
        // Left-aligned label at draw x 490, two characters of 24 px at 0.55 em.
        Assert.Equal(490f + 2 * 24 * 0.55f, x, 3);
        Assert.Contains(list.Items, i => i.Text?.Text == "ab");
    }

    // ---------------------------------------------------------------- grid and slider

    [Theory]
    [InlineData(GridArrangement.Horizontal, 2, new float[] { 0, 0, 100, 0, 0, -50 })]
    [InlineData(GridArrangement.Vertical, 2, new float[] { 0, 0, 0, -50, 100, 0 })]
    [InlineData(GridArrangement.Horizontal, 0, new float[] { 0, 0, 100, 0, 200, 0 })]
    public void Grid_places_children_in_cells(GridArrangement arrangement, int perLine, float[] expected)
    {
        // Expected values are x, y pairs per child. Horizontal fills a row of two and then drops
        // to y = -50; Vertical fills a column downwards and then moves to x = 100. A limit of 0
        // means the line never breaks.
        var s = Setup();
        var grid = Add(s.Root, new GameObject("Buttons").With(new UiGrid { Arrangement = arrangement, CellWidth = 100, CellHeight = 50, MaxPerLine = perLine }));
        for (var i = 0; i < 3; i++)
        {
            Add(grid, new GameObject("B" + i));
        }
        s.World.Step();
        var got = grid.Transform.Children.SelectMany(c => new[] { c.LocalPosition.X, c.LocalPosition.Y });
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Grid_skips_hidden_and_destroyed_children_and_can_centre_the_block()
    {
        var s = Setup();
        var grid = Add(s.Root, new GameObject("Buttons").With(new UiGrid { CellWidth = 100, Pivot = new Vector2(0.5f, 0.5f) }));
        var menu = Add(grid, new GameObject("MenuButton"));
        var next = Add(grid, new GameObject("NextButton"));
        var replay = Add(grid, new GameObject("ReplayButton"));
        // An inactive child takes no cell. Were it counted, the centred block of four would start
        // at -150 instead of -100.
        Add(grid, new GameObject("Share").Inactive());
        s.World.Step();
        Assert.Equal([-100f, 0f, 100f], new[] { menu, next, replay }.Select(g => g.Transform.LocalPosition.X));

        GameObject.Destroy(next);
        // Called in the same frame as Destroy, so the grid has to leave out a child that is only
        // marked for removal. Two cells of 100 around the centre then sit at -50 and 50.
        grid.GetComponent<UiGrid>()!.Reposition();
        Assert.Equal([-50f, 50f], new[] { menu, replay }.Select(g => g.Transform.LocalPosition.X));
    }

    [Fact]
    public void Slider_fill_follows_the_value_and_reports_each_change_once()
    {
        var s = Setup();
        var bar = Add(s.Root, new GameObject("ZombieProgressSlider").With(new UiSlider()));
        // The slider is never handed its foreground or thumb; it has to find them among its
        // children.
        var fg = Add(bar, new GameObject("Foreground").With(new UiSprite { Size = new(330, 20) })).GetComponent<UiSprite>()!;
        var thumb = Add(bar, new GameObject("Thumb"));
        var slider = bar.GetComponent<UiSlider>()!;
        var seen = new List<float>();
        slider.OnChange.Add(seen.Add);
        s.World.Step();

        slider.Value = 0.25f;
        slider.Value = 0.25f;
        slider.Value = 7f;
        // The repeated 0.25 is no change and isn't reported, while 7 is limited to 1 before it is
        // stored and reported.
        Assert.Equal([0.25f, 1f], seen);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, fg.FillAmount);
        // The test never sets a fill method, so the slider must have set it on the foreground for
        // the fill amount to run along the bar.
        Assert.Equal(FillMethod.Horizontal, fg.FillMethod);
        // The thumb follows the end of the fill: with a 330 wide foreground, half is its centre at
        // 0, and an empty bar is its left edge at -330 / 2 = -165.
        Assert.Equal(0f, thumb.Transform.LocalPosition.X, 3);
        slider.Value = 0;
        Assert.Equal(-165f, thumb.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Resizing_slider_keeps_its_start_edge()
    {
        var s = Setup();
        var bar = Add(s.Root, new GameObject("HealthBar").With(new UiSlider { Mode = SliderMode.Resize }));
        var fg = Add(bar, new GameObject("Foreground").With(new UiSprite { Size = new(100, 10) })).GetComponent<UiSprite>()!;
        s.World.Step();
        var left = fg.WorldBounds.X;
        bar.GetComponent<UiSlider>()!.Value = 0.3f;
        // Narrowing the centred sprite from 100 to 30 would by itself pull its left edge in by 35
        // pixels, so the slider has to shift the sprite as it resizes it.
        Assert.Equal(left, fg.WorldBounds.X, 5);
        Assert.Equal(30f, fg.Size.X, 3);
    }
}
