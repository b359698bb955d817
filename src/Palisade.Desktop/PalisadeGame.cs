using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Palisade.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Palisade.Desktop;

/// <summary>
/// The MonoGame window around a <see cref="World"/>: steps it at 60 Hz, draws it into a 1280x720 frame
/// shown letterboxed, feeds it mouse, keyboard and scripted input, and maps the window's life onto the
/// application pause and quit hooks.
/// </summary>
public sealed class PalisadeGame : Microsoft.Xna.Framework.Game
{
    private const int DesignWidth = (int)Camera.DesignWidth;
    private const int DesignHeight = (int)Camera.DesignHeight;

    private readonly World world;
    private readonly LaunchOptions options;
    private readonly InputScript? script;
    private readonly FontLibrary fonts;
    private readonly GraphicsDeviceManager graphics;
    private readonly DrawList drawList = new();
    private readonly StepPacer pacer = new();
    private readonly Stopwatch wall = new();
    private readonly HashSet<string> reportedRenderFailures = new(StringComparer.Ordinal);
    private DrawListRenderer? renderer;
    private RenderTarget2D? frame;
    private SpriteBatch? present;
    private MouseState lastMouse;
    private KeyboardState lastKeys;
    private bool pointerPressedInside;
    private double lastTick;
    private long stepsTaken;
    private bool paused;
    private bool quitNotified;
    private bool screenshotDone;
    private volatile bool exitAsked;

    public PalisadeGame(World world, LaunchOptions options, HostConfig config, InputScript? script, FontLibrary fonts)
    {
        this.world = world;
        this.options = options;
        Config = config;
        this.script = script;
        this.fonts = fonts;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DesignWidth,
            PreferredBackBufferHeight = DesignHeight,
            GraphicsProfile = GraphicsProfile.HiDef, // 32-bit indices for large batches
            SynchronizeWithVerticalRetrace = !Scripted,
            PreferMultiSampling = false,
        };
        Display = new WindowDisplay(graphics, Window, world);
        Display.ApplyStored();
        world.Platform.Display = Display;
        world.Platform.Clipboard = new SdlClipboard(world.Log);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        if (Scripted)
        {
            InactiveSleepTime = TimeSpan.Zero;
        }
        Window.Title = "Palisade";
        Window.AllowUserResizing = true;
        Window.TextInput += OnTextInput;
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => Shutdown();
    }

    public WindowDisplay Display { get; }

    /// <summary>The deployment's config file, or an empty one; service clients read their sections from it.</summary>
    public HostConfig Config { get; }

    /// <summary>A --frames run: one step per rendered frame on a manual clock, real devices ignored.</summary>
    public bool Scripted => options.Frames is not null;

    public int FramesRendered { get; private set; }

    public long StepsTaken => stepsTaken;

    /// <summary>Draw calls of all rendered frames, and of the busiest one.</summary>
    public long DrawCallsTotal { get; private set; }

    public int DrawCallsMax { get; private set; }

    /// <summary>Pixels the meshes covered in all rendered frames, and in the frame that covered the most.</summary>
    public double FilledPixelsTotal { get; private set; }

    public double FilledPixelsMax { get; private set; }

    /// <summary>GPU textures held at the end of the run: how many, their size in MB, and the most MB held at once.</summary>
    public (int Count, double Megabytes, double PeakMegabytes) ResidentTextures { get; private set; }

    private string drawnScene = "";

    /// <summary>The frame from which the new scene draws; the heaps are trimmed for it just before.</summary>
    private int sceneDrawsFrom = -1;
    private long releasedForScene;

    /// <summary>Wall seconds from the start of the loop to the end of the last rendered frame.</summary>
    public double RunSeconds { get; private set; }

    /// <summary>0 unless something the run was asked to do (a screenshot) failed.</summary>
    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        renderer = new DrawListRenderer(GraphicsDevice, fonts, world.Log);
        frame = new RenderTarget2D(GraphicsDevice, DesignWidth, DesignHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        present = new SpriteBatch(GraphicsDevice);
    }

    protected override void UnloadContent()
    {
        if (renderer is not null)
        {
            ResidentTextures = (renderer.ResidentTextures, renderer.ResidentBytes / (1024.0 * 1024.0), renderer.PeakResidentBytes / (1024.0 * 1024.0));
        }
        renderer?.Dispose();
        frame?.Dispose();
        present?.Dispose();
    }

    protected override void BeginRun()
    {
        wall.Start();
        base.BeginRun();
    }

    protected override void Update(GameTime gameTime)
    {
        world.MakeCurrent();
        if (Scripted)
        {
            // Exactly one step per rendered frame, so a scripted run is the same every time.
            if (stepsTaken == FramesRendered)
            {
                FeedScript();
                world.Step();
                stepsTaken++;
            }
        }
        else
        {
            PollMouse();
            PollKeyboard();
            FeedScript();
            var now = wall.Elapsed.TotalSeconds;
            var steps = pacer.StepsFor(now - lastTick);
            lastTick = now;
            for (var i = 0; i < steps && !world.QuitRequested; i++)
            {
                world.Step();
                stepsTaken++;
            }
        }
        if (world.QuitRequested || exitAsked)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null || frame is null || present is null)
        {
            return;
        }
        drawList.Clear();
        try
        {
            RenderSystem.Build(world, drawList, fonts);
        }
        catch (Exception e)
        {
            // Draw what was built; report each distinct failure once rather than every frame.
            if (reportedRenderFailures.Add(e.Message))
            {
                world.Log.Error($"Building the frame failed: {e}");
            }
        }
        if (!HoldForSceneChange())
        {
            GraphicsDevice.SetRenderTarget(frame);
            renderer.Render(drawList);
            GraphicsDevice.SetRenderTarget(null);
            DrawCallsTotal += renderer.DrawCalls;
            DrawCallsMax = Math.Max(DrawCallsMax, renderer.DrawCalls);
            FilledPixelsTotal += renderer.FilledPixels;
            FilledPixelsMax = Math.Max(FilledPixelsMax, renderer.FilledPixels);
        }
        MemoryTrim.AfterFrame();

        GraphicsDevice.Clear(XnaColor.Black);
        var pp = GraphicsDevice.PresentationParameters;
        var (x, y, w, h) = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight).Viewport;
        present.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        present.Draw(frame, new Rectangle(x, y, w, h), XnaColor.White);
        present.End();

        FramesRendered++;
        RunSeconds = wall.Elapsed.TotalSeconds;
        if (FramesRendered == 1)
        {
            world.Log.Info($"Running: first frame drawn ({(Scripted ? "one step per frame" : "real time")})");
        }
        base.Draw(gameTime);

        if (options.Frames is { } n && FramesRendered >= n)
        {
            SaveScreenshot();
            Exit();
        }
    }

    /// <summary>
    /// On a new scene's first frame the textures that frame does not draw (the old scene's) leave the GPU before any
    /// of the new scene's load, so the two scenes' pictures are never held at once; anything the scene shows later
    /// loads on its first draw. MonoGame deletes a texture at the second present after its release, so the window
    /// keeps the last picture for those two frames (the doors are shut over a scene change); then the heaps are
    /// trimmed and the new scene draws. True while the picture is held.
    /// </summary>
    private bool HoldForSceneChange()
    {
        if (renderer is null)
        {
            return false;
        }
        if (world.ActiveScene != drawnScene)
        {
            drawnScene = world.ActiveScene;
            releasedForScene = renderer.ReleaseTexturesNotIn(drawList);
            sceneDrawsFrom = FramesRendered + (releasedForScene > 0 ? FramesToDeleteTextures : 0);
        }
        if (FramesRendered < sceneDrawsFrom)
        {
            return true;
        }
        if (FramesRendered == sceneDrawsFrom)
        {
            var took = MemoryTrim.AfterSceneChange();
            world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Scene '{drawnScene}': released {releasedForScene / (1024.0 * 1024.0):0.0} MB of textures it does not draw; {renderer.ResidentTextures} textures ({renderer.ResidentBytes / (1024.0 * 1024.0):0.0} MB) kept; memory trimmed in {took.TotalMilliseconds:0} ms"));
        }
        return false;
    }

    /// <summary>Presents between a texture's release and MonoGame's deleting it.</summary>
    private const int FramesToDeleteTextures = 2;

    /// <summary>Asks the loop to end at the next update, from any thread (a signal handler).</summary>
    public void RequestExit() => exitAsked = true;

    /// <summary>Runs the quit hooks (which save settings) once, whatever ended the run.</summary>
    public void Shutdown()
    {
        if (quitNotified)
        {
            return;
        }
        quitNotified = true;
        SaveScreenshot();
        Display.RememberWindowSize();
        world.MakeCurrent();
        world.Log.Info("Quitting: running the quit hooks and saving settings");
        world.NotifyApplicationQuit();
    }

    private void SetPaused(bool value)
    {
        if (paused == value || quitNotified)
        {
            return;
        }
        paused = value;
        world.NotifyApplicationPause(value);
    }

    private void FeedScript()
    {
        if (script is null)
        {
            return;
        }
        foreach (var e in script.TakeDue(FramesRendered))
        {
            InputScript.Apply(e, world.Input);
        }
    }

    private void PollMouse()
    {
        var mouse = Mouse.GetState(Window);
        var box = new Letterbox(Window.ClientBounds.Width, Window.ClientBounds.Height);
        var at = new System.Numerics.Vector2(mouse.X, mouse.Y);
        var inside = box.ToDesign(at);
        var wentDown = mouse.LeftButton == ButtonState.Pressed && lastMouse.LeftButton == ButtonState.Released;
        var wentUp = mouse.LeftButton == ButtonState.Released && lastMouse.LeftButton == ButtonState.Pressed;
        if (wentDown && inside is { } down)
        {
            pointerPressedInside = true;
            world.Input.PointerPressed(Letterbox.ToScreen(down));
        }
        else if (wentUp && pointerPressedInside)
        {
            // A drag may end over a bar; release on the frame's edge so the press is never left hanging.
            pointerPressedInside = false;
            world.Input.PointerReleased(Letterbox.ToScreen(box.ToDesignClamped(at)));
        }
        else if ((mouse.X != lastMouse.X || mouse.Y != lastMouse.Y) && (inside is not null || pointerPressedInside))
        {
            world.Input.PointerMoved(Letterbox.ToScreen(inside ?? box.ToDesignClamped(at)));
        }
        if (mouse.RightButton == ButtonState.Pressed && lastMouse.RightButton == ButtonState.Released && inside is not null)
        {
            world.Input.KeyPressed(Key.MouseRight);
        }
        else if (mouse.RightButton == ButtonState.Released && lastMouse.RightButton == ButtonState.Pressed)
        {
            world.Input.KeyReleased(Key.MouseRight);
        }
        if (mouse.ScrollWheelValue != lastMouse.ScrollWheelValue && inside is not null)
        {
            // MonoGame counts 120 per notch.
            world.Input.WheelTurned((mouse.ScrollWheelValue - lastMouse.ScrollWheelValue) / 120f);
        }
        lastMouse = mouse;
    }

    private void PollKeyboard()
    {
        var keys = Keyboard.GetState();
        foreach (var (xna, key) in KeyMap.Keys)
        {
            var now = keys.IsKeyDown(xna);
            var before = lastKeys.IsKeyDown(xna);
            if (now && !before)
            {
                world.Input.KeyPressed(key);
            }
            else if (!now && before)
            {
                world.Input.KeyReleased(key);
            }
        }
        lastKeys = keys;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!Scripted && !char.IsControl(e.Character))
        {
            world.Input.TextTyped(e.Character);
        }
    }

    private void SaveScreenshot()
    {
        if (screenshotDone || options.Screenshot is not { } file || frame is null || FramesRendered == 0)
        {
            return;
        }
        screenshotDone = true;
        try
        {
            var pixels = new XnaColor[DesignWidth * DesignHeight];
            frame.GetData(pixels);
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255; // the frame is opaque on screen; keep the file so too
            }
            using var image = new Texture2D(GraphicsDevice, DesignWidth, DesignHeight);
            image.SetData(pixels);
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var stream = File.Create(full))
            {
                image.SaveAsPng(stream, DesignWidth, DesignHeight);
            }
            world.Log.Info($"Screenshot: {full} (frame {FramesRendered})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            world.Log.Error($"Screenshot '{file}' could not be saved: {e.Message}");
            ExitCode = 1;
        }
    }
}
