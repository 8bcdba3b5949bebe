/*
 * Measures the managed memory that the start scene allocates per frame once it has settled, in the
 * headless host and in a hidden window. Both tests let 100 frames pass first, then count the bytes
 * allocated over the next 100 on the thread that runs the frames, and demand exactly zero. The
 * headless test supplies FixedResources as its font and picture source, so that text is laid out
 * with fixed measures.
 */
using Gildmere.Client.Launcher;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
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
        // The overlay walks the draw list and lays out every label as in the window, on the null device.
        var resources = new FixedResources();
        using var host = new HeadlessHost(new EngineOptions
        {
            Reachability = Reachability.None,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            WriteLogFile = false,
            StartupAssemblies = [],
        }, new HostServices(resources));
        StartScene.Build();
        // The first 100 frames take the one-time work, such as first layouts and filled caches,
        // which must not be counted.
        host.Step(Frames);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{Frames} idle frames allocated {bytes} B ({bytes / Frames} B a frame)");
        // A host that drew nothing would also allocate zero bytes, so the glyph and redraw counts
        // prove that the overlay did its work.
        Assert.True(resources.GlyphsLooked > 0, "no glyph was drawn");
        Assert.True(host.Context.UiOverlay!.Redraws > 0, "the overlay never drew");
    }

    [Fact]
    public void The_idle_start_scene_allocates_nothing_per_frame_in_the_window()
    {
        Assert.NotNull(display.Display);
        var data = Path.Combine(Path.GetTempPath(), "gildmere-alloc-" + Guid.NewGuid().ToString("N"));
        var frame = 0;
        long start = 0;
        // Starts at -1 so that a run which never reaches frame 200 fails instead of passing as
        // zero bytes.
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
                    // Of the 300 frames, the count spans frame 100 to frame 200, clear of both
                    // startup and shutdown.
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

    private sealed class FixedResources : IGlyphFont, IUiResources
    {
        /// <summary>
        /// Made once and handed out again on each lookup, since a new atlas per call would itself
        /// show up in the count.
        /// </summary>
        private readonly Texture2D _atlas = new(8, 8, mipChain: false);

        public int GlyphsLooked { get; private set; }

        public IGlyphFont Font => this;

        /// <summary>
        /// Returns a new buffer of 4 bytes a pixel, so 8 by 8 pixels give 256 bytes. The zero count
        /// therefore holds only while no picture is decoded in the counted frames.
        /// </summary>
        public byte[] DecodePng(PixelTexture picture) => new byte[picture.Width * picture.Height * 4];

        public int PixelSizeFor(float size) => Math.Max(4, (int)MathF.Round(size));

        public void Prepare(int pixelSize, string text)
        {
        }

        public float Advance(int pixelSize, System.Text.Rune rune) => pixelSize * 0.6f;

        public float LineHeight(int pixelSize) => pixelSize * 1.25f;

        public Texture2D GlyphAtlas(int pixelSize) => _atlas;

        public bool TryGetGlyph(int pixelSize, System.Text.Rune rune, out AtlasGlyph glyph)
        {
            GlyphsLooked++;
            glyph = new AtlasGlyph(0, 0, 4, 4, 0, 0, pixelSize * 0.6f);
            return true;
        }
    }
}
