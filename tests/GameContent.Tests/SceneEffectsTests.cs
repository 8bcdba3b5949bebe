/*
 * Presses the showcase's effect and credits keys on the simple scene and checks component state,
 * the hint text and what the recording device collected. The constructor hands that device to the
 * host, so the dispatches and draws of a frame end up in it. The two rendering tests rely on one
 * order: press the key, forget the records, step one frame, then read the device, so that the
 * counts belong to that frame alone. The last test opens no scene and checks that a choice without
 * options is refused.
 */
using Core.Showcase;
using Core.Showcase.Scenes;
using Gildmere.Engine.Input;
using Gildmere.Engine.Media;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.GameContent.Tests;

public sealed class SceneEffectsTests : IDisposable
{
    private readonly RecordingDevice _device = new();
    private readonly ShowcaseHost _run;

    public SceneEffectsTests()
    {
        _run = new ShowcaseHost(_device);
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_tint_key_runs_the_cameras_image_through_the_kernel_and_the_colour_key_steps_through_the_colours()
    {
        var scene = new SimpleScene();
        var director = ShowcaseDirector.Open([scene]);
        _run.Host.Step();
        // The first frame's records are dropped, so the check below speaks for a settled frame
        // with the tint off.
        _device.Forget();
        _run.Host.Step();
        Assert.Empty(_device.Dispatches);
        Assert.Equal("Effects: [F] Flares off   [T] Tint off   [Y] Tint colour amber", director.Hints.Effects.Text);

        _run.Host.PressKey(SimpleScene.TintKey);
        _device.Forget();
        _run.Host.Step();

        Assert.True(scene.Tint!.Enabled);
        Assert.Same(scene.Camera, scene.Tint.GetComponent<Camera>());
        var dispatch = Assert.Single(_device.Dispatches);
        // The screen of 1280 × 720 in groups of 8 × 8.
        Assert.Equal(("TintMain", 160, 90, 1), (dispatch.Shader.Kernels[dispatch.Kernel].Name, dispatch.GroupsX, dispatch.GroupsY, dispatch.GroupsZ));
        // The kernel gets the first entry of TintColors, the one the hint calls amber, without the
        // colour key having been pressed.
        Assert.Equal(SimpleScene.TintColors[0].Color.ToVector(), dispatch.Values["Color"].Vector);
        Assert.Equal("Effects: [F] Flares off   [T] Tint on   [Y] Tint colour amber", director.Hints.Effects.Text);

        // Through every colour and back to the first.
        for (var i = 1; i <= SimpleScene.TintColors.Count; i++)
        {
            // The loop makes as many presses as there are colours, and the modulo wraps the last
            // one to entry 0. With three colours the expected entries would be 1, 2, 0.
            _run.Host.PressKey(SimpleScene.TintColorKey);
            var (name, color) = SimpleScene.TintColors[i % SimpleScene.TintColors.Count];
            Assert.Equal(color, scene.Tint.color);
            Assert.Equal($"Effects: [F] Flares off   [T] Tint on   [Y] Tint colour {name}", director.Hints.Effects.Text);
        }
        _device.Forget();
        _run.Host.Step();
        // The loop looked at the component and the hint only; this frame shows that the colour
        // also reaches the dispatch.
        Assert.Equal(SimpleScene.TintColors[0].Color.ToVector(), Assert.Single(_device.Dispatches).Values["Color"].Vector);

        _run.Host.PressKey(SimpleScene.TintKey);
        _device.Forget();
        _run.Host.Step();
        Assert.False(scene.Tint.Enabled);
        Assert.Empty(_device.Dispatches);
        Assert.Equal("Effects: [F] Flares off   [T] Tint off   [Y] Tint colour amber", director.Hints.Effects.Text);
    }

    [Fact]
    public void The_flares_key_puts_the_camera_effect_with_its_flares_on_the_cameras_image_and_takes_it_off_again()
    {
        var scene = new SimpleScene();
        var director = ShowcaseDirector.Open([scene]);
        // The component is there as soon as the scene is open, with its effect off. The same
        // instance is checked to the end, so the key has to switch this one and not build another.
        var flares = scene.Flares!;
        Assert.Same(scene.Camera, flares.GetComponent<Camera>());
        Assert.Equal("Effects: [F] Flares off   [T] Tint off   [Y] Tint colour amber", director.Hints.Effects.Text);
        _device.Forget();
        _run.Host.Step();
        Assert.Empty(_device.Dispatches);
        Assert.DoesNotContain(_device.Draws, d => d.Shader == flares.material!.Shader);

        _run.Host.PressKey(SimpleScene.FlaresKey);
        _device.Forget();
        _run.Host.Step();

        Assert.True(flares.Enabled && flares.Flares && flares.OnLayer2Flares);
        Assert.Equal("Effects: [F] Flares on   [T] Tint off   [Y] Tint colour amber", director.Hints.Effects.Text);
        // The screen of 1280 × 720 at a sixteenth each way, in groups of 8 × 8; then the points and the composite.
        var dispatch = Assert.Single(_device.Dispatches);
        // 1280 / 16 = 80 and 80 / 8 = 10 groups across; 720 / 16 = 45 and 45 / 8 = 5.6, which is
        // expected rounded down to 5.
        Assert.Equal((flares._ComputeShaderCleaning, 10, 5, 1), (dispatch.Shader, dispatch.GroupsX, dispatch.GroupsY, dispatch.GroupsZ));
        // Comparing the sequences checks order and number together: pass 1 once, then pass 0 once,
        // and no other draw with this shader.
        Assert.Equal([1, 0], _device.Draws.Where(d => d.Shader == flares.material!.Shader).Select(d => d.Pass));

        _run.Host.PressKey(SimpleScene.FlaresKey);
        _device.Forget();
        _run.Host.Step();
        Assert.False(flares.Enabled || flares.Flares);
        Assert.Empty(_device.Dispatches);
        Assert.DoesNotContain(_device.Draws, d => d.Shader == flares.material!.Shader);
        Assert.Equal("Effects: [F] Flares off   [T] Tint off   [Y] Tint colour amber", director.Hints.Effects.Text);
    }

    [Fact]
    public void The_credits_controller_hides_its_list_before_the_first_frame_and_the_credits_key_then_shows_it_every_time()
    {
        var director = ShowcaseDirector.Open([new SimpleScene()]);
        _run.Host.Step();

        var credits = director.Credits;
        Assert.False(credits.Shown);
        // The lookup by name finds nothing while the list is hidden and finds the object once it
        // is shown, so it confirms Shown from the scene's side.
        Assert.Null(SceneObject.Find(CreditsHolder.ObjectName));
        var video = Assert.IsType<VideoPlayback>(credits.Controller.VideoPlayer);
        Assert.Equal(CreditsHolder.VideoClipPath, video.ClipPath);
        Assert.True(video.SceneObject.Transform.IsChildOf(credits.Holder.Transform));

        // Two rounds of showing and hiding, so a list that opens only once fails. The showing
        // presses are the 1st and the 3rd, which is what time * 2 + 1 gives for 0 and 1.
        for (var time = 0; time < 2; time++)
        {
            _run.Host.PressKey(ShowcaseKeys.Credits);
            // A list that is shown and then hidden again within these three frames fails the
            // check. Hiding is checked as soon as the key press returns.
            _run.Host.Step(3);
            Assert.True(credits.Shown, $"the credits are shown after press {time * 2 + 1}");
            Assert.NotNull(SceneObject.Find(CreditsHolder.ObjectName));
            _run.Host.PressKey(ShowcaseKeys.Credits);
            Assert.False(credits.Shown);
        }
    }

    [Fact]
    public void A_choice_key_needs_an_option()
    {
        var refused = Assert.Throws<ArgumentException>(() => new SceneChoice(Key.Y, "Tint colour", [], () => 0, _ => { }));

        // Only the start is compared, because ArgumentException appends the parameter's name to
        // Message when it is given one.
        Assert.StartsWith("Expected at least one option for the key 'Tint colour', found none.", refused.Message, StringComparison.Ordinal);
    }
}
