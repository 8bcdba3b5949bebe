/*
 * Checks the render target that RenderingTexture makes for a camera: its size, its depth, when it
 * is replaced and where it is published. Each test opens the bed with a screen size, builds the
 * camera and effect, and steps frames. The depth bits reveal which path made the target: 16 when
 * it was made at the start, 24 when a later frame made it. Every change must reach three places
 * together, namely the effect's field, the camera's target and the global texture
 * RenderTexDiamond.
 */
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class RenderingTextureTests
{
    /// <summary>
    /// The halves show the rounding: 1170 * 0.25 = 292.5 goes down to the even 292, while 3510 *
    /// 0.25 = 877.5 goes up to the even 878. A scale of 0 still gives one pixel each way, so the
    /// target never has an empty size.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1920, 1080, 960, 540)]
    [InlineData(0.25f, 1170, 2532, 292, 633)]
    [InlineData(0.25f, 1170, 3510, 292, 878)]
    [InlineData(2f, 1280, 720, 2560, 1440)]
    [InlineData(0.1f, 1000, 1000, 100, 100)]
    [InlineData(0f, 1920, 1080, 1, 1)]
    public void The_target_is_the_screen_scaled_and_rounded_halves_to_even(float scale, int screenWidth, int screenHeight, int width, int height)
    {
        using var bed = new EffectsBed(screenWidth, screenHeight);
        var (_, effect) = Scene(scale);

        bed.Step();

        var target = effect.renderTexture!;
        Assert.Equal((width, height), (target.Width, target.Height));
    }

    [Fact]
    public void At_start_the_camera_draws_into_a_target_with_16_bit_depth_published_as_RenderTexDiamond()
    {
        using var bed = new EffectsBed(640, 480);
        var (camera, effect) = Scene(0.5f);

        bed.Step();

        var target = effect.renderTexture!;
        Assert.Equal((320, 240, 16), (target.Width, target.Height, target.DepthBits));
        Assert.Same(target, camera.TargetTexture);
        Assert.Equal(-10, camera.Depth);
        Assert.Same(target, Gpu.GetGlobalTexture("RenderTexDiamond"));
    }

    [Fact]
    public void A_new_scale_and_back_remake_the_target_twice_with_24_bit_depth_and_release_the_old_ones()
    {
        using var bed = new EffectsBed(640, 480);
        var (camera, effect) = Scene(0.5f);
        bed.Step();
        var first = effect.renderTexture!;

        // Picked up in the next frame, when the scale is found to differ from the one last used.
        effect.ScaleRender = 0.25f;
        bed.Step();
        var second = effect.renderTexture!;
        // Going back to the first scale makes a third target, as the earlier ones are not kept for
        // reuse.
        effect.ScaleRender = 0.5f;
        bed.Step();
        var third = effect.renderTexture!;
        // Further frames without a change must not make or release anything.
        bed.Step(3);

        Assert.Equal((160, 120, 24), (second.Width, second.Height, second.DepthBits));
        Assert.Equal((320, 240, 24), (third.Width, third.Height, third.DepthBits));
        Assert.Same(third, effect.renderTexture);
        Assert.Same(third, camera.TargetTexture);
        Assert.Same(third, Gpu.GetGlobalTexture("RenderTexDiamond"));
        var released = bed.Device.Calls.OfType<RecordedRelease>().Select(r => r.Texture).ToList();
        // Exactly the two replaced targets, oldest first. The third is still in use and must not
        // be among them.
        Assert.Equal([first, second], released);
    }

    /// <summary>
    /// Only a change of scale remakes the target. At scale 1 a new screen width of 800 would call
    /// for a wider target, but it stays at 640.
    /// </summary>
    [Fact]
    public void A_new_screen_size_alone_keeps_the_target()
    {
        using var bed = new EffectsBed(640, 480);
        var (_, effect) = Scene(1);
        bed.Step();
        var first = effect.renderTexture;

        bed.Host.Context.App.ScreenWidth = 800;
        bed.Step(3);

        Assert.Same(first, effect.renderTexture);
        Assert.Equal(640, first!.Width);
    }

    [Fact]
    public void Without_a_camera_set_it_takes_its_own_objects_and_runs_while_a_scene_is_edited()
    {
        using var bed = new EffectsBed(640, 480);
        bed.Host.Context.World.EditMode = true;
        var camera = new SceneObject("Gem camera").AddComponent<Camera>();
        // On the same object as the camera and with Cam left unset, so the effect has to look for
        // the camera on its own object.
        var effect = camera.AddComponent<RenderingTexture>();

        bed.Step();

        Assert.Same(camera, effect.Cam);
        Assert.Same(effect.renderTexture, camera.TargetTexture);
        Assert.Equal(16, effect.renderTexture!.DepthBits);
    }

    [Fact]
    public void A_camera_that_arrives_after_the_start_gets_a_target_in_its_first_frame()
    {
        using var bed = new EffectsBed(640, 480);
        // With no camera the start passes without making or publishing a target. When one arrives,
        // the per-frame path makes it, hence 24 bits of depth and not 16. The full 640 by 480 is
        // the result of the default scale.
        var effect = new SceneObject("Gem camera").AddComponent<RenderingTexture>();
        bed.Step();
        Assert.Null(effect.renderTexture);
        Assert.Null(Gpu.GetGlobalTexture("RenderTexDiamond"));

        var camera = effect.AddComponent<Camera>();
        bed.Step();

        Assert.Same(effect.renderTexture, camera.TargetTexture);
        Assert.Equal((640, 480, 24), (effect.renderTexture!.Width, effect.renderTexture.Height, effect.renderTexture.DepthBits));
    }

    /// <summary>
    /// The effect is on another object than the camera, so it depends on Cam being set. Both values
    /// are in place before the first step, because the start already uses them.
    /// </summary>
    private static (Camera Camera, RenderingTexture Effect) Scene(float scale)
    {
        var camera = new SceneObject("Gem camera").AddComponent<Camera>();
        var effect = new SceneObject("Gem target").AddComponent<RenderingTexture>();
        effect.Cam = camera;
        effect.ScaleRender = scale;
        return (camera, effect);
    }
}
