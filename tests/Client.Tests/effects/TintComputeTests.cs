/*
 * Checks the tint component against a device that records its calls, so results are read from
 * dispatches, draws and releases and not from pixels. A test makes an EffectsBed, builds a camera
 * with the component through Tint, steps some frames and inspects the record. Source and Sources
 * see what was dispatched since the last Forget, so a texture needed for a later comparison has to
 * be fetched before Forget is called. The component starts during a step, which leaves a test time
 * to set the shader and colour after adding it.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Core;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class TintComputeTests
{
    /// <summary>
    /// It parses, but with Blur as its kernel and no TintMain, so the start fails over the missing
    /// kernel and not over the text.
    /// </summary>
    private const string NoTintKernel = """
        @compute Other
        @kernel Blur
        layout(local_size_x = 8, local_size_y = 8) in;
        void main() { }
        """;

    /// <summary>
    /// Group counts round up so that a partial block at the edge is covered too: 1921 / 8 = 240.1
    /// gives 241, and 9 / 8 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 240, 135)]
    [InlineData(1921, 1081, 241, 136)]
    [InlineData(7, 9, 1, 2)]
    public void The_kernel_covers_the_image_in_8_by_8_groups_with_the_copy_and_the_tint_bound(int width, int height, int groupsX, int groupsY)
    {
        using var bed = new EffectsBed(width, height);
        var tint = Tint(Asset());
        tint.color = new ColorF(1, 0.5f, 0.25f, 0.75f);

        bed.Step();

        var dispatch = Assert.Single(bed.Device.Dispatches);
        Assert.Equal((0, groupsX, groupsY, 1), (dispatch.Kernel, dispatch.GroupsX, dispatch.GroupsY, dispatch.GroupsZ));
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 0.75f), dispatch.Values["Color"].Vector);
        var source = Assert.IsType<RenderTexture>(dispatch.Values["Source"].Texture);
        var output = Assert.IsType<RenderTexture>(dispatch.Values["Destination"].Texture);
        Assert.Same(tint.tempDestination, output);
        Assert.True(output.RandomWrite);
        Assert.Equal((width, height, width, height), (source.Width, source.Height, output.Width, output.Height));
        // The camera's image went into the copy before the dispatch, and the output to the screen after it.
        var calls = bed.Device.Calls.ToList();
        var kernel = calls.IndexOf(dispatch);
        // Take stops just before the dispatch and Skip starts at it, so a draw on the wrong side
        // fails the check. A null target is the screen.
        Assert.Contains(calls.Take(kernel).OfType<RecordedDraw>(), d => d.Target == source);
        Assert.Contains(calls.Skip(kernel).OfType<RecordedDraw>(), d => d.Target == null && d.Texture("gm_Source") != null);
    }

    [Fact]
    public void Adding_it_to_an_object_without_a_camera_adds_one_first()
    {
        using var bed = new EffectsBed();
        var obj = new SceneObject("Tinted");

        var tint = obj.AddComponent<tintComputeScript>();

        Assert.IsType<Camera>(obj.Components[0]);
        Assert.Same(tint, obj.Components[1]);
        // An object that already has a camera gets no second one.
        Assert.Single(new SceneObject("Camera", typeof(Camera), typeof(tintComputeScript)).GetComponents<Camera>());
    }

    [Fact]
    public void The_tint_asset_has_its_kernel_in_8_by_8_groups()
    {
        using var bed = new EffectsBed();
        var shader = Asset();

        // The group size has to agree with the divisor of 8 behind the group counts: with smaller
        // groups, 240 by 135 of them would not reach the edge of a 1920 by 1080 image.
        Assert.Equal(0, shader.FindKernel("TintMain"));
        Assert.Equal((8, 8, 1), shader.GetKernelGroupSize(0));
    }

    [Fact]
    public void Without_a_shader_the_images_are_never_processed_and_the_fault_is_logged_once()
    {
        using var bed = new EffectsBed();
        var tint = Tint(null);

        // Five frames, because a component that stayed enabled could log the fault again in a
        // later one.
        bed.Step(5);

        Assert.Equal([("Shader missing.", LogLevel.Info)], bed.Entries);
        Assert.False(tint.Enabled);
        Assert.Empty(bed.Device.Dispatches);
        Assert.Null(tint.tempDestination);
        // The camera's own image still reaches the screen, once per frame.
        Assert.Equal(5, bed.Device.Draws.Count(d => d.Target == null));
    }

    [Fact]
    public void A_shader_without_the_kernel_or_a_device_without_compute_fails_the_start()
    {
        using var bed = new EffectsBed();
        var other = Tint(ComputeShader.Parse(NoTintKernel));
        bed.Step();
        // Compute goes away only after the first component has failed on its kernel, so the two
        // failures have different causes and share one message.
        bed.Device.ComputeUnavailableReason = "the context is too old";
        var late = Tint(Asset());
        bed.Step(3);

        Assert.Equal(2, bed.Entries.Count(e => e == ("Initialization failed.", LogLevel.Info)));
        Assert.False(other.Enabled);
        Assert.False(late.Enabled);
        Assert.Empty(bed.Device.Dispatches);
    }

    [Fact]
    public void A_new_image_size_remakes_both_textures_in_the_same_image_and_releases_the_old_ones()
    {
        using var bed = new EffectsBed(640, 480);
        var tint = Tint(Asset());
        bed.Step(2);
        var firstSource = Source(bed);
        var firstOutput = tint.tempDestination!;
        bed.Device.Forget();

        bed.Host.Context.App.ScreenWidth = 320;
        bed.Host.Context.App.ScreenHeight = 200;
        // A single step has to notice the change, remake the textures and dispatch: 320 / 8 = 40
        // and 200 / 8 = 25 groups.
        bed.Step();

        var dispatch = Assert.Single(bed.Device.Dispatches);
        Assert.Equal((40, 25), (dispatch.GroupsX, dispatch.GroupsY));
        Assert.NotSame(firstSource, Source(bed));
        Assert.NotSame(firstOutput, tint.tempDestination);
        Assert.Equal((320, 200), (tint.tempDestination!.Width, tint.tempDestination.Height));
        var released = bed.Device.Calls.OfType<RecordedRelease>().Select(r => r.Texture).ToList();
        Assert.Contains(firstSource, released);
        Assert.Contains(firstOutput, released);
    }

    [Fact]
    public void The_textures_are_kept_from_image_to_image_and_with_on_set_only_the_source_copy_is_remade()
    {
        using var bed = new EffectsBed(64, 48);
        var tint = Tint(Asset());
        bed.Step(3);
        var sources = Sources(bed);
        Assert.Single(sources.Distinct());
        var output = tint.tempDestination;

        tint.on = true;
        bed.Device.Forget();
        // The first of these frames releases the copy kept from before and the next two release
        // their predecessors, which makes three releases. Releasing the output as well would make
        // more.
        bed.Step(3);

        sources = Sources(bed);
        Assert.Equal(3, sources.Distinct().Count());
        Assert.Same(output, tint.tempDestination);
        // Each replaced copy is released before the next is made.
        Assert.Equal(3, bed.Device.Calls.OfType<RecordedRelease>().Count());
    }

    [Fact]
    public void A_shader_removed_after_the_start_passes_the_image_through()
    {
        using var bed = new EffectsBed(64, 48);
        var tint = Tint(Asset());
        bed.Step();
        tint.shader = null;
        bed.Device.Forget();

        bed.Step();

        Assert.Empty(bed.Device.Dispatches);
        // Unlike a shader missing at the start, one lost later does not switch the component off.
        Assert.True(tint.Enabled);
        Assert.Contains(bed.Device.Draws, d => d.Target == null);
    }

    [Fact]
    public void Destroying_the_component_releases_both_textures()
    {
        using var bed = new EffectsBed(64, 48);
        var tint = Tint(Asset());
        bed.Step();
        // Both references are taken first, because tempDestination is null after the destruction.
        var source = Source(bed);
        var output = tint.tempDestination!;

        Component.Destroy(tint);
        // The checks follow a further step, so they hold whether the release comes at once or at
        // the end of a frame.
        bed.Step();

        Assert.Null(tint.tempDestination);
        Assert.False(source.IsCreated);
        Assert.False(output.IsCreated);
    }

    [Fact]
    public void It_tints_while_a_scene_is_edited()
    {
        using var bed = new EffectsBed(64, 48);
        // Set before the component is added, so that its start happens in edit mode as well as its
        // frame.
        bed.Host.Context.World.EditMode = true;
        Tint(Asset());

        bed.Step();

        Assert.Single(bed.Device.Dispatches);
    }

    private static ComputeShader Asset() => ComputeShader.Load(EffectAssets.TintShaderPath);

    /// <summary>
    /// A test that calls this twice has two cameras, and its log and dispatch counts then cover
    /// both.
    /// </summary>
    private static tintComputeScript Tint(ComputeShader? shader)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var tint = camera.AddComponent<tintComputeScript>();
        tint.shader = shader;
        return tint;
    }

    /// <summary>
    /// Takes the source of the latest dispatch, and throws when nothing has been dispatched since
    /// the last Forget.
    /// </summary>
    private static RenderTexture Source(EffectsBed bed) => Sources(bed)[^1];

    /// <summary>
    /// Holds one entry per dispatch in recorded order, repeats included, so Distinct can tell kept
    /// textures from remade ones.
    /// </summary>
    private static List<RenderTexture> Sources(EffectsBed bed) =>
        [.. bed.Device.Dispatches.Select(d => (RenderTexture)d.Values["Source"].Texture!)];
}
