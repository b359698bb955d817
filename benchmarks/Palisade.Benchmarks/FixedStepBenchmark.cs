using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Engine;

namespace Palisade.Benchmarks;

/// <summary>
/// One fixed step of a world of moving objects, each with a sprite, a box shape and a routine, against a bare
/// loop that does the same arithmetic over plain arrays: movement with bouncing, a 0.2 s check timer, and a
/// sort-and-sweep overlap pass that tracks which pairs began touching.
/// </summary>
[MemoryDiagnoser]
public class FixedStepBenchmark
{
    private const float HalfWidth = 6.4f;
    private const float HalfHeight = 3.6f;
    private const float BoxSize = 0.3f;
    private const float CheckPeriod = 0.2f;

    private World world = null!;

    // Bare loop state.
    private float[] px = [], py = [], vx = [], vy = [], timer = [];
    private int[] order = [];
    private HashSet<long> touching = [], touchingNext = [];
    private int checks, begins;

    [Params(300)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { LogSinks = [new MemoryLogSink()] });
        world.Spawn(new GameObject("Camera").With(new Camera()));
        var texture = new Texture("bench/box", 30, 30) { Pixels = new byte[30 * 30 * 4] };
        var sprite = new Sprite("bench/box", texture);
        var rng = new Random(7);
        px = new float[Count];
        py = new float[Count];
        vx = new float[Count];
        vy = new float[Count];
        timer = new float[Count];
        order = new int[Count];
        for (var i = 0; i < Count; i++)
        {
            px[i] = (float)(rng.NextDouble() * 2 - 1) * HalfWidth;
            py[i] = (float)(rng.NextDouble() * 2 - 1) * HalfHeight;
            vx[i] = (float)(rng.NextDouble() * 2 - 1) * 2;
            vy[i] = (float)(rng.NextDouble() * 2 - 1) * 2;
            timer[i] = CheckPeriod;
            order[i] = i;
            world.Spawn(new GameObject("Mover " + i).At(px[i], py[i]).With(
                new SpriteRenderer { Sprite = sprite },
                new BoxCollider2D { Size = new Vector2(BoxSize, BoxSize), IsTrigger = true },
                new Mover { Velocity = new Vector2(vx[i], vy[i]) }));
        }
        world.Steps(2); // starts done, routines running
    }

    [Benchmark]
    public void WorldStep() => world.Step();

    [Benchmark(Baseline = true)]
    public int BareLoop()
    {
        const float dt = TimeState.FixedStep;
        var n = Count;
        for (var i = 0; i < n; i++)
        {
            px[i] += vx[i] * dt;
            py[i] += vy[i] * dt;
            if (px[i] < -HalfWidth || px[i] > HalfWidth)
            {
                vx[i] = -vx[i];
            }
            if (py[i] < -HalfHeight || py[i] > HalfHeight)
            {
                vy[i] = -vy[i];
            }
            timer[i] -= dt;
            if (timer[i] <= 0)
            {
                timer[i] += CheckPeriod;
                checks++;
            }
        }
        var xs = px;
        Array.Sort(order, (a, b) => xs[a].CompareTo(xs[b]));
        touchingNext.Clear();
        const float half = BoxSize / 2;
        for (var s = 0; s < n; s++)
        {
            var a = order[s];
            for (var t = s + 1; t < n; t++)
            {
                var b = order[t];
                if (px[b] - half > px[a] + half)
                {
                    break;
                }
                if (MathF.Abs(py[a] - py[b]) <= BoxSize)
                {
                    var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                    touchingNext.Add(key);
                    if (!touching.Contains(key))
                    {
                        begins++;
                    }
                }
            }
        }
        (touching, touchingNext) = (touchingNext, touching);
        return checks + begins;
    }

    private sealed class Mover : Behaviour
    {
        public Vector2 Velocity;
        public int Checks;

        protected override void Start() => StartRoutine(Check());

        protected override void Update()
        {
            var dt = Time.DeltaTime;
            var p = Transform.LocalPosition;
            p.X += Velocity.X * dt;
            p.Y += Velocity.Y * dt;
            if (p.X < -HalfWidth || p.X > HalfWidth)
            {
                Velocity.X = -Velocity.X;
            }
            if (p.Y < -HalfHeight || p.Y > HalfHeight)
            {
                Velocity.Y = -Velocity.Y;
            }
            Transform.LocalPosition = p;
        }

        private IEnumerator Check()
        {
            var wait = Wait.Seconds(CheckPeriod);
            while (true)
            {
                yield return wait;
                Checks++;
            }
        }
    }
}
