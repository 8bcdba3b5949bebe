/*
 * Calls ZephLoom's frame step directly, with no frame around it, beside a TryDequeue on an empty
 * queue. Setup starts a headless host with ZephLoom's assembly and takes the step's delegate out
 * of the current frame loop.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Loop;

namespace Gildmere.Bench.Sdk;

/// <summary>The dispatcher's frame step with nothing queued, against one failed take from a bare queue.</summary>
[MemoryDiagnoser]
public class ZephLoomFrameStepBench
{
    private readonly ConcurrentQueue<Action> _bare = new();
    private HeadlessHost _host = null!;
    private Action _drain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { WriteLogFile = false, StartupAssemblies = [typeof(ZephLoom).Assembly] });
        var update = FrameLoop.GetCurrent().SubSteps.Single(p => p.Id == typeof(Phases.Update));
        // Single throws when the step is missing or present twice, so a changed loop fails here
        // and is not measured.
        _drain = update.SubSteps.Single(s => s.Id == typeof(ZephLoom)).Update!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool FailedTake() => _bare.TryDequeue(out _);

    [Benchmark]
    public void EmptyDrain() => _drain();
}
