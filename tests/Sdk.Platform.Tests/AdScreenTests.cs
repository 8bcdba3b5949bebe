/*
 * Drives the ad screen that the installed device puts up as its AdPresenter, from native show
 * calls to the results in the SDK object's inbox. Two queued ads share one screen: the first runs
 * out on simulated time, the second is closed by a simulated click, and stepping the host moves
 * all of it.
 */
using System.Numerics;
using Gildmere.Engine.Native;
using Gildmere.Engine.Scene;

namespace Gildmere.Sdk.Platform.Tests;

public sealed class AdScreenTests : IDisposable
{
    private readonly DeviceFixture _run = new();
    private readonly NativeFunction _show = new(VorelNative.LibraryName, "Vorel_ad_show");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_device_screen_plays_ads_in_turn_and_only_one_played_to_its_end_is_watched()
    {
        var inbox = new SceneObject("VorelSDK").AddComponent<VorelNativeTests.Inbox>();
        _show.Call(1, "", "shop", "first");
        _show.Call(2, "", "level", "second");
        var screen = Assert.IsType<AdScreen>(_run.Device.AdPresenter);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal("shop", screen.Current?.PlacementName);

        // 49 steps make 4.9 seconds, just short of the 5 an ad runs; two more make 5.1, and the
        // queue moves on.
        _run.Host.Step(frames: 49, seconds: 0.1);
        Assert.Equal("shop", screen.Current?.PlacementName);
        _run.Host.Step(frames: 2, seconds: 0.1);
        Assert.Equal("level", screen.Current?.PlacementName);

        // The player closes the second ad at once with the close button.
        var close = screen.CloseButton.Rect.ScreenRect;
        var input = _run.Host.Context.Input;
        input.SetPointer(new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2)));
        input.SetPrimaryHeld(true);
        _run.Host.Step();
        input.SetPrimaryHeld(false);
        _run.Host.Step();
        Assert.Null(screen.Current);
        Assert.False(screen.SceneObject.ActiveSelf);

        // One more step delivers the second result, whose leading 0 marks an unwatched ad.
        _run.Host.Step();
        Assert.Equal(["1,1,first," + VorelNative.SignKey("first"), "0,2,second," + VorelNative.SignKey("second")], inbox.Messages);
    }
}
