using BenchmarkDotNet.Attributes;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;

namespace Gildmere.Bench;

/// <summary>
/// Bundles from the dev server on loopback, running in a process of its own: the content system (hash checks,
/// partial files, atomic renames included) against curl fetching the same files four at a time to disk, in
/// the same run. Two layouts: a few large bundles, and many small ones.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class ContentDownloadBench
{
    private ContentBenchServer _server = null!;
    private CatalogBody _catalog = null!;
    private string _target = null!;
    private readonly LogService _log = new();

    [Params("8x100MiB", "10000x16KiB")]
    public string Layout { get; set; } = "8x100MiB";

    [GlobalSetup]
    public void Setup()
    {
        var (count, length) = DownloadLayout.Parse(Layout);
        _server = ContentBenchServer.StartAsync(ownProcess: true).GetAwaiter().GetResult();
        _catalog = _server.Publish("big", count, length, count);
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationSetup]
    public void FreshTarget() => _target = Path.Combine(_server.Folder, "device-" + Guid.NewGuid().ToString("N"));

    [IterationCleanup]
    public void RemoveTarget() => Directory.Delete(_target, recursive: true);

    [Benchmark(Baseline = true)]
    public Task Curl() => CurlFetch.RunAsync(_server.RootUrl, _catalog, _target);

    [Benchmark]
    public async Task ContentSystem()
    {
        using var system = new ContentSystem(_server.Settings("big"), _target, _log);
        var updates = await system.UpdateCatalogs(["big"]);
        await system.DownloadDependencies(updates.SelectMany(u => u.Keys), ContentMergeMode.Union);
    }
}
