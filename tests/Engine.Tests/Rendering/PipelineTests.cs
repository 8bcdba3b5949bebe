/*
 * Checks the render pipeline from outside: the order in which feature passes run, the life of
 * temporary textures, and the rules for creating render textures. Small features and passes are
 * added to the pipeline, a frame is stepped, and the recorded device calls are compared with what
 * the passes asked for. Temporaries taken by name live until a pass releases them or the camera
 * ends, or until the frame ends for lists run outside a camera. The pool then keeps the textures
 * for reuse until they have gone unused for a number of frames.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class PipelineTests
{
    /// <summary>
    /// Runs the factory inside Create, so passes exist only once the pipeline has created the
    /// feature, and Creations shows how often that happened.
    /// </summary>
    private sealed class RecordingFeature(Func<RenderPass[]> makePasses) : RenderFeature
    {
        private RenderPass[] _passes = [];

        public int Creations { get; private set; }

        protected internal override void Create()
        {
            Creations++;
            _passes = makePasses();
        }

        protected internal override void AddPasses(CameraRenderer renderer, RenderingData data)
        {
            // Enqueues in array order, which decides between passes that share an event.
            foreach (var pass in _passes)
            {
                renderer.EnqueuePass(pass);
            }
        }
    }

    // Each pass records a clear whose colour names it, so the device's order shows the pass order.
    private sealed class ClearPass(float mark, int passEvent) : RenderPass
    {
        // The rendering data is filled anew for each camera, so what it says is taken as the pass runs.
        public List<(Camera Camera, RenderTextureDescriptor Target)> Seen { get; } = [];

        protected internal override void Execute(RenderContext context, RenderingData data)
        {
            Seen.Add((data.Camera, data.CameraTargetDescriptor));
            var list = CommandListPool.Get("clear " + mark);
            list.ClearTarget(false, true, new ColorF(mark, 0, 0));
            // Same red, different green: the pair shows that commands within one list keep their
            // recorded order.
            list.ClearTarget(false, true, new ColorF(mark, 1, 0));
            context.ExecuteCommandList(list);
            // Released only after the context has been given the list, since a pooled list may be
            // handed out again.
            CommandListPool.Release(list);
        }

        /// <summary>
        /// Sets the event after construction and returns the pass, so a test can build one in a
        /// single expression.
        /// </summary>
        public ClearPass Init()
        {
            Event = passEvent;
            return this;
        }
    }

    /// <summary>
    /// Takes two temporaries and releases one of them in FrameCleanup. The kept one is left for the
    /// camera's end to reclaim, so both ways back to the pool are exercised.
    /// </summary>
    private sealed class TemporaryPass(Material material) : RenderPass
    {
        public static readonly int Kept = ShaderProperty.Id("_KeptTemp");
        public static readonly int Released = ShaderProperty.Id("_ReleasedTemp");

        protected internal override void Execute(RenderContext context, RenderingData data)
        {
            var list = CommandListPool.Get("temps");
            // Without depth bits this descriptor differs from the kept one, so the two requests
            // cannot share a pooled texture.
            var descriptor = data.CameraTargetDescriptor with { DepthBits = 0 };
            list.GetTemporaryTarget(Released, descriptor, FilterMode.Bilinear);
            list.GetTemporaryTarget(Kept, data.CameraTargetDescriptor);
            // The three blits become three draws in this order, with the targets kept, released
            // and camera image, which the test reads by index.
            list.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Kept));
            list.Blit(RenderTargetId.CameraTarget, RenderTargetId.Temporary(Released), material, 0);
            list.Blit(RenderTargetId.Temporary(Released), RenderTargetId.CameraTarget);
            context.ExecuteCommandList(list);
            CommandListPool.Release(list);
        }

        protected internal override void FrameCleanup(CommandList list) => list.ReleaseTemporaryTarget(Released);
    }

    [Fact]
    public void Passes_run_at_their_events_with_their_lists_in_record_order_for_cameras_that_run_features()
    {
        using var fx = new RenderFixture();
        var target = new RenderTexture(64, 32, 24);
        var camera = RenderFixture.AddCamera("cam", target: target);
        // With no clear of its own, the camera adds no RecordedClear, so the clears in the
        // recording come from the passes.
        camera.ClearMode = CameraClear.Nothing;
        var late = new ClearPass(3, PassEvent.AfterRendering).Init();
        var early = new ClearPass(1, PassEvent.BeforeRenderers).Init();
        var middle = new ClearPass(2, PassEvent.AfterRenderers).Init();
        var tie = new ClearPass(4, PassEvent.AfterRenderers).Init();
        // Listed out of event order on purpose. Only middle and tie share an event, and middle
        // stands first.
        var feature = new RecordingFeature(() => [late, middle, early, tie]);
        fx.System.Pipeline.Add(feature);
        RenderFixture.AddCube("cube", new Material(RenderFixture.TaggedShader("s")));
        // A camera that leaves the features out: its images get none of their passes.
        var plain = RenderFixture.AddCamera("plain", depth: 1, target: new RenderTexture(16, 16, 24));
        plain.ClearMode = CameraClear.Nothing;
        // An empty mask keeps the cube out of this camera, so a second draw cannot blur the
        // expected order.
        plain.LayerMask = 0;
        plain.RunsRenderFeatures = false;

        var calls = fx.Frame();

        // Calls other than clears and draws become null, and OfType<string> drops the nulls.
        var order = calls.Select(c => c switch
        {
            RecordedClear clear => $"clear {clear.Background.R}.{clear.Background.G}",
            RecordedDraw draw => "draw " + draw.Mesh.Name,
            _ => null,
        }).OfType<string>().ToArray();
        // Mark 1 runs before the renderers, then the cube is drawn, then 2 and 4 in the order they
        // were enqueued, and 3 last although it was enqueued first.
        Assert.Equal(["clear 1.0", "clear 1.1", "draw Cube", "clear 2.0", "clear 2.1", "clear 4.0", "clear 4.1", "clear 3.0", "clear 3.1"], order);
        Assert.All(calls.OfType<RecordedClear>(), c => Assert.Same(target, c.Target));
        // Two cameras rendered, but the pass ran once, for the camera that runs features.
        var (seenCamera, seenTarget) = Assert.Single(early.Seen);
        Assert.Same(camera, seenCamera);
        Assert.Equal((64, 32, 24), (seenTarget.Width, seenTarget.Height, seenTarget.DepthBits));
        Assert.Equal(1, feature.Creations);

        fx.System.Pipeline.Recreate(feature);
        Assert.Equal(2, feature.Creations);
        feature.IsActive = false;
        // An inactive feature stays in the pipeline but contributes no passes, so no clears
        // remain.
        Assert.DoesNotContain(fx.Frame(), c => c is RecordedClear);
    }

    [Fact]
    public void Temporary_targets_come_from_the_pool_and_go_back_at_clean_up_or_when_the_camera_ends()
    {
        using var fx = new RenderFixture();
        var material = new Material(RenderFixture.TaggedShader("composite"));
        var camera = RenderFixture.AddCamera("cam", target: new RenderTexture(40, 30, 16));
        camera.ClearMode = CameraClear.Nothing;
        fx.System.Pipeline.Add(new RecordingFeature(() => [new TemporaryPass(material) { Event = PassEvent.AfterRendering }]));

        // Copied to an array because the next Frame starts a new recording.
        var first = fx.Frame().OfType<RecordedDraw>().ToArray();
        Assert.Equal(0, fx.System.TemporariesInUse);
        Assert.Equal(3, first.Length);
        var kept = (RenderTexture)first[0].Target!;
        var released = (RenderTexture)first[1].Target!;
        Assert.NotSame(kept, released);
        Assert.True(kept.IsTemporary && released.IsTemporary);
        // Both take the camera's 40 × 30 size. Only the kept one keeps its 16 depth bits.
        Assert.Equal(new RenderTextureDescriptor(40, 30, TextureFormat.Rgba8, 16), kept.Descriptor);
        Assert.Equal(new RenderTextureDescriptor(40, 30, TextureFormat.Rgba8, 0), released.Descriptor);
        Assert.Equal(FilterMode.Bilinear, released.Filter);
        // The pass reads the camera image (its source) and writes into the temporary; shaders may also read it by name.
        Assert.Same(camera.TargetTexture, first[1].Texture("gm_Source"));
        Assert.Same(released, first[2].Texture("gm_Source"));
        Assert.Same(camera.TargetTexture, first[2].Target);

        // The next frame gets the same textures back from the pool: nothing new is made.
        var second = fx.Frame();
        // An upload would mean a texture was created, so its absence shows that the pool served
        // both requests.
        Assert.DoesNotContain(second, c => c is RecordedUpload);
        Assert.Same(kept, second.OfType<RecordedDraw>().First().Target);
        Assert.Equal(0, fx.System.TemporariesInUse);
        // A temporary is readable as a global under its name while it lives; the name must not
        // outlast it.
        Assert.Null(Gpu.GetGlobalTexture("_KeptTemp"));
    }

    [Fact]
    public void Pooled_textures_are_matched_by_descriptor_and_released_after_unused_frames()
    {
        using var fx = new RenderFixture();
        var a = RenderTexture.GetTemporary(8, 8);
        // Same size as the first, but random write is part of the descriptor, so the pool may not
        // treat the two as equal.
        var b = RenderTexture.GetTemporary(new RenderTextureDescriptor(8, 8) { RandomWrite = true });
        Assert.NotSame(a, b);
        Assert.True(a.IsCreated && b.RandomWrite);
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(8, 8));
        // A texture that did not come from the pool cannot be given to it, and below a second
        // release of the same texture is refused too.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(8, 8)));
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(b));

        // Drops the calls made so far, so the releases found below come from the steps that
        // follow.
        fx.Device.Forget();
        fx.Host.Step(TemporaryTexturePool.FramesKept + 1);
        // Sorted by instance id because the order in which the pool lets textures go is not under
        // test.
        Assert.Equal([a, b], fx.Device.Calls.OfType<RecordedRelease>().Select(r => r.Texture).OrderBy(t => t.InstanceId));
        Assert.False(a.IsCreated);
    }

    [Fact]
    public void Render_textures_refuse_bad_settings_and_changes_after_creation()
    {
        using var fx = new RenderFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 67));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(8, 8, 32));
        // 100 is not a power of two. The mismatch is accepted here and refused at Create.
        var texture = new RenderTexture(100, 64) { IsPowerOfTwo = true };
        Assert.Throws<InvalidOperationException>(() => texture.Create());
        texture = new RenderTexture(64, 64) { RandomWrite = true };
        texture.Create();
        // Assigning the value it already has is allowed after creation; a different value throws
        // until Release.
        texture.RandomWrite = true;
        Assert.Throws<InvalidOperationException>(() => texture.RandomWrite = false);
        Assert.Throws<InvalidOperationException>(() => texture.DepthBits = 16);
        texture.Release();
        texture.DepthBits = 16;
        // One upload and one release, both for the second texture: the refused 100 × 64 texture
        // never reached the device.
        Assert.Equal([texture], fx.Device.Calls.OfType<RecordedUpload>().Select(u => u.Texture));
        Assert.Equal([texture], fx.Device.Calls.OfType<RecordedRelease>().Select(u => u.Texture));
    }

    [Fact]
    public void Immediate_lists_outside_a_camera_keep_their_temporaries_until_the_frame_ends()
    {
        using var fx = new RenderFixture();
        var source = new RenderTexture(16, 16);
        var id = ShaderProperty.Id("_Scratch");
        var list = new CommandList("scratch");
        list.GetTemporaryTarget(id, 16, 16);
        list.Blit(source, RenderTargetId.Temporary(id));
        Gpu.Execute(list);
        // No camera ends here to reclaim the temporary, so it stays in use and readable by name
        // until the host finishes a step.
        Assert.Equal(1, fx.System.TemporariesInUse);
        Assert.NotNull(Gpu.GetGlobalTexture("_Scratch"));
        fx.Host.Step();
        Assert.Equal(0, fx.System.TemporariesInUse);
        Assert.Null(Gpu.GetGlobalTexture("_Scratch"));

        var missing = new CommandList();
        missing.ReleaseTemporaryTarget(ShaderProperty.Id("_NeverTaken"));
        var error = Assert.Throws<InvalidOperationException>(() => Gpu.Execute(missing));
        Assert.Contains("_NeverTaken", error.Message, StringComparison.Ordinal);
        // A list that fails midway must still close the device scopes it opened.
        Assert.Equal(0, fx.Device.OpenScopes);
    }
}
