using BenchmarkDotNet.Running;

namespace Spindrop.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // Retained memory over a run is not what BenchmarkDotNet measures: this one is a plain timed run.
        if (args is ["music-memory", ..])
        {
            MusicMemoryRun.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
