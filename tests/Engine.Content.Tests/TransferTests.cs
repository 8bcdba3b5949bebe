using Gildmere.ContentBuilder;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Tasks;
using Xunit.Abstractions;

namespace Gildmere.Engine.Content.Tests;
/// <summary>Resuming, odd range answers, interruptions and a full disk: every bundle ends whole and verified, or absent.</summary>
public sealed class TransferTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Length = 400_000;
    private readonly TestContent _content = new();
    private TestCdn _cdn = null!;
    private byte[] _bytes = null!;

    public async Task InitializeAsync()
    {
        _bytes = _content.Publish("code", 1, ("Game.dll", Length))["Game.dll"];
        _cdn = await TestCdn.StartAsync(_content.ServedFolder);
        TestCdnRoot.Path = _cdn.BaseAddress + TestContent.RootPath;
    }

    public async Task DisposeAsync()
    {
        await _cdn.DisposeAsync();
        _content.Dispose();
    }

    private string ServedBundle => _content.BundleFile("game");

    private string PartialFile => Path.Combine(_content.PersistentData, "BundleCache", ".partial", Path.GetFileNameWithoutExtension(ServedBundle)["game_".Length..] + ".part");

    // What a crash half-way through leaves behind: the first part of the bundle in its partial file.
    private long LeavePartial(double fraction)
    {
        var served = File.ReadAllBytes(ServedBundle);
        var length = (long)(served.Length * fraction);
        Directory.CreateDirectory(Path.GetDirectoryName(PartialFile)!);
        File.WriteAllBytes(PartialFile, served[..(int)length]);
        return length;
    }

    private List<DownloadStatus> Download(long? offered = null)
    {
        List<DownloadStatus> seen = [];
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, size) = await Flows.PrepareAsync();
            if (offered != null)
            {
                Assert.Equal(offered, size);
            }
            seen = await Flows.WatchAsync(ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Equal(_bytes, (await ContentDelivery.LoadTextAsset("Game.dll")).Bytes);
        });
        Assert.False(File.Exists(PartialFile));
        return seen;
    }

    private (string Path, string? Range)[] BundleRequests => [.. _cdn.Requests.Where(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal))];

    [Fact]
    public void A_partial_file_left_by_a_crash_is_resumed_with_a_range_request()
    {
        var partial = LeavePartial(0.5);
        var missing = new FileInfo(ServedBundle).Length - partial;
        var seen = Download(offered: missing);
        Assert.Equal($"bytes={partial}-", Assert.Single(BundleRequests).Range);
        Flows.AssertGrowsToTotal(seen, missing);
    }

    [Fact]
    public void A_resumed_download_offers_and_counts_only_what_is_missing_starting_at_0()
    {
        var partial = LeavePartial(0.6);
        var missing = new FileInfo(ServedBundle).Length - partial;
        // The resumed request gets its headers and then nothing, so the job sits with the partial file hashed.
        _cdn.StallOn = (".bundle", Stall.HeadersOnly);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, size) = await Flows.PrepareAsync();
            Assert.Equal(missing, size);
            var download = ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
            while (BundleRequests.Length == 0)
            {
                await FrameTasks.NextFrame();
            }
            Assert.Equal(new DownloadStatus(missing, 0, false), download.GetDownloadStatus());
            download.Release();
            await Assert.ThrowsAsync<ContentException>(async () => await download);
        });
        Assert.Equal(partial, new FileInfo(PartialFile).Length);
    }

    [Theory]
    [InlineData(RangeBehaviour.Ignore, 1)]
    [InlineData(RangeBehaviour.FromStart, 1)]
    [InlineData(RangeBehaviour.NotSatisfiable, 2)]
    public void A_server_that_mishandles_the_range_still_yields_the_whole_verified_bundle(RangeBehaviour behaviour, int requests)
    {
        _cdn.Ranges = behaviour;
        var partial = LeavePartial(0.3);
        var seen = Download();
        Assert.Equal(requests, BundleRequests.Length);
        Flows.AssertGrowsToTotal(seen, new FileInfo(ServedBundle).Length - partial);
    }

    [Fact]
    public void An_interrupted_transfer_resumes_in_the_same_run_without_fetching_bytes_twice()
    {
        _cdn.CutAfter = 150_000;
        var seen = Download();
        var requests = BundleRequests;
        Assert.Equal(2, requests.Length);
        Assert.Null(requests[0].Range);
        Assert.StartsWith("bytes=", requests[1].Range);
        var resumedAt = long.Parse(requests[1].Range!["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(resumedAt, 1, 150_000);
        Flows.AssertGrowsToTotal(seen, new FileInfo(ServedBundle).Length);
    }

    [Fact]
    public void What_arrived_reaches_the_partial_file_in_pieces_of_at_most_64_KiB()
    {
        const int held = 300_000;
        _cdn.HoldAfter = held;
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            var download = ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
            while (download.GetDownloadStatus().DownloadedBytes < held)
            {
                await FrameTasks.NextFrame();
            }
            // What a kill at this moment would leave: all that arrived but the piece still being filled.
            var onDisk = new FileInfo(PartialFile).Length;
            output.WriteLine($"received {held} bytes, {onDisk} on disk, {held - onDisk} would be lost to a kill");
            Assert.InRange(held - onDisk, 0, 64 * 1024);
            download.Release();
            await Assert.ThrowsAsync<ContentException>(async () => await download);
        });
        // A cancel keeps all of it.
        Assert.Equal(held, new FileInfo(PartialFile).Length);
    }

    [Fact]
    public void A_partial_file_longer_than_the_bundle_is_started_over()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PartialFile)!);
        File.WriteAllBytes(PartialFile, new byte[new FileInfo(ServedBundle).Length + 10]);
        Download();
        Assert.Null(Assert.Single(BundleRequests).Range);
    }

    [Fact]
    public void A_cached_bundle_that_a_crash_left_short_counts_as_missing_and_downloads_again()
    {
        Download();
        var cached = Directory.GetFiles(Path.Combine(_content.PersistentData, "BundleCache"), "*.bundle", SearchOption.AllDirectories).Single();
        // What a power cut can leave of a file whose data had not reached the disk when it was renamed.
        File.WriteAllBytes(cached, []);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            await ContentDelivery.Initialize();
            var size = ContentDelivery.GetDownloadSize(["Game.dll"]);
            Assert.Equal(new FileInfo(ServedBundle).Length, await size);
            size.Release();
            Assert.Equal(_bytes, (await ContentDelivery.LoadTextAsset("Game.dll")).Bytes);
        });
        Assert.Equal(2, BundleRequests.Length);
    }

    [Fact]
    public void Bundles_are_taken_up_as_slots_free_and_a_failure_stops_the_rest()
    {
        _content.Publish("code", 2, [.. Enumerable.Range(0, 6).Select(i => ($"Part{i}.dll", 5_000))]);
        var tampered = _content.BundleFile("part1");
        var bytes = File.ReadAllBytes(tampered);
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(tampered, bytes);
        _content.Settings.MaxConcurrentDownloads = 1;
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("part1", failure.Message);
            Assert.Contains("failed its check", failure.Message);
        });
        Assert.Equal(["part0", "part1"], BundleRequests.Select(r => Path.GetFileName(r.Path).Split('_')[0]));
    }

    [Fact]
    public void Too_little_free_space_fails_before_anything_is_fetched()
    {
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            ContentDelivery.System.FreeSpace = _ => 1000;
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("Not enough free disk space", failure.Message);
        });
        Assert.Empty(BundleRequests);
    }

    [Fact]
    public void A_full_disk_fails_the_download_with_a_message_that_says_so()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(PartialFile)!);
        // Every write to the partial file then fails as on a full disk.
        File.CreateSymbolicLink(PartialFile, "/dev/full");
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("the disk is full", failure.Message);
            Assert.Empty(Directory.GetFiles(ContentDelivery.System.BundleCachePath, "*.bundle", SearchOption.AllDirectories));
        });
    }

    [Fact]
    public void A_check_and_the_update_after_it_read_each_catalog_file_once_and_take_a_catalog_published_between_them()
    {
        _content.Settings.Catalogs.Add("data");
        _content.Publish("data", 1, ("Info.json", 500));
        int Fetches(string file) => _cdn.Requests.Count(r => r.Path.EndsWith("/" + file, StringComparison.Ordinal));
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            await Flows.PrepareAsync();
            Assert.Equal((1, 1, 1, 1), (Fetches("catalog_code.hash"), Fetches("catalog_code.json"), Fetches("catalog_data.hash"), Fetches("catalog_data.json")));

            _content.Publish("data", 2, ("Info2.json", 600));
            Assert.Equal(["data"], await ContentDelivery.CheckForCatalogUpdates());
            var newer = _content.Publish("data", 3, ("Info3.json", 700));
            var update = Assert.Single(await ContentDelivery.UpdateCatalogs(["data"]));

            Assert.Equal(3, update.Version);
            Assert.Equal(["Info3.json"], update.Keys);
            Assert.Equal(newer["Info3.json"], (await ContentDelivery.LoadTextAsset("Info3.json")).Bytes);
            // The catalog changed after the check, so its hash file was read again to match the new catalog.
            Assert.Equal((2, 1, 3, 2), (Fetches("catalog_code.hash"), Fetches("catalog_code.json"), Fetches("catalog_data.hash"), Fetches("catalog_data.json")));
        });
    }

    [Fact]
    public void A_key_listed_by_two_catalogs_counts_its_bundles_once_each()
    {
        var shared = new BundleSource("shared", [new BundleEntry("Shared.dll", "Shared.dll.bytes", TestContent.RandomBytes(10_000, 3))]);
        _content.Settings.Catalogs.Add("data");
        var body = ContentPublisher.Publish(_content.Root, "data", 1, [shared], _content.Key);
        ContentPublisher.Publish(_content.Root, "code", 2, [shared], _content.Key);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, size) = await Flows.PrepareAsync();
            Assert.Equal(["Shared.dll", "Shared.dll"], keys);
            Assert.Equal(body.Bundles.Single().Length, size);
        });
    }
}
