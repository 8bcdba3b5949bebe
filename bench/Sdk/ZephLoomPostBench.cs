/*
 * Times four threads that enqueue 100,000 no-op delegates each, through ZephLoom.Post or into a
 * plain ConcurrentQueue. RunProducers starts the threads, releases them together and waits for
 * them to end. With one invocation per iteration, Drain runs after each batch of 400,000, so the
 * queues do not grow from one iteration to the next.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Loop;

namespace Gildmere.Bench.Sdk;

/// <summary>Posting from four threads at once, against enqueueing into a bare queue from four threads.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ZephLoomPostBench
{
    private const int Threads = 4;
    private const int PostsEach = 100_000;

    /// <summary>
    /// One cached delegate, so that the loops allocate none of their own.
    /// </summary>
    private static readonly Action s_task = static () => { };

    private readonly ConcurrentQueue<Action> _bare = new();
    private HeadlessHost _host = null!;
    private Action _drain = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { WriteLogFile = false, StartupAssemblies = [typeof(ZephLoom).Assembly] });
        var update = FrameLoop.GetCurrent().SubSteps.Single(p => p.Id == typeof(Phases.Update));
        _drain = update.SubSteps.Single(s => s.Id == typeof(ZephLoom)).Update!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // Empty both queues between iterations so each starts from the same state.
    [IterationCleanup]
    public void Drain()
    {
        _drain();
        _bare.Clear();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Threads * PostsEach)]
    public void BareEnqueue() => RunProducers(() =>
    {
        for (var i = 0; i < PostsEach; i++)
        {
            _bare.Enqueue(s_task);
        }
    });

    [Benchmark(OperationsPerInvoke = Threads * PostsEach)]
    public void Post() => RunProducers(static () =>
    {
        for (var i = 0; i < PostsEach; i++)
        {
            ZephLoom.Post(s_task);
        }
    });

    /// <summary>
    /// Making and joining the threads falls inside the measured time, spread over 400,000
    /// operations.
    /// </summary>
    private static void RunProducers(Action produce)
    {
        // Holds each thread until the fourth has arrived, so that early starters do not enqueue
        // without contention.
        using var start = new Barrier(Threads);
        var threads = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            threads[t] = new Thread(() =>
            {
                start.SignalAndWait();
                produce();
            });
            threads[t].Start();
        }
        // The joins have to come before the barrier is disposed and before Drain empties the
        // queues.
        foreach (var thread in threads)
        {
            thread.Join();
        }
    }
}
