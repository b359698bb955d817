using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// Persistent effects: camera shake, fill-amount animation of UI images (cool-downs, ice), short-lived
/// effect objects, and particles kept moving while the game is paused.
/// </summary>
public sealed class EffectController : Behaviour
{
    public float shakeAmount = 3f;
    public float shakeDecreaseFactor = 1f;
    public float shakeTime;
    public int cameraGetShake = 1;

#pragma warning disable RS0030 // the shake's own fixed sequence, the same every run and apart from the world's draws
    private readonly Random random = new(1234);
#pragma warning restore RS0030

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (Master.Effect is not null && Master.Effect != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Master.Effect = this;
    }

    protected override void Update()
    {
        AdvancePausedParticles();
        Shake();
    }

    /// <summary>Starts (or replaces) a shake of the cameras chosen by <paramref name="cameraGetShake"/>.</summary>
    public void ShakeCamera(int cameraGetShake, float shakeTime, float shakeAmount, float shakeDecreaseFactor)
    {
        this.cameraGetShake = cameraGetShake;
        this.shakeTime = shakeTime;
        this.shakeAmount = shakeAmount;
        this.shakeDecreaseFactor = shakeDecreaseFactor;
    }

    /// <summary>Where each shaken camera rests and how much it shows, to put it back exactly when the shake ends.</summary>
    private readonly Dictionary<Camera, (Vector3 Position, float Size)> resting = [];

    /// <summary>
    /// All shaken cameras move by the same offset, so the field and its picture stay together; while they
    /// shake they show a little less (by the shake's reach), so an offset never uncovers the edge of the
    /// pictures. At the end every camera is back where it rests.
    /// </summary>
    private void Shake()
    {
        if (shakeTime <= 0)
        {
            shakeTime = 0;
            Settle();
            return;
        }
        var offset = RandomInsideSphere() * shakeAmount;
        offset.Z = 0;
        foreach (var camera in ShakenCameras())
        {
            if (!camera.Alive())
            {
                continue;
            }
            if (!resting.TryGetValue(camera!, out var rest))
            {
                resting[camera!] = rest = (camera!.Transform.LocalPosition, camera.OrthographicSize);
            }
            var reach = MathF.Abs(shakeAmount) * (camera!.Transform.Parent?.LossyScale.Y ?? 1f);
            camera.OrthographicSize = MathF.Max(rest.Size * 0.5f, rest.Size - reach);
            camera.Transform.LocalPosition = rest.Position + offset;
        }
        var dt = Time.DeltaTime;
        shakeTime -= dt > 0 ? dt * shakeDecreaseFactor : shakeDecreaseFactor * 0.02f;
    }

    private void Settle()
    {
        if (resting.Count == 0)
        {
            return;
        }
        foreach (var (camera, rest) in resting)
        {
            if (camera.Alive())
            {
                camera.Transform.LocalPosition = rest.Position;
                camera.OrthographicSize = rest.Size;
            }
        }
        resting.Clear();
    }

    /// <summary>The cameras a shake moves. A shake of everything (5) moves the field and its picture; the HUD stays still and readable.</summary>
    private IEnumerable<Camera?> ShakenCameras()
    {
        Camera? battle = Master.BattleView?.ViewCamera, hud = Master.Hud?.ViewCamera, menu = Master.MenuScreen?.ViewCamera;
        Camera? background = Master.BackgroundView?.ViewCamera, dialog = DialogLayer.Camera;
        return cameraGetShake switch
        {
            1 => [battle],
            2 => [hud, menu],
            3 => [background],
            4 => [dialog],
            5 => [battle, background],
            _ => [],
        };
    }

    private Vector3 RandomInsideSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1)
            {
                return v;
            }
        }
    }

    private void AdvancePausedParticles()
    {
        if (Time.TimeScale > 0)
        {
            return;
        }
        foreach (var emitter in World.FindComponents<ParticleEmitter>())
        {
            // Children are reached on their own in this pass, so each emitter advances once.
            emitter.Simulate(Time.UnscaledDeltaTime, withChildren: false, restart: false);
        }
    }

    /// <summary>
    /// Animates a UI image's fill amount from <paramref name="startAmount"/> towards <paramref name="endAmount"/>
    /// in steps of 0.04 / <paramref name="time"/> every 0.02 s of game time. A decreasing fill runs down to 0.
    /// </summary>
    public void Fill(UiImage? textureComponent, float time, float startAmount, float endAmount, Action? onComplete)
    {
        var widget = textureComponent;
        if (!widget.Alive())
        {
            return;
        }
        widget!.FillAmount = startAmount;
        var step = 0.02f / (time * 0.5f);
        void Tick()
        {
            if (!widget.Alive())
            {
                return;
            }
            bool finished;
            if (startAmount > endAmount)
            {
                widget!.FillAmount -= step;
                finished = widget!.FillAmount <= 0;
            }
            else
            {
                widget!.FillAmount += step;
                finished = widget!.FillAmount >= endAmount;
            }
            if (finished)
            {
                onComplete?.Invoke();
            }
            else
            {
                Master.WaitAndDo(0.02f, Tick);
            }
        }
        Master.WaitAndDo(0.02f, Tick);
    }

    /// <summary>Adds the effect template "Prefabs/Effects/" + name under the "Effect Root" and destroys it later.</summary>
    public GameObject? CreateEffect(string effectName, Vector3 position, float timeToDestroy)
    {
        var root = World.Find("Effect Root");
        if (root is null)
        {
            var rootTemplate = Master.GetTemplateByPath("UI/Effect Root");
            if (rootTemplate is null)
            {
                return null;
            }
            root = GameObject.Instantiate(rootTemplate, Vector3.Zero);
            root.Name = "Effect Root";
        }
        var template = Master.GetTemplateByPath("Effects/" + effectName);
        if (template is null)
        {
            return null;
        }
        var effect = GameObject.Instantiate(template, root.Transform);
        if (effect.GetComponent<ParticleEmitter>() is { } particles)
        {
            particles.SortingLayer = SortingLayers.UiLayer; // above the UI panels, as the order 1000 intends
            particles.SortingOrder = 1000;
        }
        effect.Transform.LocalPosition = position;
        GameObject.Destroy(effect, timeToDestroy);
        return effect;
    }
}
