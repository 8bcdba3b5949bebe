using Gildmere.Client.Launcher;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;

namespace Gildmere.Desktop.Tests;

/// <summary>The start scene at rest (the no-network box up, nothing moving) makes no garbage frame after frame.</summary>
[Collection(DisplayCollection.Name)]
public sealed class IdleFrameAllocationTests(VirtualDisplay display)
{
    private const int Frames = 100;

    [Fact]
    public void The_idle_start_scene_allocates_nothing_per_frame_in_the_headless_host()
    {
        // Walks the draw list and lays out every label the way the window's renderer does.
        var renderer = new LayoutRenderer();
        using var host = new HeadlessHost(new EngineOptions
        {
            Reachability = Reachability.None,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            WriteLogFile = false,
            StartupAssemblies = [],
        }, new HostServices(renderer));
        StartScene.Build();
        host.Step(Frames);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{Frames} idle frames allocated {bytes} B ({bytes / Frames} B a frame)");
        Assert.True(renderer.Laid > 0, "no label was laid out");
    }

    [Fact]
    public void The_idle_start_scene_allocates_nothing_per_frame_in_the_window()
    {
        Assert.NotNull(display.Display);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-alloc-" + Guid.NewGuid().ToString("N"));
        var frame = 0;
        long start = 0;
        long bytes = -1;
        var options = new EngineOptions
        {
            Reachability = Reachability.None,
            PersistentDataPath = data,
            WriteLogFile = false,
            StartupAssemblies = [],
            BuildFirstScene = () => StartScene.Build(),
        };
        try
        {
            var host = new RaylibHost(options, new WindowOptions { Width = 1280, Height = 720, Hidden = true, Frames = 3 * Frames })
            {
                DrawOverlay = () =>
                {
                    frame++;
                    if (frame == Frames)
                    {
                        start = GC.GetAllocatedBytesForCurrentThread();
                    }
                    else if (frame == 2 * Frames)
                    {
                        bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                    }
                },
            };
            Assert.Equal(0, host.Run());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        Assert.True(bytes == 0, $"{Frames} idle frames in the window allocated {bytes} B ({bytes / Frames} B a frame)");
    }

    private sealed class LayoutRenderer : IRenderer
    {
        private readonly FixedMeasure _measure = new();

        public int Laid { get; private set; }

        public void Render()
        {
            var items = EngineContext.Current.Ui.DrawList();
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i].Element is TextLabel label)
                {
                    Laid += label.GetLayout(_measure, label.Rect.ScreenRect.Size, items[i].Canvas.Scale).Lines.Count;
                }
            }
        }
    }

    private sealed class FixedMeasure : ITextMeasure
    {
        public int PixelSizeFor(float size) => Math.Max(4, (int)MathF.Round(size));

        public void Prepare(int pixelSize, string text)
        {
        }

        public float Advance(int pixelSize, System.Text.Rune rune) => pixelSize * 0.6f;

        public float LineHeight(int pixelSize) => pixelSize * 1.25f;
    }
}
