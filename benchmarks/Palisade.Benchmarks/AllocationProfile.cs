/*
 * Runs two benchmark workloads by hand, without the BenchmarkDotNet runner, and reports what each
 * step allocates. Run sets up both worlds and passes their step methods to Measure, which warms
 * up, then takes the byte total from the GC's own counter. The shared AllocationListener supplies
 * the type names from runtime events, so it must exist before measuring begins.
 */
using System.Diagnostics.Tracing;

namespace Palisade.Benchmarks;

/// <summary>
/// `--alloc`: builds the heaviest battle, runs it for a while, and prints the bytes allocated per step with the
/// types the runtime sampled most (one sample about every 100 KB), to find garbage in the step.
/// </summary>
public static class AllocationProfile
{
    public static void Run(int steps)
    {
        var bench = new HeaviestLevelBenchmark();
        bench.Setup();
        // The Params attribute is applied only by the benchmark runner, so Count is set here
        // before Setup reads it.
        var fixedStep = new FixedStepBenchmark { Count = 300 };
        fixedStep.Setup();
        using var listener = new AllocationListener();
        Measure("heaviest battle", steps, bench.BattleStep, listener);
        Measure("300-object world", steps, fixedStep.WorldStep, listener);
        bench.Cleanup();
    }

    private static void Measure(string name, int steps, Action step, AllocationListener listener)
    {
        // Warm-up steps keep one-time costs, such as first-call work and growing collections, out
        // of the figures.
        for (var i = 0; i < 200; i++)
        {
            step();
        }
        // Drops samples left from the warm-up and from the previous measurement.
        listener.Samples.Clear();
        // Counts this thread only, while the sampled types can come from other threads too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            step();
        }
        var perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
        Console.WriteLine($"{name}: {perStep:F1} B per step over {steps} steps");
        foreach (var (type, count) in listener.Samples.OrderByDescending(p => p.Value).Take(12))
        {
            Console.WriteLine($"  {count,6} samples  {type}");
        }
    }

    private sealed class AllocationListener : EventListener
    {
        public Dictionary<string, int> Samples { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is { } payload)
            {
                var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
                var type = index >= 0 ? payload[index]?.ToString() ?? "?" : "?";
                // Events can arrive on whichever thread allocated.
                lock (Samples)
                {
                    Samples[type] = Samples.GetValueOrDefault(type) + 1;
                }
            }
        }
    }
}
