using BenchmarkDotNet.Attributes;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;

namespace Gildmere.Bench;

/// <summary>Catalog check and update for a catalog of 10 000 keys over 1 000 bundles, from the dev server on loopback.</summary>
[Config(typeof(ShortInProcessConfig))]
[MemoryDiagnoser]
public class CatalogBench
{
    private ContentBenchServer _server = null!;
    private string _warmCache = null!;
    private string _target = null!;
    private readonly LogService _log = new();

    [GlobalSetup]
    public void Setup()
    {
        _server = ContentBenchServer.StartAsync().GetAwaiter().GetResult();
        _server.Publish("large", 1000, 64, 10_000);
        _warmCache = Path.Combine(_server.Folder, "warm");
        using var system = new ContentSystem(_server.Settings("large"), _warmCache, _log);
        system.UpdateCatalogs(["large"]).Task.GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationSetup(Target = nameof(CheckAndUpdateFreshCache))]
    public void FreshTarget() => _target = Path.Combine(_server.Folder, "device-" + Guid.NewGuid().ToString("N"));

    /// <summary>First run: the catalog is new, so it is fetched, verified and cached.</summary>
    [Benchmark]
    public async Task<int> CheckAndUpdateFreshCache()
    {
        using var system = new ContentSystem(_server.Settings("large"), _target, _log);
        var changed = await system.CheckForCatalogUpdates();
        var updates = await system.UpdateCatalogs(changed);
        return updates[0].Keys.Count;
    }

    /// <summary>Later runs: the cached catalog is read and verified at start, and the check finds nothing new.</summary>
    [Benchmark]
    public async Task<int> CheckUnchanged()
    {
        using var system = new ContentSystem(_server.Settings("large"), _warmCache, _log);
        await system.Initialize();
        return (await system.CheckForCatalogUpdates()).Count;
    }
}
