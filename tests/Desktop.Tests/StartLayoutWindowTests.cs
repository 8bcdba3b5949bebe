using Gildmere.Client.Launcher;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

/// <summary>The start scene with everything it can show at once, in windows of every shape, read back by screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StartLayoutWindowTests(VirtualDisplay display)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    [InlineData(64, 64)]
    [InlineData(2560, 1440)]
    public void Every_element_of_the_start_screen_and_the_box_is_whole_and_inside_the_window(int width, int height)
    {
        Assert.NotNull(display.Display);
        var screenshot = Path.Combine(AppContext.BaseDirectory, $"start-layout-{width}x{height}.png");
        File.Delete(screenshot);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-layout-" + Guid.NewGuid().ToString("N"));
        StartScene? scene = null;
        var rects = new List<(string Name, RectArea Rect)>();
        var frame = 0;
        var options = new EngineOptions
        {
            Reachability = Reachability.None,
            PersistentDataPath = data,
            WriteLogFile = false,
            StartupAssemblies = [],
            BuildFirstScene = () => scene = StartScene.Build(),
        };
        try
        {
            var host = new RaylibHost(options, new WindowOptions { Width = width, Height = height, Hidden = true, Frames = 4, ScreenshotPath = screenshot })
            {
                DrawOverlay = () =>
                {
                    if (++frame == 1)
                    {
                        // All at once: the bar, the repair button and the OK/Cancel form of the box.
                        scene!.Login.progress.SceneObject.SetActive(true);
                        scene.Login.progress.Value = 60;
                        scene.Login.btn_RepairResuource.SceneObject.SetActive(true);
                        scene.MessageBox.ShowOKCancel("ゲームを終了しますか", null);
                    }
                    else if (frame == 4)
                    {
                        foreach (var item in EngineContext.Current.Ui.DrawList())
                        {
                            rects.Add((item.Element.SceneObject.Name, item.Element.Rect.ScreenRect));
                        }
                    }
                },
            };
            Assert.Equal(0, host.Run());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var image = ScreenImage.Load(screenshot);
        Assert.Equal((width, height), (image.Width, image.Height));
        foreach (var name in new[] { "Caption", "Progress", "RepairButton", "UploadLogButton", "Frame", "Content", "Btn_Ok", "Btn_Cancel", "Title" })
        {
            Assert.Contains(rects, r => r.Name == name);
        }
        // The background picture covers the canvas by design, so it may reach past the window; nothing else does.
        foreach (var (name, r) in rects.Where(r => r.Name != "Background"))
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{name} at {r} leaves the {width} x {height} window");
        }
        // The OK button is drawn where its rectangle says, in its own colour (at its left end, clear of its caption).
        var ok = rects.First(r => r.Name == "Btn_Ok").Rect;
        var (x, y) = ((int)MathF.Ceiling(ok.X), (int)ok.Center.Y);
        Assert.True(ScreenImage.Near(image[x, y], new Rgba(200, 150, 60), 30), $"found {image[x, y]} on the OK button");
    }
}
