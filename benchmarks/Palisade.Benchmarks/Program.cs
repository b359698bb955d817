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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
