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
    private const float HalfWidth = ArrayStep.HalfWidth;
    private const float HalfHeight = ArrayStep.HalfHeight;
    private const float BoxSize = ArrayStep.BoxSize;
    private const float CheckPeriod = ArrayStep.CheckPeriod;

    private World world = null!;
    private ArrayStep bare = null!;

    [Params(300)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { LogSinks = [new MemoryLogSink()] });
        world.Spawn(new GameObject("Camera").With(new Camera()));
        var texture = new Texture("bench/box", 30, 30) { Pixels = new byte[30 * 30 * 4] };
        var sprite = new Sprite("bench/box", texture);
        bare = new ArrayStep(Count);
        for (var i = 0; i < Count; i++)
        {
            world.Spawn(new GameObject("Mover " + i).At(bare.X(i), bare.Y(i)).With(
                new SpriteRenderer { Sprite = sprite },
                new BoxCollider2D { Size = new Vector2(BoxSize, BoxSize), IsTrigger = true },
                new Mover { Velocity = new Vector2(bare.VelocityX(i), bare.VelocityY(i)) }));
        }
        world.Steps(2); // starts done, routines running
    }

    [Benchmark]
    public void WorldStep() => world.Step();

    [Benchmark(Baseline = true)]
    public int BareLoop() => bare.Step();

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
