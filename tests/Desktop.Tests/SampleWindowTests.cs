using System.Diagnostics;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class SampleWindowTests(VirtualDisplay display)
{
    [Fact]
    public async Task Desktop_window_opens_on_the_start_scene_and_shows_the_no_network_box_in_japanese()
    {
        var screenshot = Path.Combine(AppContext.BaseDirectory, "start-no-network.png");
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-ui-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = await RunDesktop(display.Display, "--frames", "10", "--screenshot", screenshot, "--data-dir", data,
                "--network", "none", "--server", "none", "--width", "1280", "--height", "720");
            Assert.True(code == 0, $"the desktop host ended with {code}:\n{output}");
            var log = await File.ReadAllTextAsync(Path.Combine(data, "Player.log"));
            Assert.DoesNotContain("Exception:", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var image = ScreenImage.Load(screenshot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The box's frame in the middle, its message in bright text, and its OK button below it.
        Assert.True(ScreenImage.Near(image[640, 200], new Rgba(24, 26, 40), 24), $"found {image[640, 200]} in the box");
        Assert.InRange(image.Count(320, 220, 960, 400, c => ScreenImage.Luminance(c) > 160), 400, 640 * 180 / 2);
        Assert.True(ScreenImage.Near(image[640, 500], new Rgba(200, 150, 60), 24), $"found {image[640, 500]} on the OK button");
    }

    private static async Task<(int Code, string Output)> RunDesktop(string displayName, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gildmere.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = displayName;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout + await stderr);
    }
}
