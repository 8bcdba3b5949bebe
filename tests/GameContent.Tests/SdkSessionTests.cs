/*
 * Takes one SDK session through two rewarded ads, the first closed early and the second watched to
 * its end, and compares score, hints, log and event file after each outcome. The SDK's answers
 * arrive in later frames, so the test steps until a hint or the configuration shows the answer
 * before it asserts.
 */
using Core.Showcase;
using Gildmere.Engine.Core;
using Gildmere.Engine.Input;
using Gildmere.Sdk.Platform;

namespace Gildmere.GameContent.Tests;

public sealed class SdkSessionTests : IDisposable
{
    private readonly ShowcaseHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void An_ad_closed_early_gives_nothing_and_the_next_one_watched_to_its_end_is_rewarded_and_posted()
    {
        var director = ShowcaseDirector.Open(ShowcaseScenes.All());
        // The player and A/B hints are read only once the configuration has entries; before that
        // their texts may not be filled in.
        _run.Host.StepUntil(() => director.Sdk.AbConfig.Count > 0);
        Assert.Matches(@"^Player: g[0-9a-f]{16} \(JP\)$", director.Hints.Player.Text);
        Assert.Equal("A/B test: shop_layout=grid, tutorial=short, daily_bonus=on", director.Hints.AbTest.Text);

        _run.Host.PressKey(Key.R);
        var screen = Assert.IsType<AdScreen>(_run.Device.AdPresenter);
        Assert.True(screen.SceneObject.ActiveSelf);
        // A second press while the ad plays asks for no second ad.
        _run.Host.PressKey(Key.R);
        Assert.Equal("A rewarded ad is showing already", director.Hints.Last.Text);
        _run.Host.Click(screen.CloseButton);
        _run.Host.StepUntil(() => director.Hints.Last.Text.Contains("no reward", StringComparison.Ordinal));

        Assert.Equal(0, director.Sdk.Score);
        Assert.Equal("Score: 0   Leaderboard: nothing posted yet", director.Hints.Board.Text);
        Assert.Contains(("Showcase SDK: RewardAdShow -> 0 error, no reward", LogLevel.Warning), _run.Log);
        // No score may be sent for the ad without a reward, which the board's text alone would not
        // prove.
        Assert.DoesNotContain(_run.Log, l => l.Text.StartsWith("Showcase SDK: LbScore", StringComparison.Ordinal));

        _run.Host.PressKey(Key.R);
        // The board's text has no '#' until it shows a rank, so the wait ends when the posted
        // score has come back.
        _run.Host.StepUntil(() => director.Hints.Board.Text.Contains('#', StringComparison.Ordinal), seconds: 0.1);

        Assert.Equal(SdkSession.RewardPoints, director.Sdk.Score);
        Assert.Equal("Score: 100   Leaderboard: #6 of 6 with 100", director.Hints.Board.Text);
        var events = File.ReadAllLines(_run.Device.EventsPath);
        // One event for the opening and one for the reward: neither the ad closed early nor the
        // second press during it may write a line.
        Assert.Equal(2, events.Length);
        Assert.Contains("\"event\":\"showcase_open\"", events[0], StringComparison.Ordinal);
        Assert.Contains("\"event\":\"ad_reward\",\"data\":{\"placement\":\"showcase_reward\",\"points\":\"100\",\"score\":\"100\"}", events[1], StringComparison.Ordinal);
    }
}
