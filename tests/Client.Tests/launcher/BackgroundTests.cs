/*
 * Checks how LumoBackground sizes its picture so that it covers the canvas without distortion. A
 * test creates the HeadlessHost before any scene object, builds a canvas and a picture, and steps
 * a frame, in which the fit takes place. FixedCanvas gives a canvas of a chosen size and
 * Background puts a picture with the fitter under it.
 */
using System.Numerics;
using Gildmere.Client.Launcher;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Tests.Launcher;

public sealed class BackgroundTests
{
    /// <summary>
    /// The larger of the two scales wins and both sides round up. A 10 by 3 picture on 1000 by 1000
    /// needs a height of 1000, so its width is 3333.3, giving 3334. At 1920.4 by 1080, a 16 by 9
    /// picture scales by 120.025, giving 1920.4 by 1080.225 and so 1921 by 1081.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 2048, 1024, 2160, 1080)]
    [InlineData(1920f, 1080f, 1024, 1024, 1920, 1920)]
    [InlineData(1920f, 1080f, 16, 9, 1920, 1080)]
    [InlineData(1000f, 1000f, 10, 3, 3334, 1000)]
    [InlineData(1920.4f, 1080f, 16, 9, 1921, 1081)]
    public void The_picture_covers_the_canvas_keeping_its_aspect(float cw, float ch, int tw, int th, float width, float height)
    {
        using var host = new HeadlessHost();
        // A switched-off canvas is not fitted to the screen, so it keeps the size the test gives it.
        var canvas = FixedCanvas(new Vector2(cw, ch));
        var picture = Background(canvas.SceneObject, PixelTexture.Filled(tw, th, Rgba.White));

        host.Step();

        Assert.Equal(new Vector2(width, height), picture.Rect.SizeDelta);
    }

    [Fact]
    public void A_live_canvas_is_covered_at_the_screens_size()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var picture = Background(canvas.SceneObject, PixelTexture.Filled(1024, 512, Rgba.White));

        host.Step();

        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
        Assert.Equal(new Vector2(2160, 1080), picture.Rect.SizeDelta);
    }

    [Fact]
    public void The_fit_happens_once()
    {
        using var host = new HeadlessHost();
        var canvas = FixedCanvas(new Vector2(1920, 1080));
        var picture = Background(canvas.SceneObject, PixelTexture.Filled(2048, 1024, Rgba.White));
        host.Step();

        // Changes the canvas, the texture and the active state, each of which might trigger a new
        // fit. A second fit would give 2000 by 2000 here.
        canvas.Rect.SizeDelta = new Vector2(500, 2000);
        picture.Texture = PixelTexture.Filled(10, 10, Rgba.White);
        picture.SceneObject.SetActive(false);
        picture.SceneObject.SetActive(true);
        host.Step(3);

        Assert.Equal(new Vector2(2160, 1080), picture.Rect.SizeDelta);
    }

    [Fact]
    public void Adding_the_fitter_brings_its_picture_along()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Background");

        obj.AddComponent<LumoBackground>();

        Assert.NotNull(obj.GetComponent<PictureView>());
    }

    [Fact]
    public void Without_a_texture_or_a_canvas_the_fit_fails_and_the_element_keeps_its_size()
    {
        using var host = new HeadlessHost();
        var failures = new List<string>();
        // A failing fit does not throw out of Step but arrives as an Exception entry in the log,
        // so the test collects those.
        Log.MessageLogged += (text, _, level) =>
        {
            if (level == LogLevel.Exception)
            {
                failures.Add(text);
            }
        };
        var canvas = FixedCanvas(new Vector2(1920, 1080));
        var noTexture = Background(canvas.SceneObject, null);
        noTexture.Rect.SizeDelta = new Vector2(11, 22);
        var loose = new SceneObject("Loose");
        var loosePicture = loose.AddComponent<PictureView>();
        loosePicture.Texture = PixelTexture.Filled(4, 4, Rgba.White);
        loose.AddComponent<LumoBackground>();
        // The sizes 11 by 22 and 33 by 44 match no fit result, so any write by the fitter would
        // show. Both fitters run in the same step, and the failure of one must not keep the other
        // from running.
        loosePicture.Rect.SizeDelta = new Vector2(33, 44);

        host.Step();

        Assert.Equal(new Vector2(11, 22), noTexture.Rect.SizeDelta);
        Assert.Equal(new Vector2(33, 44), loosePicture.Rect.SizeDelta);
        Assert.Contains(failures, f => f.Contains("no texture", StringComparison.Ordinal));
        Assert.Contains(failures, f => f.Contains("no canvas", StringComparison.Ordinal));
    }

    private static UiCanvas FixedCanvas(Vector2 size)
    {
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        // Switching the component off leaves it on its object, so the fitter still finds the
        // canvas and reads its size.
        canvas.Enabled = false;
        canvas.Rect.SizeDelta = size;
        return canvas;
    }

    private static PictureView Background(SceneObject canvas, PixelTexture? texture)
    {
        var obj = new SceneObject("Background");
        // The parent and the texture are set before the fitter is added, so both are in place when
        // it runs. A null texture is allowed and leads to the failing fit.
        obj.Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        var picture = obj.AddComponent<PictureView>();
        picture.Texture = texture;
        obj.AddComponent<LumoBackground>();
        return picture;
    }
}
