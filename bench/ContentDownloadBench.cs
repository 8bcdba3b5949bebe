using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;

namespace Gildmere.Bench;

/// <summary>
/// 200 MB of bundles from the dev server on loopback: the content system (hash checks, partial files, atomic
/// renames included) against curl fetching the same files four at a time to disk, in the same run.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class ContentDownloadBench
{
    private const int BundleCount = 8;
    private const int BundleLength = 25 * 1024 * 1024;
    private ContentBenchServer _server = null!;
    private CatalogBody _catalog = null!;
    private string _target = null!;
    private readonly LogService _log = new();

    [GlobalSetup]
    public void Setup()
    {
        _server = ContentBenchServer.StartAsync().GetAwaiter().GetResult();
        _catalog = _server.Publish("big", BundleCount, BundleLength, BundleCount);
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationSetup]
    public void FreshTarget() => _target = Path.Combine(_server.Folder, "device-" + Guid.NewGuid().ToString("N"));

    [IterationCleanup]
    public void RemoveTarget() => Directory.Delete(_target, recursive: true);

    [Benchmark(Baseline = true)]
    public async Task Curl()
    {
        Directory.CreateDirectory(_target);
        var start = new ProcessStartInfo("curl") { UseShellExecute = false };
        foreach (var arg in new[] { "-s", "-f", "--parallel", "--parallel-max", "4" })
        {
            start.ArgumentList.Add(arg);
        }
        for (var i = 0; i < _catalog.Bundles.Count; i++)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(_target, i + ".bundle"));
            start.ArgumentList.Add(_server.RootUrl + "/" + _catalog.Bundles[i].Name);
        }
        using var curl = Process.Start(start)!;
        await curl.WaitForExitAsync();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with {curl.ExitCode}");
        }
    }

    [Benchmark]
    public async Task ContentSystem()
    {
        using var system = new ContentSystem(_server.Settings("big"), _target, _log);
        var updates = await system.UpdateCatalogs(["big"]);
        await system.DownloadDependencies(updates.SelectMany(u => u.Keys), ContentMergeMode.Union);
    }
}
