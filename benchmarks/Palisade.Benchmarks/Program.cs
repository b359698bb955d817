using BenchmarkDotNet.Running;

namespace Palisade.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--peak"])
        {
            // Builds the heaviest battle once and says what is on the field, without measuring.
            new HeaviestLevelBenchmark().Setup();
            return;
        }
        if (args is ["--alloc", ..])
        {
            AllocationProfile.Run(args.Length > 1 && int.TryParse(args[1], out var steps) ? steps : 3000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
