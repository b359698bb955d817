/*
 * Tests how a world is turned into a draw list and how particle emitters feed it. A test usually
 * builds a world with TestWorld.Create, spawns a camera and some renderers, calls Drawn.Frame,
 * then checks either the quad order through Drawn.Quads or the raw vertices. The expected pixels
 * assume a 1280x720 screen whose centre (640, 360) is the camera position, y pointing down, and
 * 100 pixels per unit at the default camera size. Steps are 1/60 s, so counts of steps stand for
 * exact times. TempAssets supplies image files where a sprite has to be loaded by path.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Palisade.Engine.Tests;

/// <summary>A throw-away assets folder holding header-only PNG files (the asset store reads only the size).</summary>
internal sealed class TempAssets : IDisposable
{
    /// <summary>
    /// Root's initializer runs before this body, so the path is already set when the folder is
    /// made.
    /// </summary>
    public TempAssets() => Directory.CreateDirectory(Root);

    /// <summary>
    /// The GUID gives each instance its own folder, so tests running in parallel cannot delete each
    /// other's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "palisade-render-" + Guid.NewGuid().ToString("N"));

    /// <summary>Writes "path.png" of the given size (and a pivot in its meta file when asked); returns the asset path.</summary>
    public string Png(string path, int width, int height, float? pivotX = null, float? pivotY = null)
    {
        var file = Path.Combine(Root, path + ".png");
        // The asset path may contain folders, as in "Textures/Box", and WriteAllBytes does not
        // create them.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var head = new byte[24];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        // PNG keeps the width at byte 16 and the height at byte 20, both big-endian. The file ends
        // right after them, so it serves only readers that stop at the size.
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(20), height);
        File.WriteAllBytes(file, head);
        // The meta file needs both coordinates; with just one given, no pivot is written.
        if (pivotX is { } px && pivotY is { } py)
        {
            // Invariant formatting keeps the decimal point. Under a comma culture 0.25 would
            // become "0,25" and the JSON array would gain an extra element.
            File.WriteAllText(file + ".meta", FormattableString.Invariant($"{{\"pivot\":[{px},{py}]}}"));
        }
        return path;
    }

    public void Dispose()
    {
        try
        {
            // A locked or already missing folder raises an IOException, which is swallowed so that
            // cleanup cannot fail a test; other exception types still surface.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Reads a draw list back as one entry per quad: the texture's path, or "solid".</summary>
internal static class Drawn
{
    public static List<string> Quads(DrawList list)
    {
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            if (item.Kind != DrawItemKind.Mesh)
            {
                continue;
            }
            // A quad is two triangles, so six indices. One item may hold several quads: an
            // IndexCount of 18 adds the same name three times, which keeps the result independent
            // of batching.
            for (var i = 0; i < item.IndexCount / 6; i++)
            {
                names.Add(item.Texture?.Path ?? "solid");
            }
        }
        return names;
    }

    public static DrawList Frame(World world)
    {
        // Each call starts from a fresh list, so frames can be compared without leftovers. Tests
        // about reusing a list call RenderSystem.Build themselves.
        var list = new DrawList();
        RenderSystem.Build(world, list, new ApproximateTextMeasurer());
        return list;
    }

    /// <summary>A sprite whose texture has pixels, so it draws; named for the quad it makes.</summary>
    public static Sprite Solid(string name, int width = 10, int height = 10) =>
        new(name, new Texture(name, width, height) { Pixels = new byte[width * height * 4] });
}

public class RenderingTests
{
    /// <summary>
    /// The name serves as both object name and texture path, which is how Drawn.Quads can report
    /// which object drew. A null layer sorts together with "Default".
    /// </summary>
    private static GameObject SpriteObject(string name, string? layer = null, int order = 0, float z = 0) =>
        new GameObject(name).At(0, 0, z).With(new SpriteRenderer { Sprite = Drawn.Solid(name), SortingLayer = layer!, SortingOrder = order });

    [Fact]
    public void Cameras_draw_by_depth_then_creation_order_each_seeing_only_its_layers()
    {
        // Expected order: CamB (depth -1) clears to green and draws s0; CamA (depth 5, made first)
        // adds its background quad and s1; CamC (depth 5, made later) draws s0 and s1. The
        // disabled camera and the one on an inactive object add nothing, though their depth of 0
        // would put them in between.
        var (world, _) = TestWorld.Create();
        var blue = new Color(0, 0, 1, 1);
        world.Spawn(new GameObject("CamA").With(new Camera { Depth = 5, CullingMask = 1 << 1, BackgroundColor = blue }));
        world.Spawn(new GameObject("CamB").With(new Camera { Depth = -1, CullingMask = 1 << 0, BackgroundColor = Color.Green }));
        world.Spawn(new GameObject("CamC").With(new Camera { Depth = 5 }));
        world.Spawn(new GameObject("Off").With(new Camera { Depth = 0, Enabled = false }));
        world.Spawn(new GameObject("Asleep").With(new Camera { Depth = 0 }).Inactive());
        world.Spawn(SpriteObject("s0").OnLayer(0));
        world.Spawn(SpriteObject("s1").OnLayer(1));

        var list = Drawn.Frame(world);

        Assert.Equal(Color.Green, list.ClearColor);
        Assert.Equal(["s0", "solid", "s1", "s0", "s1"], Drawn.Quads(list));
        // The later camera's background is a full-screen quad in its colour.
        var bg = list.Vertices.GetRange(4, 4);
        Assert.Equal([new(0, 0), new(1280, 0), new(1280, 720), new(0, 720)], bg.Select(v => v.Position));
        Assert.All(bg, v => Assert.Equal(blue, v.Color));
    }

    [Fact]
    public void No_camera_gives_an_empty_black_frame_and_one_warning()
    {
        var (world, log) = TestWorld.Create();
        world.Spawn(SpriteObject("s"));
        // The list starts with a red clear colour and one quad, so the empty black result proves
        // that Build resets what it is given.
        var list = new DrawList { ClearColor = Color.Red };
        list.AddQuad(null, default, default, default, default, default, Color.White, null);

        RenderSystem.Build(world, list, new ApproximateTextMeasurer());
        // The second build checks that the warning is not repeated for every frame.
        RenderSystem.Build(world, list, new ApproximateTextMeasurer());

        Assert.Empty(list.Items);
        Assert.Empty(list.Vertices);
        Assert.Equal(Color.Black, list.ClearColor);
        Assert.Single(log.Lines, l => l.Message.Contains("No active camera", StringComparison.Ordinal));
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_far_z_first_then_creation()
    {
        var (world, log) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        // Spawn order differs from the expected draw order, so creation order alone cannot pass
        // the test.
        world.Spawn(SpriteObject("fg", "Foreground"));
        world.Spawn(SpriteObject("bg10", "Background", order: 10));
        world.Spawn(SpriteObject("d2", order: 2));
        world.Spawn(SpriteObject("d1near", order: 1, z: -1));
        world.Spawn(SpriteObject("d1far", order: 1, z: 5));
        world.Spawn(SpriteObject("d1nearLater", order: 1, z: -1));
        // An unknown layer falls back to the default one: at order 1 and z 0 this sprite lands
        // between d1far (z 5) and d1near (z -1), and a warning names the layer.
        world.Spawn(SpriteObject("unknown", "NoSuchLayer", order: 1));
        // The burst at time 0 fires on spawn, so one particle exists without a step. It draws as
        // "solid", and its order of -5 does not move it ahead of the default layer, because the
        // layer is compared first.
        var burst = new ParticleEmitter { Rate = 0, Bursts = { new ParticleBurst(0, 1) }, SortingLayer = "Characters", SortingOrder = -5 };
        world.Spawn(new GameObject("fx").With(burst));

        Assert.Equal(["bg10", "d1far", "unknown", "d1near", "d1nearLater", "d2", "solid", "fg"], Drawn.Quads(Drawn.Frame(world)));
        Assert.True(log.Contains(LogLevel.Warning, "NoSuchLayer"));

        // Reordering the layers affects sprites already spawned: Foreground and Background swap
        // ends, while the order inside the default layer stays the same.
        SortingLayers.Of(world).SetOrder(["Foreground", "Default", "Characters", "Background"]);
        Assert.Equal(["fg", "d1far", "unknown", "d1near", "d1nearLater", "d2", "solid", "bg10"], Drawn.Quads(Drawn.Frame(world)));
    }

    [Fact]
    public void Panels_draw_by_depth_in_the_place_of_the_UI_layer_after_the_world()
    {
        var (world, _) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        // The 0.01 scale turns panel units into pixels at 100 pixels per unit. The widget carries
        // the panel's name as its texture path, so it identifies the panel in the quad list.
        GameObject Panel(string name, int depth) =>
            new GameObject(name).Scaled(0.01f).With(new UiPanel { Depth = depth })
                .Child(new GameObject(name + "Widget").With(new UiSprite { Sprite = Drawn.Solid(name), Size = new Vector2(20, 20) }));
        // The deeper panel is spawned first, so that depth and not creation has to decide. Panel
        // depth is compared with the sorting order of sprites on the UI layer: 1, 1, 2, 1000.
        world.Spawn(Panel("panel2", 2));
        world.Spawn(Panel("panel1", 1));
        world.Spawn(SpriteObject("aboveUi", "UI", order: 1000));
        world.Spawn(SpriteObject("besidePanel1", "UI", order: 1));
        // Order 5000 does not lift this sprite over the panels, since Foreground comes before UI
        // as a layer.
        world.Spawn(SpriteObject("world", "Foreground", order: 5000));
        world.Spawn(Panel("hidden", 0).OnLayer(4));
        world.Step();

        var cam = world.Find("Cam")!.GetComponent<Camera>()!;
        // Clearing bit 4 hides the panel placed on layer 4; otherwise its depth of 0 would put it
        // in front of panel1 in the list.
        cam.CullingMask = ~(1 << 4);
        Assert.Equal(["world", "panel1", "besidePanel1", "panel2", "aboveUi"], Drawn.Quads(Drawn.Frame(world)));
    }

    [Fact]
    public void A_frame_of_many_sprites_allocates_nothing_per_sprite()
    {
        var (world, _) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        for (var i = 0; i < 300; i++)
        {
            // The grid spans x from -5 to 4.5 and y from -3 to 2.6, inside the visible 6.4 by 3.6
            // half extents, so no sprite is culled and the count of 300 holds.
            world.Spawn(SpriteObject("s" + (i % 7), order: i % 5, z: i % 3).At(i % 20 * 0.5f - 5, i / 20 * 0.4f - 3));
        }
        var list = new DrawList();
        var measurer = new ApproximateTextMeasurer();
        // Two unmeasured builds come first, so that one-time costs such as growing buffers and
        // compiling methods stay out of the measurement.
        RenderSystem.Build(world, list, measurer);
        RenderSystem.Build(world, list, measurer);

        var before = GC.GetAllocatedBytesForCurrentThread();
        RenderSystem.Build(world, list, measurer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Quads allocates a list itself, so it must run after the allocation counter has been
        // read.
        Assert.Equal(300, Drawn.Quads(list).Count);
        // The limit is for the whole frame: with 300 sprites, even 4 bytes for each would give
        // 1200 and fail.
        Assert.True(allocated < 1024, $"{allocated} bytes for one frame");
    }

    [Fact]
    public void Sorting_layer_order_keeps_the_default_layer_and_skips_repeats()
    {
        var (world, log) = TestWorld.Create();
        var layers = SortingLayers.Of(world);
        Assert.Equal(["Background", "Default", "Characters", "Effects", "Foreground", "UI"], layers.Names);

        // The list has an empty name, a repeated "Top" and no "Default". The result drops the
        // first two, puts "Default" in front, and logs three warnings.
        layers.SetOrder(["Top", "", "Top", "Bottom"]);

        Assert.Equal(["Default", "Top", "Bottom"], layers.Names);
        // An unknown name gives the index of the default layer, which is 0 in this order.
        Assert.Equal(0, layers.IndexOf("Whatever"));
        Assert.Equal(2, layers.IndexOf("Bottom"));
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("Sorting layer order", StringComparison.Ordinal)));
    }

    // Sprite 40x20 px, pivot a quarter in from the left at the bottom edge, object at (1, 0.5); camera at the origin.
    [Theory]
    [InlineData(false, false, 0f, 2f, 3f, 0f, 0f, new float[] { 720, 250, 800, 250, 800, 310, 720, 310 }, 0f, 0f)]
    [InlineData(true, false, 0f, 2f, 3f, 0f, 0f, new float[] { 680, 250, 760, 250, 760, 310, 680, 310 }, 1f, 0f)]
    [InlineData(false, true, 0f, 2f, 3f, 0f, 0f, new float[] { 720, 310, 800, 310, 800, 370, 720, 370 }, 0f, 1f)]
    [InlineData(false, false, 90f, 1f, 1f, 0f, 0f, new float[] { 720, 320, 720, 280, 740, 280, 740, 320 }, 0f, 0f)]
    [InlineData(false, false, 0f, 1f, 1f, 1f, 0.5f, new float[] { 715, 260, 815, 260, 815, 310, 715, 310 }, 0f, 0f)]
    public void Sprite_quad_is_its_pixel_rect_around_the_pivot_through_the_transform(
        bool flipX, bool flipY, float rotation, float scaleX, float scaleY, float drawW, float drawH, float[] corners, float u, float v)
    {
        // For the first case the pivot lands at (640 + 100, 360 - 50) = (740, 310). The pivot
        // leaves 10 of the 40 pixels on the left, so at scale 2 by 3 the quad runs from 740 - 20 =
        // 720 to 740 + 60 = 800, and from 310 - 60 = 250 down to 310.
        using var assets = new TempAssets();
        var path = assets.Png("Textures/Box", 40, 20, 0.25f, 0f);
        var (world, _) = TestWorld.Create(assets.Root);
        world.Spawn(new GameObject("Cam").With(new Camera()));
        var sr = new SpriteRenderer { SpritePath = path, FlipX = flipX, FlipY = flipY, Color = Color.Red };
        if (drawW > 0)
        {
            // DrawSize is in units and replaces the sprite's own size, with the pivot kept as a
            // fraction: 1 unit is 100 pixels, so the left edge is 740 - 25 = 715. Zero in the test
            // data means leaving it unset.
            sr.DrawSize = new Vector2(drawW, drawH);
        }
        world.Spawn(new GameObject("Box").At(1, 0.5f).Scaled(scaleX, scaleY).Rotated(rotation).With(sr));

        var list = Drawn.Frame(world);

        Assert.Equal(["Textures/Box"], Drawn.Quads(list));
        for (var i = 0; i < 4; i++)
        {
            // Corners run top-left, top-right, bottom-right, bottom-left before rotation. A flip
            // mirrors the rectangle about the pivot, giving 680 to 760 instead of 720 to 800, yet
            // keeps this corner order.
            Assert.Equal(corners[i * 2], list.Vertices[i].Position.X, 3);
            Assert.Equal(corners[i * 2 + 1], list.Vertices[i].Position.Y, 3);
        }
        // The flip shows in the texture coordinates: corner 0 starts at u = 1 when mirrored in x,
        // and corner 2 always holds the opposite values.
        Assert.Equal(new Vector2(u, v), list.Vertices[0].Uv);
        Assert.Equal(new Vector2(1 - u, 1 - v), list.Vertices[2].Uv);
        Assert.All(list.Vertices, x => Assert.Equal(Color.Red, x.Color));
    }

    [Fact]
    public void Sprite_under_a_pixel_root_draws_at_its_pixel_size_with_one_pixel_per_unit()
    {
        var (world, _) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        // At one pixel per unit the sprite is 120 units wide; the root's 0.01 makes that 1.2
        // units, or 120 screen pixels. The child's x of 100 likewise becomes 1 unit, so the centre
        // is at 640 + 100 = 740.
        var root = new GameObject("Gameplay Root").Scaled(0.01f).Child(
            new GameObject("Zombie").At(100, 0).With(new SpriteRenderer { Sprite = Drawn.Solid("z", 120, 150), PixelsPerUnit = 1 }));
        world.Spawn(root);
        var list = Drawn.Frame(world);
        // 120x150 design pixels, centred 100 px right of the screen centre.
        Assert.Equal(740 - 60, list.Vertices[0].Position.X, 3);
        Assert.Equal(740 + 60, list.Vertices[1].Position.X, 3);
        Assert.Equal(360 - 75, list.Vertices[0].Position.Y, 3);
        Assert.Equal(360 + 75, list.Vertices[2].Position.Y, 3);
    }

    [Fact]
    public void Camera_position_and_size_move_and_scale_the_picture()
    {
        var (world, _) = TestWorld.Create();
        // The camera takes its place from the hierarchy: (2, 1) plus (1, 0) is (3, 1), where the
        // sprite stands. OrthographicSize is half the visible height, so 720 / 14.4 gives 50
        // pixels per unit.
        var cam = new GameObject("Rig").At(2, 1).Child(new GameObject("Cam").At(1, 0).With(new Camera { OrthographicSize = 7.2f }));
        world.Spawn(cam);
        world.Spawn(new GameObject("S").At(3, 1).With(new SpriteRenderer { Sprite = Drawn.Solid("s", 100, 100) }));

        var list = Drawn.Frame(world);

        // At the camera's centre; 50 draw pixels per unit, so the 1-unit sprite is 50 pixels wide.
        Assert.Equal(new Vector2(615, 335), list.Vertices[0].Position);
        Assert.Equal(new Vector2(665, 385), list.Vertices[2].Position);
    }

    /// <summary>
    /// Each entry makes one change to a sprite that was just seen drawing. The position x = 7 is
    /// past the visible half width of 6.4, and layer 3 is outside the test camera's mask of 1.
    /// </summary>
    public static TheoryData<string, Action<GameObject, SpriteRenderer>> Invisible => new()
    {
        { "no sprite", (_, r) => r.Sprite = null },
        { "texture with no file and no pixels", (_, r) => r.Sprite = new Sprite("ghost", new Texture("ghost", 8, 8)) },
        { "no area", (_, r) => r.DrawSize = new Vector2(0, 1) },
        { "fully transparent", (_, r) => r.Color = Color.White.WithAlpha(0) },
        { "renderer disabled", (_, r) => r.Enabled = false },
        { "object switched off", (go, _) => go.SetActive(false) },
        { "parent switched off", (go, _) => go.Transform.Parent!.GameObject.SetActive(false) },
        { "marked destroyed", (go, _) => GameObject.Destroy(go) },
        { "off screen", (go, _) => go.Transform.LocalPosition = new Vector3(7, 0, 0) },
        { "layer not seen", (go, _) => go.Layer = 3 },
    };

    [Theory]
    [MemberData(nameof(Invisible))]
    public void Sprite_draws_nothing_when(string why, Action<GameObject, SpriteRenderer> make)
    {
        var (world, _) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera { CullingMask = 1 }));
        var sr = new SpriteRenderer { Sprite = Drawn.Solid("s") };
        var go = new GameObject("S").With(sr);
        world.Spawn(new GameObject("Parent").Child(go));
        // Checking that the sprite draws first ties the later empty frame to the change and not to
        // a faulty setup.
        Assert.Single(Drawn.Quads(Drawn.Frame(world)));

        make(go, sr);

        // No step runs after the change, so even a destroyed object must vanish from the very next
        // frame.
        Assert.True(Drawn.Quads(Drawn.Frame(world)).Count == 0, why);
    }

    [Fact]
    public void Renderer_switched_back_on_draws_again()
    {
        var (world, _) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        var sr = new SpriteRenderer { Sprite = Drawn.Solid("a") };
        var go = world.Spawn(new GameObject("A").With(sr));
        world.Spawn(SpriteObject("b"));

        go.SetActive(false);
        // The renderer is disabled while its object is inactive, so reactivating the object must
        // not bring it back: both switches have to be on.
        sr.Enabled = false;
        go.SetActive(true);
        Assert.Equal(["b"], Drawn.Quads(Drawn.Frame(world)));

        sr.Enabled = true;
        // The sprite returns to its old place before "b", so switching off and on does not count
        // as a new creation.
        Assert.Equal(["a", "b"], Drawn.Quads(Drawn.Frame(world)));
    }

    [Fact]
    public void Sprite_path_set_before_spawn_loads_from_the_world_assets_and_a_missing_one_is_logged()
    {
        using var assets = new TempAssets();
        assets.Png("Textures/Here", 4, 4);
        var (world, log) = TestWorld.Create(assets.Root);
        world.Spawn(new GameObject("Cam").With(new Camera()));
        // No world exists for the renderer yet, so the path can only be resolved once the object
        // is spawned.
        var here = new SpriteRenderer { SpritePath = "Textures/Here" };
        var gone = new SpriteRenderer { SpritePath = "Textures/Gone" };
        world.Spawn(new GameObject("A").With(here));
        world.Spawn(new GameObject("B").With(gone));

        Assert.Equal(["Textures/Here"], Drawn.Quads(Drawn.Frame(world)));
        Assert.Equal("Textures/Here", here.Sprite?.Path);
        // A failed load leaves the sprite null and logs a warning; the frame still builds with the
        // other sprite.
        Assert.Null(gone.Sprite);
        Assert.True(log.Contains(LogLevel.Warning, "Textures/Gone"));
    }

    [Fact]
    public void An_alpha_tween_on_the_object_fades_its_sprite()
    {
        var (world, _) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        var sr = new SpriteRenderer { Sprite = Drawn.Solid("s"), Color = new Color(1, 0.5f, 0.25f, 1) };
        var go = world.Spawn(new GameObject("S").With(sr));

        Tween.Alpha(go, 0f, 0.5f).SetEase(Ease.Linear);
        // Half of the 0.5 s tween is 15 steps, so linear easing gives alpha 0.5 while red, green
        // and blue stay as set.
        world.Steps(15);

        var c = Drawn.Frame(world).Vertices[0].Color;
        Assert.Equal((1f, 0.5f, 0.25f), (c.R, c.G, c.B));
        Assert.Equal(0.5f, c.A, 3);
        world.Steps(15);
        // At the end alpha must be exactly 0, and a fully transparent sprite is left out of the
        // list altogether.
        Assert.Equal(0f, sr.Color.A);
        Assert.Empty(Drawn.Frame(world).Items);
    }

    // ------------------------------------------------------------------ particles

    private static (World World, MemoryLogSink Log, ParticleEmitter Fx) Fx(Action<ParticleEmitter> configure)
    {
        var (world, log) = TestWorld.Create();
        world.Spawn(new GameObject("Cam").With(new Camera()));
        var fx = new ParticleEmitter { Spread = 0, StartSpeed = 0 };
        configure(fx);
        world.Spawn(new GameObject("Fx").With(fx));
        return (world, log, fx);
    }

    [Fact]
    public void Particles_come_at_the_rate_and_die_at_the_end_of_their_lifetime()
    {
        // One particle a step; each lives 14.5 steps.
        var (world, _, fx) = Fx(f => { f.Rate = 60; f.Lifetime = 14.5f / 60; });

        world.Steps(10);
        Assert.Equal(10, fx.ParticleCount);
        world.Steps(50);
        Assert.Equal(15, fx.ParticleCount);
        Assert.Equal(15, Drawn.Quads(Drawn.Frame(world)).Count);

        // Stop ends emission but lets living particles finish, and IsPlaying stays true until the
        // last is gone. After 14 steps the youngest is still under 14.5; one step later it is
        // dead.
        fx.Stop();
        Assert.True(fx.IsPlaying);
        world.Steps(14);
        Assert.Equal(1, fx.ParticleCount);
        world.Step();
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.Empty(Drawn.Frame(world).Items);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_every_cycle_and_a_one_shot_cycle_ends_emission()
    {
        // The lifetime of 10 s outlasts the test, so the count only grows and each rise is a
        // burst.
        var (world, _, fx) = Fx(f => { f.Rate = 0; f.Lifetime = 10; f.Duration = 1; f.Bursts.Add(new(0, 5)); f.Bursts.Add(new(0.5f, 3)); });

        Assert.Equal(5, fx.ParticleCount); // the burst at 0 fires as it starts
        // Counts are taken one step before and one after each due time: steps 29 and 31 around 0.5
        // s, then 59 and 61 around the new cycle at 1 s.
        world.Steps(29);
        Assert.Equal(5, fx.ParticleCount);
        world.Steps(2);
        Assert.Equal(8, fx.ParticleCount);
        world.Steps(28);
        Assert.Equal(8, fx.ParticleCount);
        world.Steps(2);
        Assert.Equal(13, fx.ParticleCount);

        // Turned off during the second cycle, Loop lets that cycle finish: its burst at 1.5 s adds
        // 3 to make 16, and emission ends at 2 s.
        fx.Loop = false;
        world.Steps(60);
        Assert.False(fx.IsEmitting);
        Assert.Equal(16, fx.ParticleCount);
        world.Steps(60);
        Assert.Equal(16, fx.ParticleCount);
    }

    [Fact]
    public void Particles_move_along_their_direction_under_gravity_in_the_emitter_space()
    {
        var (world, _, fx) = Fx(f =>
        {
            f.Rate = 0;
            f.Bursts.Add(new(0, 1));
            f.Direction = 0;
            f.StartSpeed = 1;
            f.Gravity = new Vector2(0, -10);
            f.Lifetime = 5;
            f.StartSize = f.EndSize = 0.1f;
        });
        // The emitter moves after its particle was born, and the particle follows, since its
        // position is kept in emitter space.
        fx.Transform.LocalPosition = new Vector3(-1, 0, 0);
        fx.Transform.LocalScale = new Vector3(2, 2, 1);

        world.Steps(30);

        var v = Drawn.Frame(world).Vertices;
        var centre = (v[0].Position + v[2].Position) / 2;
        // Undoes the camera and the emitter: pixels to units, y turned upwards, then minus the
        // offset of -1 and divided by the scale of 2.
        var local = new Vector2((centre.X - 640) / 100 + 1, (360 - centre.Y) / 100) / 2;
        Assert.Equal(0.5f, local.X, 3);
        // The range leaves room for integration by steps, which gives about -1.21 or -1.29
        // depending on whether position or speed is updated first.
        Assert.InRange(local.Y, -1.35f, -1.2f); // about -g t^2 / 2 after half a second
        Assert.Equal(20f, v[1].Position.X - v[0].Position.X, 3); // 0.1 units at scale 2
    }

    [Fact]
    public void Particle_colour_and_size_go_from_start_to_end_over_a_life()
    {
        var (world, _, fx) = Fx(f =>
        {
            f.Rate = 0;
            f.Bursts.Add(new(0, 1));
            f.Lifetime = 1;
            f.StartSize = 0.4f;
            f.EndSize = 0;
            f.StartColor = Color.White;
            f.EndColor = Color.Red.WithAlpha(0);
            f.Color = Color.White.WithAlpha(0.5f);
        });

        // Half of the 1 s life: size is 0.2 units or 20 pixels, green has gone from 1 to 0.5, and
        // alpha is 0.5 from the fade times 0.5 from the emitter's Color.
        world.Steps(30);

        var v = Drawn.Frame(world).Vertices;
        Assert.Equal(20f, v[1].Position.X - v[0].Position.X, 2);
        Assert.Equal(1f, v[0].Color.R, 3);
        Assert.Equal(0.5f, v[0].Color.G, 2);
        Assert.Equal(0.25f, v[0].Color.A, 2);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_another_seed_others()
    {
        // Every run uses a new world, so the seed is the only input that differs between runs.
        List<Vector2> Run(int seed)
        {
            var (world, _, fx) = Fx(f => { f.Seed = seed; f.Rate = 20; f.Spread = 180; f.StartSpeed = new FloatRange(0.5f, 2f); f.Radius = 0.3f; });
            world.Steps(40);
            return Drawn.Frame(world).Vertices.Select(x => x.Position).ToList();
        }

        var a = Run(7);
        // Without this check, two runs with no particles would count as equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Simulate_advances_a_paused_effect_and_its_children_without_restarting()
    {
        var (world, log) = TestWorld.Create();
        var parent = new ParticleEmitter { Rate = 60, Lifetime = 10 };
        var child = new ParticleEmitter { Rate = 30, Lifetime = 10 };
        world.Spawn(new GameObject("Fx").With(parent).Child(new GameObject("Sparks").With(child)));
        world.Steps(6);
        Assert.Equal((6, 3), (parent.ParticleCount, child.ParticleCount));

        world.Time.TimeScale = 0;
        world.Steps(30);
        Assert.Equal((6, 3), (parent.ParticleCount, child.ParticleCount));

        // Simulate works although the time scale is 0: 0.5 s adds 30 particles to the parent and
        // 15 to the child at their own rates.
        parent.Simulate(0.5f);
        Assert.Equal((36, 18), (parent.ParticleCount, child.ParticleCount));

        parent.Simulate(0.1f, withChildren: false);
        Assert.Equal((42, 18), (parent.ParticleCount, child.ParticleCount));

        // With restart the 42 old particles are dropped and 0.1 s is played from zero, leaving 6.
        parent.Simulate(0.1f, withChildren: false, restart: true);
        Assert.Equal(6, parent.ParticleCount);
        Assert.Equal(0.1f, parent.CycleTime, 4);

        // NaN is refused with a warning, and the particles stay as they were.
        parent.Simulate(float.NaN);
        Assert.Equal(6, parent.ParticleCount);
        Assert.True(log.Contains(LogLevel.Warning, "cannot simulate"));
    }

    [Fact]
    public void An_effect_that_does_not_play_on_awake_waits_for_play_and_switching_on_again_restarts_it()
    {
        var (world, _, fx) = Fx(f => { f.PlayOnAwake = false; f.Rate = 60; f.Lifetime = 10; });
        world.Steps(10);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        world.Steps(10);
        Assert.Equal(10, fx.ParticleCount);

        // PlayOnAwake also applies when the object is switched on again: old particles are cleared
        // and emission starts afresh, with a count of 0 because no step has run yet.
        fx.PlayOnAwake = true;
        fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsEmitting);
    }
}
