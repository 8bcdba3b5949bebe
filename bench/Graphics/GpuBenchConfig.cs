using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Gildmere.Bench.Graphics;

/// <summary>
/// In this process, on one thread from set-up to clean-up (a GL context belongs to the thread that made it), with
/// the allocations per operation. Each operation waits for the GPU, so a figure is the work done, not the work queued.
/// </summary>
public sealed class GpuBenchConfig : ManualConfig
{
    public GpuBenchConfig()
    {
        AddJob(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(5)
            .WithIterationCount(15)
            .WithToolchain(InProcessEmitToolchain.Instance));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance);
        WithOption(ConfigOptions.JoinSummary, false);
    }
}
