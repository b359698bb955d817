using System.Numerics;

namespace Palisade.Engine;

/// <summary>A value picked evenly between <see cref="Min"/> and <see cref="Max"/>; a single number converts to a fixed range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Simple CPU particles in the emitter's local space (they move with it; sizes, speeds and gravity are in its
/// local units). Each cycle of <see cref="Duration"/> seconds emits <see cref="Rate"/> particles a second plus the
/// <see cref="Bursts"/>. The random sequence restarts from <see cref="Seed"/> at every fresh play, so a run is
/// repeatable. Advances with game time; <see cref="Simulate"/> moves it on by any time, e.g. real time while paused.
/// </summary>
public sealed class ParticleEmitter : Renderer, IColorTarget
{
    // Longest single integration step; a long Simulate is cut into these.
    private const float MaxStep = 1f / 30f;

    private Particle[] particles = new Particle[16];
    private int count;
    private float cycleTime;
    private float rateCarry;
    private uint rng;
    private bool reportedBadSettings;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle after each one; otherwise emission ends after one cycle.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Particles emitted per second of the cycle.</summary>
    public float Rate { get; set; } = 10f;

    public IList<ParticleBurst> Bursts { get; } = new List<ParticleBurst>();

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange Lifetime { get; set; } = 1f;

    /// <summary>Local units per second at emission.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Centre of the emission cone in degrees, counter-clockwise from local +x (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Half-angle of the emission cone in degrees; 180 emits all round.</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Particles start at a random point within this radius of the emitter's origin.</summary>
    public float Radius { get; set; }

    /// <summary>Local units per second squared, added to every particle's velocity.</summary>
    public Vector2 Gravity { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Height of a particle in local units at birth (its width follows the sprite's shape; square without one).</summary>
    public float StartSize { get; set; } = 0.1f;

    public float EndSize { get; set; } = 0.1f;

    /// <summary>Particles beyond this many are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;

    public int Seed { get; set; } = 1;

    /// <summary>Tint over every particle's own colour; what colour and alpha tweens drive.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Playing from <see cref="Play"/> until stopped, or until a one-shot cycle ended and its last particle died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Still making new particles.</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>Starts emitting from the start of a cycle; nothing changes when it is already emitting. Live particles stay.</summary>
    public void Play()
    {
        if (IsEmitting)
        {
            return;
        }
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0;
        rateCarry = 0;
        rng = (uint)Seed * 2654435761u ^ 0x9E3779B9u;
        if (rng == 0)
        {
            rng = 1;
        }
        FireBursts(float.NegativeInfinity, 0f);
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop()
    {
        IsEmitting = false;
        if (count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        count = 0;
        if (!IsEmitting)
        {
            IsPlaying = false;
        }
    }

    /// <summary>
    /// Advances by <paramref name="seconds"/> without regard to the time scale; with <paramref name="restart"/> it
    /// first clears and plays from the start. <paramref name="withChildren"/> does the same to emitters below it.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = false)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            GameObject?.World?.Log.Warning($"ParticleEmitter on '{GameObject.Name}': cannot simulate {seconds} s");
            return;
        }
        SimulateSelf(seconds, restart);
        if (withChildren && GameObject is not null)
        {
            foreach (var child in GameObject.GetComponentsInChildren<ParticleEmitter>())
            {
                if (child != this)
                {
                    child.SimulateSelf(seconds, restart);
                }
            }
        }
    }

    private void SimulateSelf(float seconds, bool restart)
    {
        if (restart)
        {
            Clear();
            IsEmitting = false;
            Play();
        }
        Advance(seconds);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake)
        {
            // Switching an effect on shows it afresh.
            Clear();
            IsEmitting = false;
            Play();
        }
    }

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (dt > 0)
        {
            Advance(dt);
        }
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/>, in steps short enough to stay smooth.</summary>
    internal void Advance(float seconds)
    {
        while (seconds > 0)
        {
            var dt = System.Math.Min(seconds, MaxStep);
            StepOnce(dt);
            seconds -= dt;
        }
    }

    private void StepOnce(float dt)
    {
        var g = Gravity;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (IsEmitting)
        {
            Emit(dt);
        }
        if (!IsEmitting && count == 0)
        {
            IsPlaying = false;
        }
    }

    private void Emit(float dt)
    {
        var duration = Duration;
        if (!float.IsFinite(duration) || duration <= 0)
        {
            ReportBadSettings($"duration {duration} s; using 1 s");
            duration = 1f;
        }
        var rate = float.IsFinite(Rate) && Rate > 0 ? Rate : 0f;
        var remaining = dt;
        while (remaining > 0 && IsEmitting)
        {
            var from = cycleTime;
            var slice = System.Math.Max(0f, duration - cycleTime);
            if (remaining >= slice)
            {
                cycleTime = duration; // exact, so the end of the cycle is never missed by rounding
            }
            else
            {
                slice = remaining;
                cycleTime += slice;
            }
            remaining -= slice;
            rateCarry += rate * slice;
            // The slack keeps a rate of 60 at 60 steps a second at one per step despite float rounding.
            var n = (int)(rateCarry + 1e-4f);
            rateCarry -= n;
            Spawn(n);
            FireBursts(from, cycleTime);
            if (cycleTime >= duration)
            {
                if (Loop)
                {
                    cycleTime = 0;
                    FireBursts(float.NegativeInfinity, 0f);
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
    }

    /// <summary>Bursts whose time lies in (from, to].</summary>
    private void FireBursts(float from, float to)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time > from && b.Time <= to)
            {
                Spawn(b.Count);
            }
        }
    }

    private void Spawn(int n)
    {
        var cap = System.Math.Max(0, MaxParticles);
        for (var k = 0; k < n && count < cap; k++)
        {
            var life = Pick(Lifetime);
            var angle = (Direction + (Next01() * 2f - 1f) * Spread) * Mathf.Deg2Rad;
            var speed = Pick(StartSpeed);
            var at = Vector2.Zero;
            if (Radius > 0)
            {
                // Uniform over the disc: the square root keeps the middle from crowding.
                var r = Radius * MathF.Sqrt(Next01());
                var a = Next01() * MathF.Tau;
                at = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            if (count == particles.Length)
            {
                Array.Resize(ref particles, particles.Length * 2);
            }
            particles[count++] = new Particle
            {
                Position = at,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = life > 0 && float.IsFinite(life) ? life : 0f,
            };
        }
    }

    private float Pick(FloatRange r) => r.Min + (r.Max - r.Min) * Next01();

    /// <summary>Xorshift: the same sequence on every machine and runtime, unlike <see cref="Random"/>.</summary>
    private float Next01()
    {
        var x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private void ReportBadSettings(string what)
    {
        if (!reportedBadSettings)
        {
            reportedBadSettings = true;
            GameObject?.World?.Log.Warning($"ParticleEmitter on '{GameObject.Name}': {what}");
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 localToDraw)
    {
        if (count == 0 || Color.A <= 0f)
        {
            return;
        }
        Texture? texture = null;
        var uv = new RectF(0, 0, 1, 1);
        var aspect = 1f;
        if (sprite is { } s)
        {
            if (!IsDrawable(s.Texture))
            {
                return;
            }
            texture = s.Texture;
            uv = UvOf(s);
            aspect = s.Size.Y > 0 ? s.Size.X / s.Size.Y : 1f;
        }
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            var size = StartSize + (EndSize - StartSize) * t;
            var color = Color.Lerp(StartColor, EndColor, t) * Color;
            if (size <= 0 || color.A <= 0)
            {
                continue;
            }
            var hh = size / 2;
            var hw = hh * aspect;
            // The particle is the whole picture; only its stored part is drawn.
            var whole = new RectF(p.Position.X - hw, p.Position.Y - hh, 2 * hw, 2 * hh);
            var r = sprite?.StoredPartOf(whole) ?? whole;
            AddRect(list, texture, localToDraw, r.X, r.Y, r.XMax, r.YMax, uv, color);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
    }
}
