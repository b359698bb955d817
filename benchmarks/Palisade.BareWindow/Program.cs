/*
 * Measures how fast an almost empty MonoGame window can draw. Main picks the frame count and hands
 * control to BareGame through Run. LoadContent creates the GPU objects and starts the clock, each
 * Draw renders and counts one frame, and the Draw that reaches the count asks the game to exit.
 * Run then returns, and Main turns the count and the elapsed time into the printed line.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Palisade.BareWindow;

/// <summary>
/// The yardstick for the game's frame report: a MonoGame window that does what the host does each frame
/// with nothing in it (clear a 1280x720 frame, scale it into the window) for N frames, then prints the same
/// "Frames:" line. Usage: Palisade.BareWindow [FRAMES]
/// </summary>
public sealed class BareGame : Game
{
    private readonly int frames;
    private readonly GraphicsDeviceManager graphics;
    private readonly Stopwatch wall = new();
    private RenderTarget2D? frame;
    private SpriteBatch? present;

    public BareGame(int frames)
    {
        this.frames = frames;
        // With vertical sync on, the display's refresh rate would cap the result.
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
    }

    public int Rendered { get; private set; }

    public double Seconds => wall.Elapsed.TotalSeconds;

    protected override void LoadContent()
    {
        frame = new RenderTarget2D(GraphicsDevice, 1280, 720, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        present = new SpriteBatch(GraphicsDevice);
        // Fixed time stepping would pace the loop to a target rate, so it is turned off to let
        // frames follow each other at once.
        IsFixedTimeStep = false;
        // Started last, so window start-up and the creation of these objects stay out of the
        // average.
        wall.Start();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(frame);
        GraphicsDevice.Clear(Color.CornflowerBlue);
        // Null selects the back buffer. The frame has to be unbound as a target before it can be
        // drawn as a texture below.
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Color.Black);
        present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        present.Draw(frame, new Rectangle(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight), Color.White);
        present.End();
        base.Draw(gameTime);
        // Counts the current frame first, so a limit of 1 exits during the first Draw.
        if (++Rendered >= frames)
        {
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        frame?.Dispose();
        present?.Dispose();
    }

    public static int Main(string[] args)
    {
        // A missing, unreadable, zero or negative argument falls back to 600 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 600;
        using var game = new BareGame(frames);
        game.Run();
        var fps = game.Seconds > 0 ? game.Rendered / game.Seconds : 0;
        var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frames: {game.Rendered} rendered, avg {fps:0.0} fps, peak memory {peakMb:0} MB"));
        return 0;
    }
}
