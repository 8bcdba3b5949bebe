/*
 * Plays two ads through the native show function on an AdOverlay whose clock the test moves by
 * hand. The overlay shows one ad at a time; Update ends it by time or by a click and then starts
 * the next. The results reach the Inbox component at the following Step.
 */
using Gildmere.Engine;
using Gildmere.Sdk.Platform;

namespace Gildmere.Desktop.Tests;

public sealed class AdOverlayTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { WriteLogFile = false });
    private readonly NativeFunction _show = new(VorelNative.LibraryName, "Vorel_ad_show");
    private double _now;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_ad_played_to_its_end_is_watched_one_closed_early_is_not_and_the_next_waits_its_turn()
    {
        var overlay = new AdOverlay(() => _now);
        SdkPlatform.Install(_host.Context).AdPresenter = overlay;
        var inbox = new SceneObject("VorelSDK").AddComponent<Inbox>();
        _show.Call(1, "", "shop", "first");
        _show.Call(2, "", "level", "second");
        Assert.Equal("shop", overlay.Current?.PlacementName);

        _now = 4.9;
        overlay.Update(closeClicked: false);
        Assert.Equal("shop", overlay.Current?.PlacementName);
        // The limit is inclusive: 4.9 seconds is too short, 5.0 is enough.
        _now = 5.0;
        overlay.Update(closeClicked: false);
        Assert.Equal("level", overlay.Current?.PlacementName);
        _now = 6.0;
        overlay.Update(closeClicked: true);
        Assert.Null(overlay.Current);

        _host.Step();
        // The leading 1 means watched. The second ad started at 5.0 and was closed at 6.0, so it
        // gets 0.
        Assert.Equal(["1,1,first," + VorelNative.SignKey("first"), "0,2,second," + VorelNative.SignKey("second")], inbox.Messages);
    }

    public sealed class Inbox : Component
    {
        public List<string> Messages { get; } = [];

        public void OnAdCallback(string data) => Messages.Add(data);
    }
}
