/*
 * Checks how sprites packed into atlas pages are found by asset path, described by a JSON index
 * and drawn. A test fills a temporary asset folder, and WithAtlas adds two page images and an
 * index before it builds a world over that folder. The test then loads sprites by path, or draws
 * them into a DrawList and measures the vertices that come out. Drawing tests compare positions as
 * fractions of the whole picture and texture coordinates as texels of the page, so the page sizes
 * given in WithAtlas are part of their arithmetic.
 */
using System.Numerics;

namespace Palisade.Engine.Tests;

public class AtlasTests
{
    /// <summary>
    /// The frames stand in the order 10, 2, 0, so a listing that merely kept the index order would
    /// fail the number-order test. Frame 10 is alone on the second page, frame 0 alone has a
    /// border, and Icon has no pivot, so each of these cases has one entry to show it.
    /// </summary>
    private const string Index = """
        {
          "pages": ["Walk.atlas.png", "Walk.atlas-1.png"],
          "sprites": {
            "Textures/Zombie/Walk/10": {"page":1,"rect":[0,0,20,10],"pivot":[0.5,0.1]},
            "Textures/Zombie/Walk/2": {"page":0,"rect":[30,0,30,10],"pivot":[0.4,0.2]},
            "Textures/Zombie/Walk/0": {"page":0,"rect":[0,0,30,10],"pivot":[0.4,0.2],"border":[1,2,3,4]},
            "Textures/Zombie/Walk/Icon": {"page":0,"rect":[0,10,16,16]}
          }
        }
        """;

    /// <summary>
    /// Writes both pages whatever index is passed, so a test with its own index can name either.
    /// The default rects fit them: page 0 is 64x32 and its furthest rects reach x 60 and y 26, page
    /// 1 is 32x16 and holds 20x10. The files are written before the world is created over the
    /// folder.
    /// </summary>
    private static (World World, MemoryLogSink Log) WithAtlas(TempAssets assets, string index = Index)
    {
        assets.Png("Textures/Zombie/Walk.atlas", 64, 32);
        assets.Png("Textures/Zombie/Walk.atlas-1", 32, 16);
        File.WriteAllText(Path.Combine(assets.Root, "Textures/Zombie/Walk.atlas.json"), index);
        return TestWorld.Create(assets.Root);
    }

    [Fact]
    public void A_packed_sprite_keeps_its_path_and_reads_its_region_pivot_and_border_from_the_index()
    {
        using var assets = new TempAssets();
        var (world, log) = WithAtlas(assets);

        var s = world.Assets.LoadSprite("Textures/Zombie/Walk/0")!;
        Assert.Equal("Textures/Zombie/Walk/0", s.Path);
        Assert.Equal("0", s.Name);
        Assert.Equal(new RectF(0, 0, 30, 10), s.Rect);
        Assert.Equal(new Vector2(0.4f, 0.2f), s.Pivot);
        Assert.Equal(new Vector4(1, 2, 3, 4), s.Border);
        Assert.Equal((64, 32), (s.Texture.Width, s.Texture.Height));
        // Frames of one page share one texture, so they draw in one batch; the second page is its own.
        Assert.Same(s.Texture, world.Assets.LoadSprite("Textures/Zombie/Walk/2")!.Texture);
        Assert.NotSame(s.Texture, world.Assets.LoadSprite("Textures/Zombie/Walk/10")!.Texture);
        // Icon gives no pivot in the index, so it gets the centre of its picture.
        Assert.Equal(new Vector2(0.5f, 0.5f), world.Assets.LoadSprite("Textures/Zombie/Walk/Icon")!.Pivot);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_lists_packed_and_loose_frames_together_in_number_order()
    {
        using var assets = new TempAssets();
        // A loose PNG in a real Walk folder shares its path prefix with the packed keys, so one
        // folder listing has to merge two sources.
        assets.Png("Textures/Zombie/Walk/5", 8, 8);
        var (world, _) = WithAtlas(assets);

        // By text "10" would come before "2"; the expected order compares numbers, and the name
        // that is not a number comes last.
        var names = world.Assets.LoadSpriteFolder("Textures/Zombie/Walk").Select(s => s.Name);
        Assert.Equal(["0", "2", "5", "10", "Icon"], names);
        // The pages themselves are not frames of the folder that holds them.
        Assert.Empty(world.Assets.LoadSpriteFolder("Textures/Zombie"));
    }

    /// <summary>
    /// Each row spoils one thing and pairs it with a piece of the expected error. The rect at x 60
    /// with width 30 ends at 90 on a page 64 wide; the trim puts a stored width of 30 at x 25,
    /// ending at 55 in a picture 40 wide.
    /// </summary>
    public static TheoryData<string, string> BrokenIndexes => new()
    {
        { "{ not json", "cannot be read" },
        { """{"pages":["Walk.atlas.png"],"sprites":{"Textures/Zombie/Walk/0":{"page":0,"rect":[60,0,30,10]}}}""", "lies outside its page" },
        { """{"pages":["../Walk.atlas.png"],"sprites":{"Textures/Zombie/Walk/0":{"page":0,"rect":[0,0,30,10]}}}""", "not a readable PNG" },
        { """{"pages":["Gone.atlas.png"],"sprites":{"Textures/Zombie/Walk/0":{"page":0,"rect":[0,0,30,10]}}}""", "not a readable PNG" },
        { """{"pages":["Walk.atlas.png"],"sprites":{"Textures/Zombie/Walk/0":{"page":0}}}""", "cannot be read" },
        { """{"pages":["Walk.atlas.png"],"sprites":{"../Walk/0":{"page":0,"rect":[0,0,30,10]}}}""", "is not an asset path" },
        { """{"pages":["Walk.atlas.png"],"sprites":{"Textures/Zombie/Walk/0":{"page":0,"rect":[0,0,30,10],"trim":[25,0,40,10]}}}""", "has a trim that does not hold its rect" },
    };

    [Theory]
    [MemberData(nameof(BrokenIndexes))]
    public void A_broken_index_is_reported_and_its_sprites_are_missing_not_wrong(string index, string reason)
    {
        using var assets = new TempAssets();
        var (world, log) = WithAtlas(assets, index);

        // The failure must surface as a missing sprite, since a sprite with a wrong region would
        // draw some other part of the page. No exception may escape either, or the test ends here.
        Assert.Null(world.Assets.LoadSprite("Textures/Zombie/Walk/0"));
        Assert.True(log.Contains(LogLevel.Error, reason), string.Join("\n", log.Lines));
    }

    /// <summary>The corners of the one quad in the list, in draw pixels: left, top, right, bottom.</summary>
    private static (float L, float T, float R, float B) QuadOf(DrawList list)
    {
        // Exactly one mesh item is demanded first, because the extremes taken below would silently
        // merge several quads into one box.
        Assert.Single(list.Items, i => i.Kind == DrawItemKind.Mesh);
        var corners = list.Vertices.Select(v => v.Position).ToList();
        // Taking minimum and maximum makes the result independent of corner order, so a mirrored
        // quad with swapped corners still gives left below right.
        return (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]  // mirrored: the stored part moves to the other side with the figure
    [InlineData(false, true)]  // the same picture in the menus
    public void A_trimmed_frame_stands_where_the_whole_picture_would_and_draws_only_its_stored_part(bool flipX, bool inUi)
    {
        // A 40x20 picture whose figure fills x 8..28, y 2..14 (from its top-left); the atlas keeps just that part.
        const string index = """
            {
              "pages": ["Walk.atlas.png"],
              "sprites": {
                "Textures/Zombie/Walk/0": {"page":0,"rect":[0,0,40,20],"pivot":[0.25,0.1]},
                "Textures/Zombie/Walk/1": {"page":0,"rect":[42,2,20,12],"pivot":[0.25,0.1],"trim":[8,2,40,20]}
              }
            }
            """;
        using var assets = new TempAssets();
        var (world, log) = WithAtlas(assets, index);
        var trimmed = world.Assets.LoadSprite("Textures/Zombie/Walk/1")!;
        // Size is that of the whole 40x20 picture and not of the stored 20x12 part; Offset is
        // where the stored part begins within it. Drawing needs both to put the part in its place.
        Assert.Equal((new Vector2(40, 20), new Vector2(8, 2)), (trimmed.Size, trimmed.Offset));
        Assert.Empty(log.Lines);

        var camera = world.Spawn(new GameObject("Camera").With(new Camera())).GetComponent<Camera>()!;
        (float L, float T, float R, float B) Drawn(string path)
        {
            // A fresh list for each call keeps the two pictures apart, as QuadOf accepts a single
            // quad.
            var list = new DrawList();
            var sprite = world.Assets.LoadSprite(path)!;
            if (inUi)
            {
                var root = world.Spawn(new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()));
                // With worldPositionStays false the face keeps (1, 2) as its local place under the
                // scaled root, so both pictures get the same spot in the panel.
                new GameObject("Face").At(1, 2, 0).With(new UiSprite { Sprite = sprite }).Transform.SetParent(root.Transform, worldPositionStays: false);
                world.Step();
                root.GetComponent<UiPanel>()!.Render(new RenderContext(list, camera, new ApproximateTextMeasurer()));
                world.Destroy(root);
            }
            else
            {
                var go = world.Spawn(new GameObject("Zombie").At(1, 2, 0).Scaled(3).With(new SpriteRenderer { Sprite = sprite, FlipX = flipX }));
                world.Step();
                RenderSystem.Build(world, list, new ApproximateTextMeasurer());
                world.Destroy(go);
            }
            // Lets the destroyed object leave the world before the next call draws, so the second
            // picture is measured alone.
            world.Step();
            return QuadOf(list);
        }

        // The untrimmed frame serves as the reference: the trimmed one is checked against its
        // edges, so no screen position has to be written into the test.
        var whole = Drawn("Textures/Zombie/Walk/0");
        var part = Drawn("Textures/Zombie/Walk/1");
        float w = whole.R - whole.L, h = whole.B - whole.T;
        // The figure fills 8 to 28 of 40 from the left. Mirrored, it fills 40 - 28 = 12 to 40 - 8
        // = 32, while its height range of 2 to 14 of 20 stays the same.
        var (from, to) = flipX ? (12f / 40, 32f / 40) : (8f / 40, 28f / 40);
        Assert.Equal(whole.L + from * w, part.L, 3);
        Assert.Equal(whole.L + to * w, part.R, 3);
        Assert.Equal(whole.T + 2f / 20 * h, part.T, 3);
        Assert.Equal(whole.T + 14f / 20 * h, part.B, 3);
    }

    /// <summary>
    /// Measured from the bottom, the figure spans (20 - 14) / 20 = 0.3 to (20 - 2) / 20 = 0.9 in
    /// height and 0.2 to 0.7 in width. The half fill cuts the height at 0.5; the quarter leaves x
    /// from 0.5 and y from 0.5, so 0.5 to 0.7 by 0.5 to 0.9 remains.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Vertical, 0.5f, 0.5f, 0.3f, 0.2f, 0.7f)]   // the bottom half of the picture: its figure from 0.3 up
    [InlineData(FillMethod.Radial360, 0.25f, 0.9f, 0.5f, 0.5f, 0.7f)] // the top-right quarter, cut to the figure
    public void A_fill_is_a_share_of_the_whole_trimmed_picture_and_draws_only_the_figure_within_it(FillMethod method, float amount, float top, float bottom, float left, float right)
    {
        // The picture of the test above: 40x20, its figure stored at x 8..28, y 2..14 from the top-left.
        const string index = """
            {
              "pages": ["Walk.atlas.png"],
              "sprites": { "Textures/Zombie/Walk/1": {"page":0,"rect":[42,2,20,12],"trim":[8,2,40,20]} }
            }
            """;
        using var assets = new TempAssets();
        var (world, _) = WithAtlas(assets, index);
        var camera = world.Spawn(new GameObject("Camera").With(new Camera())).GetComponent<Camera>()!;
        var root = world.Spawn(new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()));
        var image = new UiSprite { SpritePath = "Textures/Zombie/Walk/1", Size = new Vector2(400, 200), FillMethod = method, FillOrigin = FillOrigin.Bottom, FillAmount = amount };
        if (method == FillMethod.Radial360)
        {
            // The quarter turn starts at the top and, by the expected numbers, runs to the right.
            image.FillOrigin = FillOrigin.Top;
        }
        new GameObject("Ice").With(image).Transform.SetParent(root.Transform, worldPositionStays: false);
        world.Step();
        var list = new DrawList();
        root.GetComponent<UiPanel>()!.Render(new RenderContext(list, camera, new ApproximateTextMeasurer()));

        // The whole picture spans 440..840 x 260..460 on screen (y down); fractions are of it, from the bottom-left.
        var xs = list.Vertices.Select(v => (v.Position.X - 440) / 400).ToList();
        // Draw y grows downwards, so the height is taken up from the lower edge at 460: a vertex
        // at y 400 reads (460 - 400) / 200 = 0.3.
        var ys = list.Vertices.Select(v => (460 - v.Position.Y) / 200).ToList();
        Assert.Equal(left, xs.Min(), 3);
        Assert.Equal(right, xs.Max(), 3);
        Assert.Equal(bottom, ys.Min(), 3);
        Assert.Equal(top, ys.Max(), 3);
        // Every corner reads the stored figure (page x 42..62, y 2..14), never the page beside it.
        Assert.All(list.Vertices, v =>
        {
            // The thousandth of a texel on either side allows for float rounding in the division
            // by the page size.
            Assert.InRange(v.Uv.X * 64, 41.999f, 62.001f);
            Assert.InRange(v.Uv.Y * 32, 1.999f, 14.001f);
        });
    }

    [Fact]
    public void A_ui_texture_by_path_shows_only_its_region_of_the_page()
    {
        using var assets = new TempAssets();
        var (world, _) = WithAtlas(assets);
        var camera = world.Spawn(new GameObject("Camera").With(new Camera())).GetComponent<Camera>()!;
        var root = world.Spawn(new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()));
        // No size is set, so it follows from the 30x10 region and the share of it shown: 30 * 0.5
        // = 15 by 10 * 1 = 10. UvRect counts in fractions of that region and not of the page.
        var ui = new UiTexture { TexturePath = "Textures/Zombie/Walk/2", UvRect = new RectF(0.5f, 0, 0.5f, 1) };
        new GameObject("Face").With(ui).Transform.SetParent(root.Transform, worldPositionStays: false);
        world.Step();

        var list = new DrawList();
        root.GetComponent<UiPanel>()!.Render(new RenderContext(list, camera, new ApproximateTextMeasurer()));
        // Its natural size is the picture's half, not the page's.
        Assert.Equal(new Vector2(15, 10), new Vector2(list.Vertices.Max(v => v.Position.X) - list.Vertices.Min(v => v.Position.X),
            list.Vertices.Max(v => v.Position.Y) - list.Vertices.Min(v => v.Position.Y)));

        var mesh = Assert.Single(list.Items, i => i.Kind == DrawItemKind.Mesh);
        // The width tells the pages apart: 64 is the first page, the second is 32 wide.
        Assert.Equal(64, mesh.Texture!.Width);
        var us = list.Vertices.Select(v => v.Uv.X).ToList();
        var vs = list.Vertices.Select(v => v.Uv.Y).ToList();
        // Region x 30..60 of 64, its right half: 45..60; y 0..10 of 32.
        Assert.Equal(45f / 64, us.Min(), 4);
        Assert.Equal(60f / 64, us.Max(), 4);
        Assert.Equal(0f, vs.Min(), 4);
        Assert.Equal(10f / 32, vs.Max(), 4);
    }
}
