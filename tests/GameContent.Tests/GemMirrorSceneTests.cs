using System.Numerics;
using Core.Showcase;
using Core.Showcase.Scenes;
using DiamondRender;
using Gildmere.Client.Effects;
using Gildmere.Engine.Input;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.GameContent.Tests;

public sealed class GemMirrorSceneTests : IDisposable
{
    private readonly RecordingDevice _device = new();
    private readonly ShowcaseHost _run;

    public GemMirrorSceneTests()
    {
        _run = new ShowcaseHost(_device);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_showcase_opens_on_set_up_gems_under_the_flares_of_the_main_camera_alone_and_the_panel_shows_the_close_up()
    {
        // Opened as the start-up opens it: from a task's continuation, half-way through a frame, which then draws
        // the new scene before any of its components has started.
        ShowcaseDirector? director = null;
        _run.Host.Context.Sync.Post(_ => director = ShowcaseDirector.Open(ShowcaseScenes.All()), null);
        _device.Forget();
        _run.Host.Step();
        Assert.NotNull(director);
        Assert.NotEmpty(_device.Draws);
        // The close-up has no target yet: the panel waits for its picture.
        Assert.DoesNotContain(_device.Draws, d => d.Shader == ShowcaseShaders.Screen);
        var scene = Assert.IsType<GemMirrorScene>(director.Current);
        var tonemap = scene.Tonemap!;
        Assert.Contains(tonemap, Gpu.Pipeline.Features);
        Assert.True(tonemap.Flares && tonemap.OnLayer2Flares && tonemap.IsActive);
        Assert.Same(scene.Camera, Camera.Main);
        Assert.Equal("Effects: [F] Flares on   [L] Flares layer 2 on   [M] Tonemapping on", director.Hints.Effects.Text);

        // Each gem's plane table (the cut's 57 facets) is on its renderer and its own surroundings on its material.
        Assert.Equal(GemMirrorScene.GemSpecs.Count, scene.Gems.Count);
        foreach (var gem in scene.Gems)
        {
            var renderer = gem.GetComponent<MeshRenderer>()!;
            var block = new PropertyBlock();
            renderer.GetPropertyBlock(block);
            Assert.Equal(57, block.GetInt("_PlaneCount"));
            Assert.NotNull(block.GetTexture("_ShapeTex"));
            Assert.NotNull(gem.capturedEnvironment);
            Assert.Same(gem.capturedEnvironment, renderer.SharedMaterial!.GetTexture("_Environment"));
            Assert.False(gem.GetComponent<RigidBody>()!.UseGravity);
            Assert.NotNull(gem.GetComponent<Collider>());
            Assert.NotNull(gem.GetComponent<MoveDiamonds>());
        }

        _device.Forget();
        _run.Host.Step();

        // The close-up camera draws into the published target, and the panel in the main camera's image reads it.
        var closeUp = scene.CloseUp!;
        var target = closeUp.renderTexture!;
        Assert.Same(target, Gpu.GetGlobalTexture(RenderingTexture.GlobalTextureName));
        Assert.Same(target, closeUp.Cam!.TargetTexture);
        Assert.Contains(_device.Draws, d => d.Target == target && d.Shader.Name == "Gem");
        var panel = Assert.Single(_device.Draws, d => d.Shader == ShowcaseShaders.Screen);
        Assert.Same(target, panel.Texture(RenderingTexture.GlobalTextureName));
        Assert.NotSame(target, panel.Target);
        // Only the main camera sees the mirror, which draws the gems into its diamond reflection once a frame; the
        // close-up shows the gem without it. The flare chain runs once: on the image of the main camera.
        Assert.Equal(scene.Gems.Count, _device.Draws.Count(d => d.Target?.Name.StartsWith("__MirrorDiamondReflection", StringComparison.Ordinal) == true));
        Assert.Single(_device.Draws, d => d.Shader.Name == "Mirror");
        Assert.DoesNotContain(_device.Draws, d => d.Target == target && d.Shader.Name == "Mirror");
        var flares = Assert.Single(_device.Dispatches);
        Assert.Same(tonemap._ComputeShaderCleaning, flares.Shader);
        Assert.Single(_device.Draws, d => d.Shader == tonemap.Material_!.Shader && d.Pass == 0);

        _run.Host.PressKey(GemMirrorScene.FlaresKey);
        _run.Host.PressKey(GemMirrorScene.FlaresLayer2Key);
        Assert.False(tonemap.Flares || tonemap.OnLayer2Flares);
        _run.Host.PressKey(GemMirrorScene.TonemapKey);
        Assert.False(tonemap.IsActive);
        Assert.Equal("Effects: [F] Flares off   [L] Flares layer 2 off   [M] Tonemapping off", director.Hints.Effects.Text);
        _device.Forget();
        _run.Host.Step();
        Assert.Empty(_device.Dispatches);

        // Another scene takes the feature out and frees the gems' surroundings; the next opening brings the same
        // feature back with its flares on.
        var environments = scene.Gems.Select(g => g.capturedEnvironment!).ToArray();
        _run.Host.PressKey(Key.Digit3);
        Assert.DoesNotContain(tonemap, Gpu.Pipeline.Features);
        Assert.All(environments, e => Assert.False(e.IsCreated));
        Assert.False(target.IsCreated);
        _run.Host.PressKey(Key.Digit1);
        Assert.Same(tonemap, scene.Tonemap);
        Assert.Contains(tonemap, Gpu.Pipeline.Features);
        Assert.True(tonemap.Flares && tonemap.OnLayer2Flares && tonemap.IsActive);
    }

    [Fact]
    public void A_drag_turns_the_view_and_a_gem_pressed_spins_and_follows_the_pointer_while_the_view_holds_still()
    {
        var scene = new GemMirrorScene();
        ShowcaseDirector.Open([scene]);
        _run.Host.Step(3);
        var input = _run.Host.Context.Input;
        var rig = SceneObject.Find(GemMirrorScene.RigName)!.Transform;

        // Over the floor, where no gem is: 60 pixels right and 60 up in each of five frames.
        var yaw = rig.EulerAngles.Y;
        Drag(new Vector2(200, 600), new Vector2(60, -60), 5);
        Release();
        var turned = Angle(rig.EulerAngles.Y - yaw);
        // The steady turn alone would be 10° per second, not half a degree in these frames.
        Assert.True(turned > 2.5f, $"the view turned by {turned}°");
        Assert.True(Angle(rig.EulerAngles.X) < -0.5f, $"the view tilted by {Angle(rig.EulerAngles.X)}° for an upward drag");

        var gem = scene.Gems[0];
        var body = gem.GetComponent<RigidBody>()!;
        var camera = scene.Camera!;
        var start = camera.WorldToScreenPoint(gem.Transform.Position);
        var view = rig.Rotation;
        var end = Drag(new Vector2(start.X, start.Y), new Vector2(10, -20), 4);

        var now = camera.WorldToScreenPoint(gem.Transform.Position);
        Assert.True(Vector2.Distance(end, new Vector2(now.X, now.Y)) < 1, $"the gem is at {now} on the screen, the pointer at {end}");
        Assert.Equal(start.Z, now.Z, 3);
        Assert.True(body.AngularVelocity.Length() > 0.1f, $"the gem spins at {body.AngularVelocity}");
        Assert.Equal(view, rig.Rotation);
        // Let go, the view turns on.
        Release();
        _run.Host.Step();
        Assert.NotEqual(view, rig.Rotation);

        // Presses at the start and moves in each frame after it, the button still held.
        Vector2 Drag(Vector2 from, Vector2 step, int frames)
        {
            input.SetPointer(from);
            input.SetPrimaryHeld(true);
            _run.Host.Step();
            var at = from;
            for (var i = 0; i < frames; i++)
            {
                at += step;
                input.SetPointer(at);
                _run.Host.Step();
            }
            return at;
        }

        void Release()
        {
            input.SetPrimaryHeld(false);
            _run.Host.Step();
        }
    }

    // An angle read back in [0, 360) as the signed turn it stands for.
    private static float Angle(float degrees) => ((degrees % 360) + 540) % 360 - 180;
}
