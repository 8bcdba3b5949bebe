using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;

namespace Gildmere.Bench;

/// <summary>
/// Catalog check and update for a catalog of 10 000 keys over 1 000 bundles, from the dev server on loopback in a
/// process of its own (so that its allocations count for neither client): the content system against the plain
/// client a .NET developer would write (<see cref="PlainCatalogClient"/>).
/// </summary>
[Config(typeof(ShortInProcessConfig))]
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class CatalogBench
{
    private const string Id = "large";
    private static readonly HttpClient s_http = new();
    private ContentBenchServer _server = null!;
    private string _warmCache = null!;
    private string _plainWarmCache = null!;
    private string _target = null!;
    private readonly LogService _log = new();

    [GlobalSetup]
    public void Setup()
    {
        _server = ContentBenchServer.StartAsync(ownProcess: true).GetAwaiter().GetResult();
        _server.Publish(Id, 1000, 64, 10_000);
        _warmCache = Path.Combine(_server.Folder, "warm");
        using var system = new ContentSystem(_server.Settings(Id), _warmCache, _log);
        system.UpdateCatalogs([Id]).Task.GetAwaiter().GetResult();
        _plainWarmCache = Path.Combine(_server.Folder, "plain-warm");
        var plain = Plain(_plainWarmCache);
        plain.UpdateAsync(Id, plain.CheckAsync(Id).GetAwaiter().GetResult()!).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationSetup(Targets = [nameof(CheckAndUpdateFreshCache), nameof(PlainCheckAndUpdateFreshCache)])]
    public void FreshTarget() => _target = Path.Combine(_server.Folder, "device-" + Guid.NewGuid().ToString("N"));

    /// <summary>First run: the catalog is new, so it is fetched, verified and cached.</summary>
    [Benchmark, BenchmarkCategory("FreshCache")]
    public async Task<int> CheckAndUpdateFreshCache()
    {
        using var system = new ContentSystem(_server.Settings(Id), _target, _log);
        var changed = await system.CheckForCatalogUpdates();
        var updates = await system.UpdateCatalogs(changed);
        return updates[0].Keys.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("FreshCache")]
    public async Task<int> PlainCheckAndUpdateFreshCache()
    {
        var plain = Plain(Path.Combine(_target, "ContentCache"));
        await plain.LoadCachedAsync(Id);
        var hash = await plain.CheckAsync(Id);
        return (await plain.UpdateAsync(Id, hash!)).Count;
    }

    /// <summary>Later runs: the cached catalog is read and verified at start, and the check finds nothing new.</summary>
    [Benchmark, BenchmarkCategory("Unchanged")]
    public async Task<int> CheckUnchanged()
    {
        using var system = new ContentSystem(_server.Settings(Id), _warmCache, _log);
        await system.Initialize();
        return (await system.CheckForCatalogUpdates()).Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Unchanged")]
    public async Task<int> PlainCheckUnchanged()
    {
        var plain = Plain(_plainWarmCache);
        await plain.LoadCachedAsync(Id);
        return await plain.CheckAsync(Id) == null ? 0 : 1;
    }

    private PlainCatalogClient Plain(string cacheFolder) => new(s_http, _server.RootUrl, _server.Settings(Id).PublicKey, cacheFolder);
}
