using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Color = Raylib_cs.Color;

namespace Gildmere.EndToEnd.Tests;

// The first run through the update into the game code's showcase, played by its keys and the pointer; what the game
// asked of the SDK is read back from the player log and from the emulated device's event file, what its scenes did
// from their screen texts and pictures.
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
        Assert.Equal(
            [
                "gamestart", "showcase", "orbit-before", "orbit-after", "gem-before", "gem-held", "gem-after", "noflares", "ad", "reward", "error", "credits",
                "range-open", "aim", "firing", "range", "simple", "simple-flares", "tint", "tint-2", "done",
            ],
            run.Events.Select(e => e.Kind).Where(k => k is not ("box-ok" or "progress")));

        // On screen, where the player sees it: who is logged in, the A/B values, the keys that exist.
        var screen = Assert.Single(run.All("showcase")).Split('|');
        var uid = screen[0]["Player: ".Length..].Split(' ')[0];
        Assert.Matches("^g[0-9a-f]{16}$", uid);
        Assert.Equal($"Player: {uid} (JP)", screen[0]);
        Assert.Equal("A/B test: shop_layout=grid, tutorial=short, daily_bonus=on", screen[1]);
        Assert.Equal("Gildmere showcase: Gems on a mirror", screen[2]);
        Assert.Equal("Scenes: [1] Gems on a mirror   [2] Weapon range   [3] Simple scene", screen[3]);
        Assert.Equal("Effects: [F] Flares on   [L] Flares layer 2 on   [M] Tonemapping on", screen[4]);
        Assert.Equal("[C] Credits   [R] Rewarded ad   [E] Log an error   [F1] Inspector", screen[5]);
        // The ad's picture was taken while it played, its reward still to come.
        Assert.Matches("^Reward in [1-5] s$", Assert.Single(run.All("ad")));
        Assert.Equal("Score: 100   Leaderboard: #6 of 6 with 100|Rewarded ad watched: +100 points", Assert.Single(run.All("reward")));

        // The player log: each request in the order the game made it, each answer after its request.
        var log = File.ReadAllLines(Path.Combine(Data, "Player.log"));
        string[] sdk =
        [
            "Login",
            $"Login -> 1 success, uid {uid}, country JP",
            "AbtestConfig",
            "AbtestConfig -> 1 success, shop_layout=grid, tutorial=short, daily_bonus=on",
            $"PushEvent showcase_open uid={uid}, scene=Gems on a mirror",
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
        Assert.Equal($"{{\"uid\":\"{uid}\",\"scene\":\"Gems on a mirror\"}}", events[0].GetProperty("data").GetRawText());
        Assert.Equal("{\"placement\":\"showcase_reward\",\"points\":\"100\",\"score\":\"100\"}", events[1].GetProperty("data").GetRawText());
        var forwarded = Assert.Single(events[2].GetProperty("data").EnumerateObject());
        Assert.Equal(ErrorMessage, forwarded.Name);
        Assert.Contains("Core.Showcase.SdkSession.LogError", forwarded.Value.GetString(), StringComparison.Ordinal);

        AssertGemScene(run);
        AssertWeaponRange(run);

        // The simple scene: plain, with the flares camera effect glowing around its bulbs, then tinted amber and
        // sea by the tint key and its colour key.
        Assert.Equal("Gildmere showcase: Simple scene|Effects: [F] Flares off   [T] Tint off   [Y] Tint colour amber", Assert.Single(run.All("simple")));
        Assert.Equal("Effects: [F] Flares on   [T] Tint off   [Y] Tint colour amber", Assert.Single(run.All("simple-flares")));
        Assert.Equal("Effects: [F] Flares off   [T] Tint on   [Y] Tint colour amber", Assert.Single(run.All("tint")));
        Assert.Equal("Effects: [F] Flares off   [T] Tint on   [Y] Tint colour sea", Assert.Single(run.All("tint-2")));
        var simple = ScreenImage.Load(Path.Combine(Shots, "showcase-3.png"));
        AssertSimpleScene(simple);
        AssertFlares(simple, ScreenImage.Load(Path.Combine(Shots, "showcase-3-flares.png")), Places("showcase-3"), Places("showcase-3-flares"));
        AssertTinted(simple, ScreenImage.Load(Path.Combine(Shots, "showcase-3-tint.png")), (1f, 0.55f, 0.3f));
        AssertTinted(simple, ScreenImage.Load(Path.Combine(Shots, "showcase-3-tint-2.png")), (0.35f, 0.8f, 1f));
    }

    // The weapons fired at the plate the pointer was on; the tally saw their hits; the picture in flight shows the
    // glow of flashes, trails, projectiles and bolts between the weapons and the targets, where the idle range has none.
    private void AssertWeaponRange(DesktopRun run)
    {
        var tally = Regex.Match(Assert.Single(run.All("range")), "^Projectiles fired ([0-9]+)   Impacts ([0-9]+)   Target hits ([0-9]+)$");
        Assert.True(tally.Success, Assert.Single(run.All("range")));
        var (shots, impacts, hits) = (int.Parse(tally.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(tally.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(tally.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.True(hits >= 3 && impacts >= hits && shots >= impacts, $"{shots} shots, {impacts} impacts, {hits} target hits");
        var firing = Assert.Single(run.All("firing")).Split('|');
        Assert.True(int.Parse(firing[1], CultureInfo.InvariantCulture) >= 2 && int.Parse(firing[2], CultureInfo.InvariantCulture) >= 1, string.Join("|", firing));
        Assert.Equal("Gildmere showcase: Weapon range|Effects: [Q] Projectile weapon on   [W] Particle weapon on", Assert.Single(run.All("range-open")));

        var idle = ScreenImage.Load(Path.Combine(Shots, "showcase-2.png"));
        var flying = ScreenImage.Load(Path.Combine(Shots, "weapon-firing.png"));
        Assert.Equal((1280, 720), (flying.Width, flying.Height));
        // Between the hints and the range's panel.
        var before = idle.Count(0, 150, 1280, 620, Glow);
        var during = flying.Count(0, 150, 1280, 620, Glow);
        Assert.True(before < 50 && during > before + 300, $"{before} glowing pixels idle, {during} with the shots in flight");
        var bolts = flying.Count(0, 150, 1280, 620, WhiteHot);
        Assert.True(idle.Count(0, 150, 1280, 620, WhiteHot) < 50 && bolts > 300, $"{bolts} white-hot pixels of the particle weapon's bolts");
        // The tally's line in the panel at the bottom left.
        var text = flying.Count(16, 620, 700, 704, c => ScreenImage.Luminance(c) > 150);
        Assert.True(text > 300, $"{text} bright pixels of the range's panel");
    }

    // The effects' additive glow: far redder than blue, and brighter than any lit surface of the range.
    private static bool Glow(Color c) => c.R >= 235 && c.R > c.B + 80;

    // The middle of the particle weapon's bolts, where their blue glow and warm core add up to near white.
    private static bool WhiteHot(Color c) => c.B >= 230 && c.R >= 200 && c.G >= 200;

    // Below the hints, every pixel of the tinted picture is the untinted one times the tint's colour.
    private static void AssertTinted(ScreenImage plain, ScreenImage tinted, (float R, float G, float B) colour)
    {
        var worst = 0;
        for (var y = 150; y < 720; y++)
        {
            for (var x = 0; x < 1280; x++)
            {
                var (p, t) = (plain[x, y], tinted[x, y]);
                worst = Math.Max(worst, Math.Max(Math.Abs(t.R - (int)MathF.Round(p.R * colour.R)), Math.Max(Math.Abs(t.G - (int)MathF.Round(p.G * colour.G)), Math.Abs(t.B - (int)MathF.Round(p.B * colour.B)))));
            }
        }
        Assert.True(worst <= 2, $"a pixel of the tinted scene is {worst} levels off the untinted one times {colour}");
        Assert.True(plain.Count(0, 150, 1280, 720, c => c.B > c.R + 40) > 2000, "the untinted scene has its blue sky and sphere");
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
