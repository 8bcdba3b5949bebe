using Gildmere.DevServer;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// The desktop host updating from the built content root served by a stock nginx as plain static files, the
/// way a production CDN serves it; only the web configuration comes from the dev server, whose own content
/// folder is empty so that no bundle can come from it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StaticCdnTests(VirtualDisplay display) : IAsyncLifetime
{
    private const string OfferSuffix = "のデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。";

    // Per connection: slow enough that the download spans many frames and can be cut half-way.
    private const long BytesPerSecond = 1_500_000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gildmere-cdn-" + Guid.NewGuid().ToString("N"));
    private readonly string _contentRoot = new DevServerSettings().ResolvedContentDir;
    private DevServerApp? _config;
    private NginxServer? _cdn;

    private string Data => Path.Combine(_folder, "data");

    private string Shots => Path.Combine(_folder, "shots");

    private NginxServer Cdn => _cdn!;

    public async Task InitializeAsync()
    {
        Assert.True(Directory.Exists(Path.Combine(_contentRoot, "Android")), $"No built content in {_contentRoot}; build src/GameContent.");
        _cdn = await NginxServer.StartAsync(_contentRoot, Path.Combine(_folder, "nginx"), BytesPerSecond);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Shots);
        Directory.CreateDirectory(Path.Combine(_folder, "empty"));
        var settings = new DevServerSettings { Port = 0, DataDir = Path.Combine(_folder, "server"), ContentDir = Path.Combine(_folder, "empty") };
        _config = await DevServerApp.StartAsync(settings);
        PointAt(0);
        File.WriteAllText(Path.Combine(Data, "Hb3TqN8sVf2KpZr5.json"), $"{{\"webServerIpPort\":\"127.0.0.1:{_config.Port}\"}}");
    }

    public async Task DisposeAsync()
    {
        if (_config != null)
        {
            await _config.DisposeAsync();
        }
        _cdn?.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The web configuration's sourceUrl: a resource version's folder on nginx.
    private void PointAt(int resourceVersion) =>
        _config!.Settings.WebConfig.SourceUrl = new Uri(Cdn.BaseAddress, $"Android/1.0.0/{resourceVersion}").ToString();

    private Task<DesktopRun> Run(bool killAtHalf = false) =>
        DesktopRun.StartAsync(display.Display, Shots, killAtHalf, showcase: false, "--data-dir", Data, "--server", "none", "--width", "1280", "--height", "720");

    private Dictionary<string, long> Bundles(int resourceVersion) =>
        new DirectoryInfo(Path.Combine(_contentRoot, "Android", "1.0.0", resourceVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), "bundles"))
            .GetFiles("*.bundle")
            .ToDictionary(f => $"/Android/1.0.0/{resourceVersion}/bundles/{f.Name}", f => f.Length);

    private static List<NginxServer.Request> BundleRequests(IEnumerable<NginxServer.Request> requests) =>
        requests.Where(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)).ToList();

    [Fact]
    public async Task The_client_downloads_everything_from_nginx_then_takes_only_the_changed_bundle_of_a_new_version()
    {
        var first = await Run();

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.EndsWith(OfferSuffix, Assert.Single(first.All("box-ok")), StringComparison.Ordinal);
        Assert.Single(first.All("gamestart"));
        var served = Cdn.Requests();
        // Each catalog file once per start: the update takes the hashes its check has just read.
        foreach (var file in new[] { "catalog_gamecode.hash", "catalog_gamecode.json", "catalog_gamedata.hash", "catalog_gamedata.json" })
        {
            Assert.Equal(200, Assert.Single(served, r => r.Path == "/Android/1.0.0/0/" + file).Status);
        }
        // Each bundle once, whole, with no range: a fresh cache has nothing to resume.
        Assert.Equal(
            Bundles(0).Select(b => (200, b.Key, "-", b.Value)).Order(),
            BundleRequests(served).Select(r => (r.Status, r.Path, r.Range, r.BytesSent)).Order());

        PointAt(1);
        var since = DateTimeOffset.UtcNow;
        var second = await Run();

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.EndsWith(OfferSuffix, Assert.Single(second.All("box-ok")), StringComparison.Ordinal);
        Assert.Single(second.All("gamestart"));
        var changed = Bundles(1).Where(b => !Bundles(0).Keys.Any(k => Path.GetFileName(k) == Path.GetFileName(b.Key))).ToList();
        Assert.Single(changed);
        Assert.Equal(
            changed.Select(b => (200, b.Key, b.Value)),
            BundleRequests(Cdn.Requests(since)).Select(r => (r.Status, r.Path, r.BytesSent)));
    }

    [Fact]
    public async Task A_download_killed_half_way_is_resumed_from_nginx_with_range_requests()
    {
        var killed = await Run(killAtHalf: true);

        Assert.NotEqual(0, killed.ExitCode);
        Assert.Single(killed.All("killing"));
        Assert.Empty(killed.All("gamestart"));

        var since = DateTimeOffset.UtcNow;
        var resumed = await Run();

        Assert.True(resumed.ExitCode == 0, resumed.Output);
        Assert.EndsWith(OfferSuffix, Assert.Single(resumed.All("box-ok")), StringComparison.Ordinal);
        Assert.Single(resumed.All("gamestart"));
        var lengths = Bundles(0);
        var requests = BundleRequests(Cdn.Requests(since));
        // What the killed run kept is asked for from where it ends, and nginx sends only the rest.
        var ranged = requests.Where(r => r.Range != "-").ToList();
        Assert.NotEmpty(ranged);
        foreach (var r in ranged)
        {
            Assert.Matches(@"^bytes=[1-9]\d*-$", r.Range);
            var from = long.Parse(r.Range["bytes=".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((206, lengths[r.Path] - from), (r.Status, r.BytesSent));
        }
        Assert.InRange(requests.Sum(r => r.BytesSent), 1, lengths.Values.Sum() - 1);
    }
}
