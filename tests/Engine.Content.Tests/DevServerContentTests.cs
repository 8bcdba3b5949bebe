/*
 * Runs the content system against a dev server started for each test, from the catalog check to
 * loaded assets. InitializeAsync publishes a code and a data catalog and then starts the server on
 * them; each test opens one or two HeadlessHosts over the same persistent folder. A second host
 * therefore finds what the first one cached. Where the timing of a download matters, a MeteredLine
 * serves as the HTTP handler and lets through just the bytes the test allows.
 */
using Gildmere.DevServer;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Tasks;

namespace Gildmere.Engine.Content.Tests;

/// <summary>The content system against the real dev server's CDN on 127.0.0.1.</summary>
public sealed class DevServerContentTests : IAsyncLifetime
{
    private readonly TestContent _content = new();
    private DevServerApp _server = null!;
    /// <summary>
    /// The published bytes by key for both catalogs, against which loaded assets are compared.
    /// </summary>
    private Dictionary<string, byte[]> _assets = null!;

    public async Task InitializeAsync()
    {
        _content.Settings.Catalogs.Add("data");
        _assets = _content.Publish("code", 1, ("Game.dll", 300_000), ("Meta.dll", 200_000));
        foreach (var pair in _content.Publish("data", 1, ("Info.json", 5_000)))
        {
            _assets[pair.Key] = pair.Value;
        }
        _server = await StartServerAsync();
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its content and data folders belong to _content.
        await _server.DisposeAsync();
        _content.Dispose();
    }

    private async Task<DevServerApp> StartServerAsync()
    {
        // Port 0 lets the system choose a free port, so the address is known only after the start.
        // TestCdnRoot.Path is set here for that reason: a restarted server may get another port.
        var server = await DevServerApp.StartAsync(new DevServerSettings
        {
            Port = 0,
            ContentDir = _content.ServedFolder,
            DataDir = Path.Combine(_content.Folder, "server-data"),
        });
        TestCdnRoot.Path = server.BaseAddress + TestContent.RootPath;
        return server;
    }

    [Fact]
    public void A_fresh_cache_downloads_everything_with_growing_progress_and_a_second_run_has_nothing_to_do()
    {
        const int Slice = 64 * 1024;
        // Downloads are counted in bundle bytes, so the total comes from the published files and
        // not from the asset sizes. The bundle is named after the key in lower case without its
        // extension, "game" for Game.dll.
        var total = _assets.Keys.Sum(k => new FileInfo(_content.BundleFile(Path.GetFileNameWithoutExtension(k).ToLowerInvariant())).Length);
        using var line = new MeteredLine();
        var options = _content.Options();
        options.HttpHandler = line;
        using (var host = new HeadlessHost(options))
        {
            host.Run(async () =>
            {
                var (changed, keys, size) = await Flows.PrepareAsync();
                Assert.Equal(["code", "data"], changed);
                Assert.Equal(["Game.dll", "Meta.dll", "Info.json"], keys);
                Assert.Equal(total, size);
                var download = ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
                // The bundles arrive a slice at a time; each byte counts as soon as it is in, not once its bundle is whole.
                var seen = new List<DownloadStatus> { download.GetDownloadStatus() };
                // The last slice is whatever remains: a total of 150,000 would arrive as 65,536,
                // 65,536 and 18,928 bytes. The frame waited after each slice gives the download a
                // chance to take it in before the status is compared.
                for (long sent = 0; sent < total;)
                {
                    var slice = Math.Min(Slice, total - sent);
                    await line.LetThroughAsync(slice);
                    sent += slice;
                    await FrameTasks.NextFrame();
                    seen.Add(download.GetDownloadStatus());
                    Assert.Equal(sent, seen[^1].DownloadedBytes);
                }
                // WatchAsync adds the statuses up to the end and awaits the handle, so a late
                // failure would surface here. The joined list must not fall at any point.
                seen.AddRange(await Flows.WatchAsync(download));
                Flows.AssertGrowsToTotal(seen, total);
                foreach (var (key, bytes) in _assets)
                {
                    var asset = await ContentDelivery.LoadTextAsset(key);
                    Assert.Equal(bytes, asset.Bytes);
                }
            });
        }
        // A new host over the same persistent folder and without the metered line, so whatever it
        // finds must come from the first host's cache.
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
                // Nothing is left to fetch, so both byte counts are 0. Percent must still be 1,
                // where a bare division of 0 by 0 would give no usable number.
                Assert.Equal(new DownloadStatus(0, 0, true), download.GetDownloadStatus());
                Assert.Equal(1f, download.GetDownloadStatus().Percent);
                Assert.Equal(_assets["Meta.dll"], (await ContentDelivery.LoadTextAsset("Meta.dll")).Bytes);
            });
        }
    }

    [Fact]
    public void A_download_stopped_half_way_resumes_from_its_partial_file()
    {
        const int Arrived = 100_000;
        using (var line = new MeteredLine())
        {
            var options = _content.Options();
            options.HttpHandler = line;
            using var host = new HeadlessHost(options);
            host.Run(async () =>
            {
                await Flows.PrepareAsync();
                var download = ContentDelivery.DownloadDependencies(["Game.dll"], ContentMergeMode.Union);
                // The line holds the bundle after its first bytes, so the stop comes part way through on any machine.
                await line.LetThroughAsync(Arrived);
                Assert.Equal(Arrived, download.GetDownloadStatus().DownloadedBytes);
                // Releasing the handle stops the download. Awaiting it afterwards must raise a
                // ContentException, not hang or report success.
                download.Release();
                var failure = await Assert.ThrowsAsync<ContentException>(async () => await download);
                Assert.Contains("stopped before it finished", failure.Message);
            });
            var partials = Directory.GetFiles(Path.Combine(_content.PersistentData, "BundleCache", ".partial"));
            // The partial file must hold exactly the 100,000 bytes that were let through, since
            // the next run resumes from its length. No finished bundle may appear beside it.
            Assert.Equal(Arrived, new FileInfo(Assert.Single(partials)).Length);
            Assert.Empty(Directory.GetFiles(Path.Combine(_content.PersistentData, "BundleCache"), "*.bundle", SearchOption.AllDirectories));
        }
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                // Initialize is enough here: the first run already updated the catalogs, and the
                // cached copies resolve the key.
                await ContentDelivery.Initialize();
                // The offer and the bar count only what is still missing.
                var missing = new FileInfo(_content.BundleFile("game")).Length - Arrived;
                var size = ContentDelivery.GetDownloadSize(["Game.dll"]);
                Assert.Equal(missing, await size);
                size.Release();
                var download = ContentDelivery.DownloadDependencies(["Game.dll"], ContentMergeMode.Union);
                var seen = await Flows.WatchAsync(download);
                // The total is what was missing at the start, so progress runs from 0 to that
                // number and leaves out the bytes kept from the first run.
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
            // Clearing removes the bundle folder but leaves the catalogs in use, so the keys still
            // resolve without another update. The size must return to its first value, and the
            // next download has to create the folder again.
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
            // The catalogs are fetched first, because code.json would not be in a fresh cache
            // without an update.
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
            // The server stops after the catalogs are in, so the keys and sizes are known and the
            // failure falls on the bundle download itself.
            await _server.DisposeAsync();
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("could not be reached", failure.Message);
            // Directory.GetFiles throws on a missing folder, so this also needs the cache folder
            // to exist after the failed download.
            Assert.Empty(Directory.GetFiles(ContentDelivery.System.BundleCachePath, "*.bundle", SearchOption.AllDirectories));
            // DisposeAsync works on _server, so a running server takes the place of the one
            // already disposed.
            _server = await StartServerAsync();
        });
    }
}
