using Gildmere.DevServer;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Tasks;

namespace Gildmere.Engine.Content.Tests;

/// <summary>The content system against the real dev server's CDN on 127.0.0.1.</summary>
public sealed class DevServerContentTests : IAsyncLifetime
{
    private readonly TestContent _content = new();
    private DevServerApp _server = null!;
    private Dictionary<string, byte[]> _assets = null!;

    public async Task InitializeAsync()
    {
        _content.Settings.Catalogs.Add("data");
        _assets = _content.Publish("code", 1, ("Game.dll", 300_000), ("Meta.dll", 200_000));
        foreach (var pair in _content.Publish("data", 1, ("Info.json", 5_000)))
        {
            _assets[pair.Key] = pair.Value;
        }
        _server = await StartServerAsync(throttleKbps: 0);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _content.Dispose();
    }

    private async Task<DevServerApp> StartServerAsync(int throttleKbps)
    {
        var server = await DevServerApp.StartAsync(new DevServerSettings
        {
            Port = 0,
            ContentDir = _content.ServedFolder,
            DataDir = Path.Combine(_content.Folder, "server-data"),
            ThrottleKbps = throttleKbps,
        });
        TestCdnRoot.Path = server.BaseAddress + TestContent.RootPath;
        return server;
    }

    [Fact]
    public async Task A_fresh_cache_downloads_everything_with_growing_progress_and_a_second_run_has_nothing_to_do()
    {
        // A limited line, so that the download spans many frames.
        await _server.DisposeAsync();
        _server = await StartServerAsync(throttleKbps: 40_000);
        var total = _assets.Keys.Sum(k => new FileInfo(_content.BundleFile(Path.GetFileNameWithoutExtension(k).ToLowerInvariant())).Length);
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                var (changed, keys, size) = await Flows.PrepareAsync();
                Assert.Equal(["code", "data"], changed);
                Assert.Equal(["Game.dll", "Meta.dll", "Info.json"], keys);
                Assert.Equal(total, size);
                var seen = await Flows.WatchAsync(ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
                Flows.AssertGrowsToTotal(seen, total);
                Assert.True(seen.Select(s => s.DownloadedBytes).Distinct().Count() > 3, "progress should move in steps while bytes arrive");
                foreach (var (key, bytes) in _assets)
                {
                    var asset = await ContentDelivery.LoadTextAsset(key);
                    Assert.Equal(bytes, asset.Bytes);
                }
            });
        }
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                Assert.Equal(["code", "data"], await ContentDelivery.Initialize());
                Assert.Empty(await ContentDelivery.CheckForCatalogUpdates());
                // A resumed update of an unchanged catalog still lists its keys, and they need nothing.
                var updates = await ContentDelivery.UpdateCatalogs(["code"]);
                Assert.Equal(["Game.dll", "Meta.dll"], updates.Single().Keys);
                Assert.Equal(0, await ContentDelivery.GetDownloadSize(_assets.Keys));
                var download = ContentDelivery.DownloadDependencies(_assets.Keys, ContentMergeMode.Union);
                await download;
                Assert.Equal(new DownloadStatus(0, 0, true), download.GetDownloadStatus());
                Assert.Equal(1f, download.GetDownloadStatus().Percent);
                Assert.Equal(_assets["Meta.dll"], (await ContentDelivery.LoadTextAsset("Meta.dll")).Bytes);
            });
        }
    }

    [Fact]
    public async Task A_download_stopped_half_way_resumes_from_its_partial_file()
    {
        await _server.DisposeAsync();
        _server = await StartServerAsync(throttleKbps: 8_000);
        long partial = 0;
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                await Flows.PrepareAsync();
                var download = ContentDelivery.DownloadDependencies(["Game.dll"], ContentMergeMode.Union);
                while (download.GetDownloadStatus().DownloadedBytes < 60_000)
                {
                    await FrameTasks.NextFrame();
                }
                download.Release();
                var failure = await Assert.ThrowsAsync<ContentException>(async () => await download);
                Assert.Contains("stopped before it finished", failure.Message);
            });
            var partials = Directory.GetFiles(Path.Combine(_content.PersistentData, "BundleCache", ".partial"));
            partial = new FileInfo(Assert.Single(partials)).Length;
            Assert.InRange(partial, 60_000, 299_999);
            Assert.Empty(Directory.GetFiles(Path.Combine(_content.PersistentData, "BundleCache"), "*.bundle", SearchOption.AllDirectories));
        }
        await _server.DisposeAsync();
        _server = await StartServerAsync(throttleKbps: 0);
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                await ContentDelivery.Initialize();
                // The offer and the bar count only what is still missing.
                var missing = new FileInfo(_content.BundleFile("game")).Length - partial;
                var size = ContentDelivery.GetDownloadSize(["Game.dll"]);
                Assert.Equal(missing, await size);
                size.Release();
                var download = ContentDelivery.DownloadDependencies(["Game.dll"], ContentMergeMode.Union);
                var seen = await Flows.WatchAsync(download);
                Flows.AssertGrowsToTotal(seen, missing);
                Assert.Equal(_assets["Game.dll"], (await ContentDelivery.LoadTextAsset("Game.dll")).Bytes);
            });
        }
    }

    [Fact]
    public void Clearing_the_bundle_cache_brings_the_whole_download_back()
    {
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, size) = await Flows.PrepareAsync();
            await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
            Assert.Equal(0, await ContentDelivery.GetDownloadSize(keys));
            Assert.True(ContentDelivery.ClearBundleCache());
            Assert.False(Directory.Exists(ContentDelivery.System.BundleCachePath));
            Assert.Equal(size, await ContentDelivery.GetDownloadSize(keys));
            await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
            Assert.Equal(_assets["Info.json"], (await ContentDelivery.LoadTextAsset("Info.json")).Bytes);
        });
    }

    [Fact]
    public void The_cache_folder_is_named_by_the_settings_and_holds_the_catalogs()
    {
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            await Flows.PrepareAsync();
            Assert.Equal("ContentCache", ContentDelivery.CacheFolderName);
            Assert.Equal(Path.Combine(host.PersistentDataPath, "ContentCache"), ContentDelivery.System.CacheFolderPath);
            Assert.True(File.Exists(Path.Combine(host.PersistentDataPath, "ContentCache", "catalogs", "code.json")));
        });
    }

    [Fact]
    public void A_vanished_server_fails_the_download_with_a_message_that_says_so()
    {
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            await _server.DisposeAsync();
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("could not be reached", failure.Message);
            Assert.Empty(Directory.GetFiles(ContentDelivery.System.BundleCachePath, "*.bundle", SearchOption.AllDirectories));
            _server = await StartServerAsync(throttleKbps: 0);
        });
    }
}
