using System.Text.Json;

namespace Gildmere.EndToEnd.Tests;

// The first run through the update into the game code's showcase, played by its keys; what the game asked of the
// SDK is read back from the player log and from the emulated device's event file.
public sealed partial class StartUpTests
{
    private const string SdkPrefix = "Showcase SDK: ";
    private const string ErrorMessage = "Showcase: an error logged on purpose with the key E";

    [Fact]
    public async Task The_first_run_downloads_the_game_and_its_showcase_talks_to_the_SDK_as_a_game_does()
    {
        await StartServer();

        var run = await Run(showcase: true);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.EndsWith(OfferSuffix, Assert.Single(run.All("box-ok")), StringComparison.Ordinal);
        Assert.Single(run.All("gamestart"));
        Assert.Equal(["gamestart", "showcase", "ad", "reward", "error", "credits", "done"], run.Events.Select(e => e.Kind).Where(k => k is not ("box-ok" or "progress")));

        // On screen, where the player sees it: who is logged in, the A/B values, the keys that exist.
        var screen = Assert.Single(run.All("showcase")).Split('|');
        var uid = screen[0]["Player: ".Length..].Split(' ')[0];
        Assert.Matches("^g[0-9a-f]{16}$", uid);
        Assert.Equal($"Player: {uid} (JP)", screen[0]);
        Assert.Equal("A/B test: shop_layout=grid, tutorial=short, daily_bonus=on", screen[1]);
        Assert.Equal("Gildmere showcase: Simple scene", screen[2]);
        Assert.Equal("Scenes: [3] Simple scene", screen[3]);
        Assert.Equal("Effects: none to switch in this scene", screen[4]);
        Assert.Equal("[C] Credits   [R] Rewarded ad   [E] Log an error   [F1] Inspector", screen[5]);
        Assert.Equal("Score: 100   Leaderboard: #6 of 6 with 100|Rewarded ad watched: +100 points", Assert.Single(run.All("reward")));

        // The player log: each request in the order the game made it, each answer after its request.
        var log = File.ReadAllLines(Path.Combine(Data, "Player.log"));
        string[] sdk =
        [
            "Login",
            $"Login -> 1 success, uid {uid}, country JP",
            "AbtestConfig",
            "AbtestConfig -> 1 success, shop_layout=grid, tutorial=short, daily_bonus=on",
            $"PushEvent showcase_open uid={uid}, scene=Simple scene",
            "RewardAdShow showcase_reward",
            "RewardAdShow -> 1 success, +100 points, score 100",
            "LbScore 100",
            "PushEvent ad_reward placement=showcase_reward, points=100, score=100",
            "LbGlobalQuery",
            "LbGlobalQuery -> 1 success, #6 of 6 with 100",
        ];
        Assert.Equal(sdk, log.Select(SdkLine).OfType<string>());
        var lastSdkLine = Array.FindLastIndex(log, l => SdkLine(l) != null);
        var errorLine = Array.FindIndex(log, l => l.EndsWith("] Error: " + ErrorMessage, StringComparison.Ordinal));
        Assert.True(errorLine > lastSdkLine, string.Join("\n", log));

        // The device's analytics: the game's two events, then the error forwarded with its stack trace.
        var events = File.ReadAllLines(Path.Combine(Data, "VorelSDK", "events.log")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["showcase_open", "ad_reward", "Dov_Err"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal($"{{\"uid\":\"{uid}\",\"scene\":\"Simple scene\"}}", events[0].GetProperty("data").GetRawText());
        Assert.Equal("{\"placement\":\"showcase_reward\",\"points\":\"100\",\"score\":\"100\"}", events[1].GetProperty("data").GetRawText());
        var forwarded = Assert.Single(events[2].GetProperty("data").EnumerateObject());
        Assert.Equal(ErrorMessage, forwarded.Name);
        Assert.Contains("Core.Showcase.SdkSession.LogError", forwarded.Value.GetString(), StringComparison.Ordinal);

        AssertSimpleScene(ScreenImage.Load(Path.Combine(Shots, "showcase-3.png")));
    }

    private static string? SdkLine(string line)
    {
        var at = line.IndexOf("] Info: " + SdkPrefix, StringComparison.Ordinal);
        return at < 0 ? null : line[(at + "] Info: ".Length + SdkPrefix.Length)..];
    }

    // The scene under the hints: the lamps' bulbs the brightest points, the lit red and green cubes, the floor.
    private static void AssertSimpleScene(ScreenImage shot)
    {
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        const int below = 150;
        var bulbs = shot.Count(0, below, 1280, 720, c => c.R >= 250 && c.G >= 250 && c.B >= 250);
        var red = shot.Count(0, below, 1280, 720, c => c.R > 150 && c.G < 90 && c.B < 90);
        var green = shot.Count(0, below, 1280, 720, c => c.G > c.R + 50 && c.G > c.B + 40);
        Assert.True(bulbs > 1200, $"{bulbs} pixels of the bulbs");
        Assert.True(red > 4000, $"{red} pixels of the red cube");
        Assert.True(green > 4000, $"{green} pixels of the green cube");
        // The hints' panel at the top left, with its text.
        var text = shot.Count(16, 16, 700, 140, c => ScreenImage.Luminance(c) > 180);
        Assert.True(text > 500, $"{text} bright pixels of the hints' text");
    }
}
