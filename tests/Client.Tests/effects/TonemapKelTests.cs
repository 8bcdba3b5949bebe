/*
 * Checks the flare feature by the order and arguments of the calls one frame makes. FlareBed
 * supplies the screen, the camera and the feature; Frame renders once and returns that frame's
 * calls, and Steps turns them into short strings that can be compared as a list. The feature keeps
 * textures and its on flag between frames, so several tests render a first frame to create them
 * and then look at what a resize, a new creation step or another Q changes. The device's own
 * record also holds just the latest frame, which is why Single works after a second one.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;

namespace Gildmere.Client.Tests.Effects;

public sealed class TonemapKelTests
{
    [Fact]
    public void The_pass_runs_its_immediate_steps_while_it_executes_and_its_recorded_list_after()
    {
        using var bed = new FlareBed();
        FlareBed.AddCamera();
        var feature = FlareBed.AddFeature();
        Assert.Equal(PassEvent.AfterRendering, feature.Pass!.Event);
        // The flag is set until the first frame has run and cleared by it, as the check further
        // down shows.
        Assert.True(feature.on);

        var first = FlareBed.Steps(bed.Frame());

        const string camera = "camera";
        // Kept apart because its first two entries, the makes, happen in the first frame only; the
        // second frame's list drops them with Skip(2).
        string[] recorded =
        [
            "make _TempDesaturateTexture",
            "make _TempCopy",
            $"draw Copy.0 {camera}>_TempCopy",
            $"draw Copy.0 {camera}>Source",
            $"draw Flares.0 {camera}>_TempDesaturateTexture",
            $"draw Copy.0 _TempDesaturateTexture>{camera}",
            $"draw Copy.0 {camera}>screen",
        ];
        // The sizes follow from 1920 / 16 = 120 and 1080 / 16 = 67.5, cut to 67; the groups from
        // 120 / 8 = 15 and 67 / 8, cut to 8. The dispatch must come before the recorded draws.
        Assert.Equal(
        [
            "make " + camera,
            "make Source",
            "make ScreenRender",
            "make ScreenRender2",
            "make Temporary 120x67",
            "draw Flares.1 Source>Temporary 120x67",
            "dispatch 15x8x1",
            .. recorded,
        ], first);
        Assert.False(feature.on);

        // The next frame makes nothing: the points texture comes back from the pool, the rest is kept.
        var second = FlareBed.Steps(bed.Frame());
        Assert.Equal(["draw Flares.1 Source>Temporary 120x67", "dispatch 15x8x1", .. recorded.Skip(2)], second);
        // The frame clean-up gave back "_TempDesaturateTexture"; "_TempCopy" went back when the camera finished.
        Assert.Equal(1, bed.Host.Context.RenderSystem.TemporariesInUse);
        Assert.Null(Gpu.GetGlobalTexture("_TempCopy"));
    }

    [Fact]
    public void The_kernel_gets_its_parameters_ungated_and_both_layers_every_frame_with_flares_off()
    {
        using var bed = new FlareBed();
        FlareBed.AddCamera();
        var feature = FlareBed.AddFeature(f => (f.Flares, f.FlareOffsetCount, f.FlareIntensity, f.BlurAmount) = (false, 140, 25f, 4f));

        // ToArray renders both frames here, once. A lazy query would render new frames whenever it
        // was enumerated.
        var dispatches = Enumerable.Range(0, 2).Select(_ => bed.Frame().OfType<RecordedDispatch>().Single()).ToArray();

        Assert.All(dispatches, d =>
        {
            Assert.Equal(0, d.Kernel);
            Assert.Equal(140, d.Values["FlareOffsetCount"].Int);
            Assert.Equal(25f, d.Values["FlareIntensity"].Float);
            Assert.Equal(4f, d.Values["_BlurAmount"].Float);
            // This is the screen's size, not the 120 by 67 of the flare textures.
            Assert.Equal(new Vector4(1920, 1080, 0, 0), d.Values["uvSize"].Vector);
            Assert.Equal("Source", d.Values["Source"].Texture!.Name);
            // It holds for the first frame's dispatch too, because the pool hands the same texture
            // back in the second.
            Assert.Same(feature.BlumTex, d.Values["PointsTex"].Texture);
            Assert.Same(feature.ScreenRender, d.Values["ScreenRender"].Texture);
            Assert.Same(feature.ScreenRender2, d.Values["ScreenRender2"].Texture);
        });
        Assert.Equal(0, feature.Material_!.GetInt("FepthOfField"));
    }

    /// <summary>
    /// Both divisions cut off the fraction, and just the texture size is raised to at least 1. For
    /// 100 by 5 and Q 16, 100 / 16 gives 6 and 5 / 16 gives 0, raised to 1; then 6 / 8 and 1 / 8
    /// both give 0 groups.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 16, 120, 67, 15, 8)]
    [InlineData(1920, 1080, 1, 1920, 1080, 240, 135)]
    // Below 1 the divisor is 1; a base smaller than Q gives 1 texel and no group.
    [InlineData(640, 360, 0, 640, 360, 80, 45)]
    [InlineData(640, 360, -3, 640, 360, 80, 45)]
    [InlineData(100, 5, 16, 6, 1, 0, 0)]
    public void Flare_textures_are_the_screen_over_Q_and_the_kernel_runs_whole_8_by_8_groups(int width, int height, int q, int tw, int th, int gx, int gy)
    {
        using var bed = new FlareBed(width, height);
        FlareBed.AddCamera();
        var feature = FlareBed.AddFeature(f => f.QualityFlares = q);

        // Single also requires the dispatch to be recorded when its group counts are 0.
        var dispatch = bed.Frame().OfType<RecordedDispatch>().Single();

        Assert.Equal((gx, gy, 1), (dispatch.GroupsX, dispatch.GroupsY, dispatch.GroupsZ));
        foreach (var texture in new[] { feature.BlumTex!, feature.ScreenRender!, feature.ScreenRender2! })
        {
            Assert.Equal((tw, th, 0), (texture.Width, texture.Height, texture.DepthBits));
        }
        // The two layers are bound for the kernel to write, while the points texture is filled by
        // a draw and needs no random write.
        Assert.True(feature.ScreenRender!.RandomWrite && feature.ScreenRender2!.RandomWrite && !feature.BlumTex!.RandomWrite);
        // The material receives Q as it was set, so 0 and -3 arrive unchanged although the sizes
        // use 1.
        Assert.Equal((float)q, feature.Material_!.GetFloat("QualityFlares"));
    }

    [Fact]
    public void A_screen_resize_keeps_the_screen_copy_and_the_layers_while_the_points_texture_and_sizes_follow_the_screen()
    {
        using var bed = new FlareBed();
        FlareBed.AddCamera();
        var feature = FlareBed.AddFeature();
        bed.Frame();
        // Remembered before the resize, so that the later check compares the same objects and not
        // just equal sizes.
        var layers = (feature.ScreenRender, feature.ScreenRender2);
        var source = (Texture)bed.Device.Dispatches.Single().Values["Source"].Texture!;

        bed.Resize(1280, 720);
        var calls = bed.Frame();

        var dispatch = calls.OfType<RecordedDispatch>().Single();
        Assert.Same(source, dispatch.Values["Source"].Texture);
        Assert.Equal((1920, 1080), (source.Width, source.Height));
        Assert.Equal(layers, (feature.ScreenRender, feature.ScreenRender2));
        // The points texture follows the new screen, 1280 / 16 = 80 and 720 / 16 = 45, and so do
        // the groups: 80 / 8 = 10 and 45 / 8, cut to 5.
        Assert.Equal((80, 45), (feature.BlumTex!.Width, feature.BlumTex.Height));
        Assert.Equal((10, 5), (dispatch.GroupsX, dispatch.GroupsY));
        var material = feature.Material_!;
        Assert.Equal((new Vector4(1280, 720, 1, 1), 1280, 720), (material.GetVector("PixelSize"), material.GetInt("ScreenSizeX"), material.GetInt("ScreenSizeY")));
        // Adds to the identity checks that none of the three kept textures is uploaded again in
        // the resized frame.
        Assert.DoesNotContain(calls, c => c is RecordedUpload { Texture.Name: "Source" or "ScreenRender" or "ScreenRender2" });
    }

    [Fact]
    public void A_new_creation_step_makes_the_screen_copy_anew_and_keeps_layers_whose_size_still_fits()
    {
        using var bed = new FlareBed();
        FlareBed.AddCamera();
        var feature = FlareBed.AddFeature();
        bed.Frame();
        var oldSource = bed.Device.Dispatches.Single().Values["Source"].Texture!;
        var (layer1, layer2) = (feature.ScreenRender, feature.ScreenRender2);

        // Recreating sets the flag again and releases the screen copy at once, while its
        // replacement is not made until the next frame.
        Gpu.Pipeline.Recreate(feature);
        Assert.True(feature.on);
        Assert.False(oldSource.IsCreated);
        var steps = FlareBed.Steps(bed.Frame());

        Assert.Contains("make Source", steps);
        Assert.NotSame(oldSource, bed.Device.Dispatches.Single().Values["Source"].Texture);
        Assert.Equal((layer1, layer2), (feature.ScreenRender, feature.ScreenRender2));

        // A different Q no longer fits: both layers are released and made again at the new size.
        feature.QualityFlares = 8;
        // No creation step comes before this frame, so the changed Q alone has to trigger the
        // remake: 1920 / 8 = 240 and 1080 / 8 = 135.
        steps = FlareBed.Steps(bed.Frame());
        Assert.Equal(["release ScreenRender", "make ScreenRender", "release ScreenRender2", "make ScreenRender2"], steps.Where(s => s.Contains("ScreenRender", StringComparison.Ordinal)));
        Assert.False(layer1!.IsCreated || layer2!.IsCreated);
        Assert.Equal((240, 135), (feature.ScreenRender!.Width, feature.ScreenRender.Height));
        // The shader's binding must move to the new layer, or the kernel would still point at the
        // released one.
        Assert.Same(feature.ScreenRender, feature._ComputeShaderCleaning!.GetTexture(0, "ScreenRender"));
    }

    [Fact]
    public void Without_compute_the_composite_still_runs_and_no_kernel_is_dispatched()
    {
        using var bed = new FlareBed();
        // Set before the feature is added, so that it meets a device without compute from its
        // creation on.
        bed.Device.ComputeUnavailableReason = "no compute in this test";
        FlareBed.AddCamera();
        FlareBed.AddFeature(f => f.Flares = true);

        var steps = FlareBed.Steps(bed.Frame());

        Assert.DoesNotContain(steps, s => s.StartsWith("dispatch", StringComparison.Ordinal));
        Assert.Contains(steps, s => s.StartsWith("draw Flares.0", StringComparison.Ordinal));
    }
}
