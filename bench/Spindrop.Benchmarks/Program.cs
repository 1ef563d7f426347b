using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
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
        // The program's Release build compiles ahead of time for this machine's runtime, which fixes a runtime
        // identifier that the benchmark's generated project does not restore for: its builds leave that step out.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithArguments([new MsBuildArgument("/p:ReadyToRunAtBuild=false")]).AsDefault());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
