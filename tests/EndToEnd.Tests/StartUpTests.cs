using System.Text.Json;
using Gildmere.DevServer;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// The desktop host from a cold start to the game code's entry point and on into its showcase, in a real window
/// under a virtual display, against the real dev server serving the sample content on 127.0.0.1.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class StartUpTests(VirtualDisplay display) : IAsyncLifetime
{
    private const string OfferSuffix = "のデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。";
    private const string RetryQuestion = "通信エラー、リトライしますか？";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gildmere-e2e-" + Guid.NewGuid().ToString("N"));
    private DevServerApp? _server;

    private string Data => Path.Combine(_folder, "data");

    private string Shots => Path.Combine(_folder, "shots");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Shots);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
        // The screenshots stay in the test output, for a person to look at, with what the driver found in them.
        foreach (var shot in Directory.Exists(Shots) ? Directory.GetFiles(Shots, "*.png").Concat(Directory.GetFiles(Shots, "*.txt")) : [])
        {
            File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "e2e-" + Path.GetFileName(shot)), overwrite: true);
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // The dev server on a free port; the developer override file in the device's data folder points the
    // client's web configuration request at it, and the configuration hands out its CDN.
    private async Task StartServer(int throttleKbps = 0, int failFirst = 0)
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
        var settings = new DevServerSettings { Port = 0, DataDir = Path.Combine(_folder, "server"), ThrottleKbps = throttleKbps, FailFirst = failFirst };
        _server = await DevServerApp.StartAsync(settings);
        settings.WebConfig.SourceUrl = _server.BaseAddress + "Android/1.0.0/0";
        File.WriteAllText(Path.Combine(Data, "Hb3TqN8sVf2KpZr5.json"), $"{{\"webServerIpPort\":\"127.0.0.1:{_server.Port}\"}}");
    }

    private Task<DesktopRun> Run(bool killAtHalf = false, bool showcase = false) =>
        DesktopRun.StartAsync(display.Display, Shots, killAtHalf, showcase, "--data-dir", Data, "--server", "none", "--width", "1280", "--height", "720");

    private string StoredCatalogs()
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Data, "preferences.json")))!;
        return values.GetValueOrDefault("DownloadCatalogs", string.Empty);
    }

    [Fact]
    public async Task The_first_run_offers_and_downloads_the_content_and_the_second_goes_straight_to_the_game()
    {
        // Slow enough that the download spans many frames, fast enough to keep the run short.
        await StartServer(throttleKbps: 24_000);

        var first = await Run();

        Assert.True(first.ExitCode == 0, first.Output);
        var offer = Assert.Single(first.All("box-ok"));
        Assert.EndsWith(OfferSuffix, offer, StringComparison.Ordinal);
        Assert.Matches(@"^\d+\.\d\dMB$", offer[..^OfferSuffix.Length]);
        var progress = Assert.Single(first.All("progress"));
        Assert.Matches(@"^\d+\.\d ダウンロード中\.\.\.\(\d+\.\d\dMB/\d+\.\d\dMB\)。ゲームを閉じないでください。$", progress);
        Assert.Single(first.All("gamestart"));
        Assert.Equal(string.Empty, StoredCatalogs());
        AssertScreens();

        await StartServer();
        File.Delete(Path.Combine(Shots, "offer.png"));
        var second = await Run();

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Empty(second.All("box-ok"));
        Assert.Empty(second.All("box-okcancel"));
        Assert.Single(second.All("gamestart"));
        Assert.False(File.Exists(Path.Combine(Shots, "offer.png")));
    }

    [Fact]
    public async Task A_download_killed_half_way_is_offered_again_and_finished_by_the_next_run()
    {
        await StartServer(throttleKbps: 24_000);

        var killed = await Run(killAtHalf: true);

        Assert.NotEqual(0, killed.ExitCode);
        Assert.Single(killed.All("killing"));
        Assert.Empty(killed.All("gamestart"));
        Assert.Equal("{\"catalogs\":[\"gamecode\",\"gamedata\"]}", StoredCatalogs());

        var resumed = await Run();

        Assert.True(resumed.ExitCode == 0, resumed.Output);
        Assert.EndsWith(OfferSuffix, Assert.Single(resumed.All("box-ok")), StringComparison.Ordinal);
        Assert.Single(resumed.All("gamestart"));
        Assert.Equal(string.Empty, StoredCatalogs());
    }

    [Fact]
    public async Task Three_server_errors_each_answered_OK_lead_on_to_the_game()
    {
        await StartServer(failFirst: 3);

        var run = await Run();

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal([RetryQuestion, RetryQuestion, RetryQuestion], run.All("box-okcancel"));
        Assert.Single(run.All("box-ok"));
        Assert.Single(run.All("gamestart"));
    }

    // The offer: the dimmed screen with the box's frame in the middle; mid-download: the bar part filled.
    private void AssertScreens()
    {
        var offer = ScreenImage.Load(Path.Combine(Shots, "offer.png"));
        var progress = ScreenImage.Load(Path.Combine(Shots, "progress.png"));
        Assert.Equal((1280, 720), (offer.Width, offer.Height));
        // The box's frame colour at the middle of the screen, above its text.
        Assert.True(ScreenImage.Near(offer[640, 200], new Gildmere.Engine.Ui.Rgba(24, 26, 40), 24), $"offer middle is {offer[640, 200]}");
        // The bar (1300 x 26 canvas units at y 400 below the middle): fill colour on its left end, track on its right end.
        var row = 360 + (int)(400 * (720 / 1080f));
        var left = 640 - (int)(640 * (720 / 1080f)) + 4;
        var right = 640 + (int)(640 * (720 / 1080f)) - 4;
        Assert.True(ScreenImage.Near(progress[left, row], new Gildmere.Engine.Ui.Rgba(240, 190, 90), 40), $"bar start is {progress[left, row]}");
        Assert.False(ScreenImage.Near(progress[right, row], new Gildmere.Engine.Ui.Rgba(240, 190, 90), 40), $"bar end is {progress[right, row]}");
        // The game code's showcase has replaced the start screen: the text of its hints at the top left, nothing of the bar left.
        var game = ScreenImage.Load(Path.Combine(Shots, "game.png"));
        Assert.InRange(game.Count(16, 16, 700, 140, c => ScreenImage.Luminance(c) > 180), 500, 20_000);
        Assert.Equal(0, game.Count(left, row - 4, right, row + 4, c => ScreenImage.Luminance(c) > 150));
    }
}
