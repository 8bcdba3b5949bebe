using Gildmere.Client.Sdk;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;
using Gildmere.Sdk.Platform;

namespace Gildmere.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class AdOverlayWindowTests(VirtualDisplay display)
{
    [Fact]
    public void A_rewarded_ad_from_game_code_covers_the_window_and_its_result_reaches_the_callback()
    {
        Assert.False(string.IsNullOrEmpty(display.Display));
        var screenshot = Path.Combine(AppContext.BaseDirectory, "ad-overlay.png");
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ad-" + Guid.NewGuid().ToString("N"));
        GameCode.Results.Clear();
        var captured = false;
        try
        {
            // No server: the ad needs none, and the embedded one's fixed port may be held by another run.
            var options = DesktopOptions.Parse(["--frames", "3000", "--data-dir", data, "--width", "1280", "--height", "720", "--server", "none"]);
            var code = DesktopApp.Run(
                options,
                firstScene: () => new SceneObject("Game").AddComponent<GameCode>(),
                afterFrame: () =>
                {
                    // One picture of the ad a second into it; the game quits once the result has come.
                    if (!captured && SceneObject.FindFirst<AdScreen>() is { Elapsed: > 1 })
                    {
                        Screenshot.Save(screenshot);
                        captured = true;
                    }
                    if (GameCode.Results.Count > 0)
                    {
                        Application.Quit();
                    }
                });
            Assert.Equal(0, code);
            var log = File.ReadAllText(Path.Combine(data, "Player.log"));
            Assert.DoesNotContain("Exception:", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Assert.Equal([(1, "success", "")], GameCode.Results);
        Assert.True(captured, "the ad screen was never on screen for a second");
        var image = ScreenImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var shade = new Rgba(8, 10, 16);
        // The shade covers the sample scene's corners and its bar; the countdown's gold text and the close button show on it.
        Assert.True(ScreenImage.Near(image[10, 710], shade, 8), $"found {image[10, 710]} at the bottom left");
        Assert.True(image.Count(0, 0, 1280, 720, c => ScreenImage.Near(c, shade, 8)) > 1280 * 720 * 3 / 4);
        Assert.True(image.Count(340, 360, 940, 460, c => ScreenImage.Near(c, new Rgba(230, 200, 120), 30)) > 200);
        Assert.True(image.Count(1180, 620, 1260, 700, c => ScreenImage.Near(c, new Rgba(70, 74, 88), 8)) > 1000);
    }

    /// <summary>Stands in for the downloaded game code: asks for a rewarded ad when it starts.</summary>
    public sealed class GameCode : Component
    {
        public static List<(int Code, string? Msg, string Data)> Results { get; } = [];

        protected override void OnStart() => ZephSDK.Instance.RewardAdShow("level_clear", (code, msg, data) => Results.Add((code, msg, data)));
    }
}
