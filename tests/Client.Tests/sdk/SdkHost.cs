using System.Collections.Concurrent;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;

namespace Gildmere.Client.Tests.Sdk;

/// <summary>A fresh headless engine with the client's statics reset and the engine log collected.</summary>
internal sealed class SdkHost : IDisposable
{
    private readonly ConcurrentQueue<(string Text, LogLevel Level)> _log = new();

    /// <param name="hooks">Assemblies searched for start-up hooks; by default the client's, which installs the dispatcher.</param>
    public SdkHost(IReadOnlyList<System.Reflection.Assembly>? hooks = null, bool discoverHooks = false)
    {
        var options = new EngineOptions
        {
            WriteLogFile = false,
            StartupAssemblies = discoverHooks ? null : hooks ?? [typeof(ZephLoom).Assembly],
        };
        Host = ClientStatics.ResetForTests(() => new HeadlessHost(options));
        Host.Context.Log.MessageLogged += (text, _, level) => _log.Enqueue((text, level));
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<(string Text, LogLevel Level)> Log => [.. _log];

    public IReadOnlyList<string> LogTexts => [.. _log.Select(e => e.Text)];

    public void ClearLog() => _log.Clear();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs <paramref name="work"/> on a new thread and waits for it; its failure is raised here.</summary>
    public static void OnWorker(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure != null)
        {
            throw new AggregateException("The worker thread failed.", failure);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
