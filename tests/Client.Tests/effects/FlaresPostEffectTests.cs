/*
 * Runs FlaresPostEffect on a camera and checks what the graphics device is asked to do, in which
 * order, and which textures outlive a frame. Each test opens a FlareBed, adds a camera and then
 * the effect. bed.Frame() returns what the device recorded, and FlareBed.Steps turns that into
 * short texts to compare. The effect keeps its two layer textures between frames, so several tests
 * render more than once and look at what is made, reused or released.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class FlaresPostEffectTests
{
    private static (Camera Camera, RenderTexture Output) CameraWithOutput(int width = 1920, int height = 1080)
    {
        // The name matters: the recorded draws refer to the target by it, as in ">output".
        var output = new RenderTexture(width, height, 24) { Name = "output" };
        // Created before the first frame, so the expected steps hold no "make output".
        output.Create();
        var camera = FlareBed.AddCamera();
        camera.TargetTexture = output;
        return (camera, output);
    }

    [Fact]
    public void With_flares_on_the_chain_runs_at_once_on_the_finished_image_before_the_composite()
    {
        using var bed = new FlareBed();
        var (camera, _) = CameraWithOutput();
        // A second compute shader, given to the effect to see which parameters it receives while
        // another shader is dispatched.
        var spare = FlareAssets.LoadCompute();
        var effect = FlareBed.AddEffect(camera, e => (e.Flares, e._ComputeShader, e.FlareOffsetCount) = (true, spare, 140));

        var first = FlareBed.Steps(bed.Frame());

        const string image = "Temporary 1920x1080";
        // The flare textures are a sixteenth of the image, rounded down: 1920 / 16 = 120 and 1080
        // / 16 = 67.5, so 67. The dispatch covers them in groups of 8, rounded down again: 120 / 8
        // = 15 and 67 / 8 = 8.375, so 8.
        Assert.Equal(
        [
            "make " + image,
            "make Temporary 120x67",
            $"draw Flares.1 {image}>Temporary 120x67",
            "make ScreenRender",
            "make ScreenRender2",
            "dispatch 15x8x1",
            $"draw Flares.0 {image}>output",
        ], first);
        foreach (var layer in new[] { effect.ScreenRender!, effect.ScreenRender2! })
        {
            Assert.Equal((120, 67, 24, true), (layer.Width, layer.Height, layer.DepthBits, layer.RandomWrite));
        }
        var dispatch = bed.Device.Dispatches.Single();
        // Single above fails on a second dispatch, so this also proves that the spare shader was
        // not run.
        Assert.Same(effect._ComputeShaderCleaning, dispatch.Shader);
        Assert.Equal((140, "Temporary 1920x1080"), (dispatch.Values["FlareOffsetCount"].Int, dispatch.Values["Source"].Texture!.Name));
        Assert.Same(effect.ScreenRender2, dispatch.Values["ScreenRender2"].Texture);
        // The spare compute shader gets the seven parameters, without the second layer, and is never dispatched.
        Assert.Equal((140, 2f, 1f), (spare.GetInt("FlareOffsetCount"), spare.GetFloat("FlareIntensity"), spare.GetFloat("_BlurAmount")));
        // uvSize carries the size of the full image, not that of the 120x67 layers.
        Assert.Equal(new Vector4(1920, 1080, 0, 0), spare.GetVector("uvSize"));
        Assert.Same(effect.ScreenRender, spare.GetTexture(0, "ScreenRender"));
        Assert.Null(spare.GetTexture(0, "ScreenRender2"));
        var material = effect.material!;
        Assert.Equal((effect.ScreenRender, effect.ScreenRender2), (material.GetTexture("_BlurTex"), material.GetTexture("_BlurTex2")));

        // The second frame finds its textures already there, so its steps are the first frame's
        // without the "make" entries. A texture remade every frame would show up here.
        var second = FlareBed.Steps(bed.Frame());
        Assert.Equal(first.Where(s => !s.StartsWith("make", StringComparison.Ordinal)), second);
    }

    [Fact]
    public void With_flares_off_only_the_composite_runs_and_the_layers_set_last_stay_on_the_material()
    {
        using var bed = new FlareBed();
        var (camera, _) = CameraWithOutput();
        // Flares stays at its default of false; only the second layer's switch is on.
        var effect = FlareBed.AddEffect(camera, e => e.OnLayer2Flares = true);

        var steps = FlareBed.Steps(bed.Frame());

        Assert.Equal(["make Temporary 1920x1080", "draw Flares.0 Temporary 1920x1080>output"], steps);
        var material = effect.material!;
        Assert.Equal((0, 0f, 0), (material.GetInt("FlareOffsetCount"), material.GetFloat("FlareIntensity"), material.GetInt("FepthOfField")));
        // The second layer's values follow their own switch, even though no chain runs to fill its
        // texture.
        Assert.Equal((30, 1f, 2f), (material.GetInt("FlareOffsetCount2"), material.GetFloat("_BlurAmount2"), material.GetFloat("FlareIntensity2")));
        // These are set only when the chain runs, so a material that has never seen it lacks them.
        Assert.False(material.HasValue("_BlurTex") || material.HasValue("_BlurTex2") || material.HasValue("ScreenSizeX"));

        effect.Flares = true;
        bed.Frame();
        // Taken while the chain is on, to compare with what the material holds after it is
        // switched off.
        var layers = (effect.ScreenRender, effect.ScreenRender2);
        effect.Flares = false;
        steps = FlareBed.Steps(bed.Frame());

        Assert.Equal(["draw Flares.0 Temporary 1920x1080>output"], steps);
        Assert.Equal(layers, (material.GetTexture("_BlurTex"), material.GetTexture("_BlurTex2")));
    }

    [Fact]
    public void The_first_chain_remakes_a_stored_first_layer_keeps_a_fitting_second_and_a_new_image_size_remakes_both()
    {
        using var bed = new FlareBed();
        var (camera, _) = CameraWithOutput();
        // Both stored textures already have the size, depth and random write the chain needs for a
        // 1920x1080 image. The first is replaced all the same, so its release does not come from a
        // wrong size.
        var stored1 = new RenderTexture(120, 67, 24) { Name = "stored 1", RandomWrite = true };
        var stored2 = new RenderTexture(120, 67, 24) { Name = "stored 2", RandomWrite = true };
        stored1.Create();
        stored2.Create();
        var effect = FlareBed.AddEffect(camera, e => (e.Flares, e.ScreenRender, e.ScreenRender2) = (true, stored1, stored2));

        var steps = FlareBed.Steps(bed.Frame());

        Assert.Contains("release stored 1", steps);
        Assert.DoesNotContain("release stored 2", steps);
        Assert.NotSame(stored1, effect.ScreenRender);
        Assert.Same(stored2, effect.ScreenRender2);

        // 1280 / 16 = 80 and 720 / 16 = 45, so neither 120x67 layer fits any longer.
        camera.TargetTexture = new RenderTexture(1280, 720) { Name = "smaller" };
        bed.Frame();
        Assert.Equal((80, 45, 24), (effect.ScreenRender!.Width, effect.ScreenRender.Height, effect.ScreenRender.DepthBits));
        Assert.Equal((80, 45), (effect.ScreenRender2!.Width, effect.ScreenRender2.Height));
        // The second layer, kept until now, is released when its replacement is made.
        Assert.False(stored2.IsCreated);
    }

    [Fact]
    public void An_image_of_another_size_than_the_screen_sizes_the_flare_textures_while_the_material_carries_the_screens_size()
    {
        using var bed = new FlareBed();
        var (camera, _) = CameraWithOutput(640, 360);
        var effect = FlareBed.AddEffect(camera, e => e.Flares = true);

        var dispatch = bed.Frame().OfType<RecordedDispatch>().Single();

        // 640 / 16 = 40 and 360 / 16 = 22.5, so the layers are 40x22. In groups of 8 that gives 5
        // and 2.75, rounded down to 2.
        Assert.Equal((5, 2), (dispatch.GroupsX, dispatch.GroupsY));
        Assert.Equal((40, 22), (effect.ScreenRender!.Width, effect.ScreenRender.Height));
        var material = effect.material!;
        // The screen remains 1920x1080 although the camera renders into a 640x360 texture.
        Assert.Equal((new Vector4(1920, 1080, 1, 1), 1920, 1080), (material.GetVector("PixelSize"), material.GetInt("ScreenSizeX"), material.GetInt("ScreenSizeY")));
        Assert.Equal(FlareEffect.ClipToWorld(camera), material.GetMatrix("clipToWorld"));
    }

    /// <summary>
    /// Each row gives the mode before, after the effect is added and after Set. DepthNormals alone
    /// is left as it is by activation, and only Set joins Depth to it.
    /// </summary>
    [Theory]
    [InlineData(DepthTextureModes.None, DepthTextureModes.Depth, DepthTextureModes.Depth)]
    [InlineData(DepthTextureModes.DepthNormals, DepthTextureModes.DepthNormals, DepthTextureModes.DepthNormals | DepthTextureModes.Depth)]
    [InlineData(DepthTextureModes.MotionVectors, DepthTextureModes.MotionVectors, DepthTextureModes.MotionVectors | DepthTextureModes.Depth)]
    [InlineData(DepthTextureModes.Depth | DepthTextureModes.MotionVectors, DepthTextureModes.Depth | DepthTextureModes.MotionVectors, DepthTextureModes.Depth | DepthTextureModes.MotionVectors)]
    public void Activation_adds_the_depth_flag_only_to_an_empty_mode_and_Set_adds_it_to_any(DepthTextureModes before, DepthTextureModes activated, DepthTextureModes afterSet)
    {
        using var bed = new FlareBed();
        var camera = FlareBed.AddCamera();
        camera.DepthTextureMode = before;

        // Adding the component activates it, so the camera's mode has to be set before this call.
        var effect = FlareBed.AddEffect(camera);
        Assert.Equal(activated, camera.DepthTextureMode);

        effect.Set();
        Assert.Equal(afterSet, camera.DepthTextureMode);
    }

    [Fact]
    public void The_teardown_releases_the_layers_it_made_and_nothing_when_it_made_none()
    {
        using var bed = new FlareBed();
        var (camera, _) = CameraWithOutput();
        // Its Flares switch stays off, so it goes through the frame below without making layers.
        var never = FlareBed.AddEffect(FlareBed.AddCamera("other"));
        var effect = FlareBed.AddEffect(camera, e => e.Flares = true);
        bed.Frame();
        // The references are kept here because the effect's own fields are null after the
        // teardown.
        var layers = new[] { effect.ScreenRender!, effect.ScreenRender2! };

        EngineObject.Destroy(never);
        EngineObject.Destroy(effect);
        // The releases are read from the frame after both Destroy calls. Only one pair may appear,
        // which shows that the effect without layers released nothing.
        var steps = FlareBed.Steps(bed.Frame());

        Assert.Equal(["release ScreenRender", "release ScreenRender2"], steps.Where(s => s.StartsWith("release", StringComparison.Ordinal)));
        Assert.All(layers, l => Assert.False(l.IsCreated));
        Assert.Null(effect.ScreenRender);
        Assert.Null(effect.ScreenRender2);
        Assert.Equal(0, bed.Host.Context.RenderSystem.TemporariesInUse);
    }
}
