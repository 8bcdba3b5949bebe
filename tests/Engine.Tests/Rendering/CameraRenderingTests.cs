/*
 * Checks what cameras send to the graphics device: which draws and clears are made, in which
 * order, into which targets and with which values. A test builds a small scene through
 * RenderFixture, runs a frame or renders one camera directly, and then inspects the calls the
 * device recorded. The nested components act as probes, writing to the shared Journal or keeping
 * the textures they were given. Journal entries and recorded calls build up during a test, so some
 * tests empty them just before the step they measure.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class CameraRenderingTests
{
    private sealed class Effect : Component, IImageEffect
    {
        public List<(RenderTexture Source, RenderTexture Destination)> Seen { get; } = [];

        public void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            // A disabled effect should not be called at all. If one were, the suffix would make it
            // show up in the journal comparison.
            Journal.Add(SceneObject.Name + "." + GetType().Name + (Enabled ? string.Empty : " (disabled)"));
            Seen.Add((source, destination));
            // Passes the image on unchanged, so the next effect or the camera's output receives
            // it. The copy is also recorded as a full screen draw, which the culling test counts.
            Gpu.Blit(source, destination);
        }
    }

    private sealed class WillRender : Component, IWillRenderObject
    {
        /// <summary>
        /// Camera.Current is read during the callback, so the entry shows which camera the object
        /// is about to be drawn for.
        /// </summary>
        public void OnWillRenderObject() => Journal.Add($"{Name} for {Camera.Current?.Name}");
    }

    [Fact]
    public void Cameras_draw_in_depth_order_into_their_targets_and_the_screen_last_by_a_copy()
    {
        using var fx = new RenderFixture();
        var material = new Material(RenderFixture.TaggedShader("s"));
        RenderFixture.AddCube("cube", material);
        // Created first but given the highest depth, so an order that followed creation would fail
        // the test.
        var screen = RenderFixture.AddCamera("screen", depth: 5);
        var offscreen = new RenderTexture(32, 32, 16);
        RenderFixture.AddCamera("first", depth: -10, target: offscreen);
        var second = RenderFixture.AddCamera("second", depth: 0, target: new RenderTexture(16, 16, 16));

        // Four draws are expected: the cube once for each of the three cameras, then the copy to
        // the screen.
        var draws = fx.Frame().OfType<RecordedDraw>().ToArray();

        // The screen camera draws into a pooled target of the screen's size, then copies it to the screen.
        var pooled = (RenderTexture)draws[2].Target!;
        Assert.Equal([offscreen, second.TargetTexture, pooled, null], draws.Select(d => d.Target));
        Assert.Equal(["Cube", "Cube", "Cube", "Screen quad"], draws.Select(d => d.Mesh.Name));
        Assert.True(pooled.IsTemporary);
        Assert.Equal((1280, 720), (pooled.Width, pooled.Height));
        // The copy must read the very texture the screen camera has just drawn into.
        Assert.Same(pooled, draws[3].Texture("gm_Source"));
        Assert.Equal("Copy", draws[3].Shader.Name);

        screen.Enabled = false;
        Assert.Equal(2, fx.Frame().OfType<RecordedDraw>().Count());
        // Disabling takes a camera out of the frame, but an explicit Render still works. The two
        // draws are the cube into the pooled target and the copy to the screen, and the count
        // relies on the pool handing out the same texture again.
        screen.Render();
        Assert.Equal(2, fx.Device.Draws.Count(d => d.Target == null || d.Target == pooled));
    }

    private sealed class ScreenTint : Component
    {
        public Material? Material { get; set; }

        /// <summary>
        /// A null destination means the screen, so this draws there on each update without any
        /// camera.
        /// </summary>
        protected internal override void OnUpdate() => Gpu.Blit(new Texture2D(1, 1), null, Material!, 0);
    }

    [Fact]
    public void With_a_background_the_screen_is_cleared_before_a_draw_that_may_leave_pixels_or_when_nothing_drew_only()
    {
        using var fx = new RenderFixture();
        var background = new ColorF(0.1f, 0.2f, 0.3f);
        // Reduces a frame to its work on the screen, where the target is null. Clears and draws
        // into textures are left out, and the order is kept.
        static string[] ScreenWork(IReadOnlyList<RecordedCall> calls) => [.. calls
            .Where(c => c is RecordedClear { Target: null } or RecordedDraw { Target: null })
            .Select(c => c is RecordedDraw d ? "draw " + d.Shader.Name : "clear")];

        // Without a background the host looks after its screen: nothing is cleared.
        Assert.Empty(ScreenWork(fx.Frame()));

        fx.System.ScreenBackground = background;
        var bare = fx.Frame();
        Assert.Equal(["clear"], ScreenWork(bare));
        // Single also asserts that the frame made just one clear, whatever its target.
        Assert.Equal((true, true, background), bare.OfType<RecordedClear>().Select(c => (c.Depth, c.Color, c.Background)).Single());

        // A camera's image is a plain copy over every pixel.
        var camera = RenderFixture.AddCamera("screen");
        // The background is still set, but no clear is expected, since the copy leaves no pixel of
        // the screen uncovered.
        Assert.Equal(["draw Copy"], ScreenWork(fx.Frame()));

        // A material's pass may blend: the screen is cleared once, before the first such draw of the frame.
        camera.Enabled = false;
        new SceneObject("tint").AddComponent<ScreenTint>().Material = new Material(RenderFixture.TaggedShader("tint"));
        Assert.Equal(["clear", "draw tint"], ScreenWork(fx.Frame()));
        // The second frame must clear again, so the note that the screen was already cleared may
        // not outlive its frame.
        Assert.Equal(["clear", "draw tint"], ScreenWork(fx.Frame()));
    }

    [Fact]
    public void Image_effects_chain_in_component_order_and_the_last_writes_the_camera_output()
    {
        using var fx = new RenderFixture();
        var output = new RenderTexture(20, 10, 24);
        var camera = RenderFixture.AddCamera("cam", target: output);
        var first = camera.AddComponent<Effect>();
        // This effect sits on an object without a camera and must not be called.
        var off = new SceneObject("unused").AddComponent<Effect>();
        var second = camera.SceneObject.AddComponent<Effect>();
        var third = camera.SceneObject.AddComponent<Effect>();
        second.Enabled = false;
        // Drops anything journalled during setup, so that the comparison below sees the frame
        // alone.
        Journal.Take();

        fx.Frame();

        Assert.Equal(["cam.Effect", "cam.Effect"], Journal.Take());
        Assert.Empty(off.Seen);
        Assert.Empty(second.Seen);
        var (source1, destination1) = Assert.Single(first.Seen);
        var (source3, destination3) = Assert.Single(third.Seen);
        Assert.NotSame(output, source1);
        // The first effect reads an intermediate texture, not the output itself, but one with the
        // same descriptor, so size and format do not change along the chain.
        Assert.Equal(output.Descriptor, source1.Descriptor);
        // With the second effect disabled, the third must read directly what the first wrote.
        Assert.Same(destination1, source3);
        Assert.Same(output, destination3);
        // The intermediate textures must be back in the pool once the frame is over.
        Assert.Equal(0, fx.System.TemporariesInUse);
    }

    [Fact]
    public void A_property_block_overrides_the_material_for_its_renderer_only()
    {
        using var fx = new RenderFixture();
        var shared = new Material(RenderFixture.TaggedShader("s"));
        var red = new Vector4(1, 0, 0, 1);
        shared.SetVector("_Color", red);
        var texture = new Texture2D(2, 2);
        // Neither the material nor the block sets _Tex, so both draws have to fall back to the
        // global value.
        Gpu.SetGlobalTexture("_Tex", texture);
        var a = RenderFixture.AddCube("a", shared);
        RenderFixture.AddCube("b", shared);
        var block = new PropertyBlock();
        block.SetColor("_Color", new ColorF(0, 1, 0));
        a.SetPropertyBlock(block);
        // Changes the block after it was handed over. The renderer must keep green, which shows
        // that SetPropertyBlock takes the values at the time of the call.
        block.SetColor("_Color", new ColorF(0, 0, 1));
        RenderFixture.AddCamera("cam", target: new RenderTexture(8, 8, 16));

        var draws = fx.Frame().OfType<RecordedDraw>().ToArray();

        Assert.Equal([new Vector4(0, 1, 0, 1), red], draws.Select(d => d.Values["_Color"].Vector));
        // The override must not be written into the material, or cube b would change colour as
        // well.
        Assert.Equal(red, shared.GetVector("_Color"));
        Assert.All(draws, d => Assert.Same(texture, d.Texture("_Tex")));
        var read = new PropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(new ColorF(0, 1, 0), read.GetColor("_Color"));
        // A translation in the renderer's matrix sits in the last column: column vectors.
        a.Transform.Position = new Vector3(3, 4, 5);
        var moved = fx.Frame().OfType<RecordedDraw>().First().Values["gm_ObjectToWorld"].Matrix;
        Assert.Equal((3f, 4f, 5f, 0f), (moved.M14, moved.M24, moved.M34, moved.M41));
        // Null removes the override, so both cubes show the material's red again.
        a.SetPropertyBlock(null);
        Assert.All(fx.Frame().OfType<RecordedDraw>(), d => Assert.Equal(red, d.Values["_Color"].Vector));
    }

    [Fact]
    public void A_replacement_shader_draws_only_renderers_whose_tag_matches_with_their_own_values()
    {
        using var fx = new RenderFixture();
        var gem = new Material(RenderFixture.TaggedShader("gem", "Diamond"));
        gem.SetVector("_Color", Vector4.One);
        RenderFixture.AddCube("gem", gem);
        RenderFixture.AddCube("wall", new Material(RenderFixture.TaggedShader("wall", "Opaque")));
        // This shader declares no tags at all, unlike the wall's, which has the tag with another
        // value. Both must be left out when the tag is matched.
        RenderFixture.AddCube("plain", new Material(Shader.Parse("@shader plain\n@pass\n@vertex\nvoid main(){}\n@fragment\nvoid main(){}\n")));
        var replacement = RenderFixture.TaggedShader("replacement", "Diamond");
        var camera = RenderFixture.AddCamera("cam", target: new RenderTexture(8, 8, 16));
        // Disabled so that the camera draws just when the test calls it.
        camera.Enabled = false;

        // Empties the record so that the draws counted next belong to this render alone.
        fx.Device.Forget();
        camera.RenderWithShader(replacement, "RenderType");
        var draw = Assert.Single(fx.Device.Draws);
        Assert.Same(replacement, draw.Shader);
        // The replacement supplies the shader, but the colour still comes from the gem's own
        // material.
        Assert.Equal(Vector4.One, draw.Values["_Color"].Vector);

        fx.Device.Forget();
        // An empty tag name turns matching off, so all three cubes are drawn with the replacement.
        // It stays set on the camera until it is reset, unlike the shader passed to
        // RenderWithShader.
        camera.SetReplacementShader(replacement, string.Empty);
        camera.Render();
        Assert.Equal(3, fx.Device.Draws.Count(d => d.Shader == replacement));

        fx.Device.Forget();
        camera.ResetReplacementShader();
        camera.Render();
        Assert.Equal(["gem", "wall", "plain"], fx.Device.Draws.Select(d => d.Shader.Name));
    }

    [Fact]
    public void Will_render_callbacks_run_once_per_camera_and_object_with_the_current_camera_set()
    {
        using var fx = new RenderFixture();
        var material = new Material(RenderFixture.TaggedShader("s"));
        var mirror = RenderFixture.AddCube("mirror", material);
        mirror.AddComponent<WillRender>();
        // Gives the object a second renderer. The callback must still run once for each camera,
        // not once for each renderer.
        mirror.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = material;
        RenderFixture.AddCube("hidden", material, layer: 4).AddComponent<WillRender>();
        // The mask has every bit set except bit 4, the hidden cube's layer, so camera a neither
        // draws that cube nor triggers its callback.
        RenderFixture.AddCamera("a", depth: 1, target: new RenderTexture(8, 8, 16)).LayerMask = ~(1 << 4);
        RenderFixture.AddCamera("b", depth: 2, target: new RenderTexture(8, 8, 16));
        Journal.Take();

        fx.Frame();

        Assert.Equal(["mirror for a", "mirror for b", "hidden for b"], Journal.Take());
        Assert.Null(Camera.Current);
        // A copied object must keep its layer.
        Assert.Equal(4, SceneObject.Instantiate(SceneObject.Find("hidden")!).Layer);
        // Layers are bits of a 32-bit mask, so 31 is the highest and 32 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => mirror.SceneObject.Layer = 32);
    }

    [Fact]
    public void A_camera_rendered_from_a_will_render_callback_leaves_the_outer_camera_drawing_into_its_own_target()
    {
        using var fx = new RenderFixture();
        var material = new Material(RenderFixture.TaggedShader("s"));
        var reflection = RenderFixture.AddCamera("reflection", target: new RenderTexture(8, 8, 16));
        // Disabled so that it renders just when the callback asks for it, not as a camera of the
        // frame.
        reflection.Enabled = false;
        var nested = RenderFixture.AddCube("mirror", material);
        nested.AddComponent<NestedRender>().Reflection = reflection;
        var main = RenderFixture.AddCamera("main", target: new RenderTexture(16, 16, 16));

        var draws = fx.Frame().OfType<RecordedDraw>().ToArray();

        // The reflection's draw comes first because the callback runs before the main camera draws
        // the cube. The second target shows that the main camera's own target is restored after
        // the nested render.
        Assert.Equal([reflection.TargetTexture, main.TargetTexture], draws.Select(d => d.Target));
        Assert.Equal(["main", "reflection"], Journal.Take());
    }

    private sealed class NestedRender : Component, IWillRenderObject
    {
        public Camera Reflection { get; set; } = null!;

        public void OnWillRenderObject()
        {
            Journal.Add(Camera.Current!.Name);
            // The nested render reaches this same object and calls back again. Without this check
            // the reflection would go on rendering itself without end.
            if (Camera.Current != Reflection)
            {
                Reflection.Render();
            }
        }
    }

    [Theory]
    [InlineData(CameraClear.SkyBox, "clear depth colour, sky")]
    [InlineData(CameraClear.SolidColor, "clear depth colour")]
    [InlineData(CameraClear.DepthOnly, "clear depth")]
    [InlineData(CameraClear.Nothing, "")]
    public void Clear_modes_clear_what_they_say_and_the_sky_box_draws_its_material(CameraClear mode, string expected)
    {
        using var fx = new RenderFixture();
        var camera = RenderFixture.AddCamera("cam", target: new RenderTexture(8, 8, 16));
        camera.ClearMode = mode;
        camera.BackgroundColor = new ColorF(0.5f, 0.25f, 0, 0);
        // The sky box is attached in every mode, so its absence from three of the rows shows that
        // the mode decides whether it is drawn.
        camera.AddComponent<SkyBox>().Material = new Material(Shader.Find("Sky"));

        // Calls other than clears and sky draws become null, and OfType then drops them, leaving
        // the order of the rest.
        var seen = fx.Frame().Select(c => c switch
        {
            RecordedClear clear => "clear" + (clear.Depth ? " depth" : string.Empty) + (clear.Color ? " colour" : string.Empty),
            RecordedDraw draw when draw.Shader.Name == "Sky" => "sky",
            _ => null,
        }).OfType<string>();

        Assert.Equal(expected, string.Join(", ", seen));
        if (mode != CameraClear.Nothing)
        {
            // The clear carries the camera's background even when only depth is cleared. With
            // CameraClear.Nothing there is no clear, and Single would throw.
            Assert.Equal(camera.BackgroundColor, fx.Device.Calls.OfType<RecordedClear>().Single().Background);
        }
    }

    [Fact]
    public void Inverted_culling_swaps_the_culled_side_of_renderers_but_never_culls_full_screen_draws()
    {
        using var fx = new RenderFixture();
        var front = Shader.Parse("@shader f\n@pass\n@state cull=front\n@vertex\nvoid main(){}\n@fragment\nvoid main(){}\n");
        RenderFixture.AddCube("back", new Material(RenderFixture.TaggedShader("s")));
        RenderFixture.AddCube("front", new Material(front));
        var camera = RenderFixture.AddCamera("cam", target: new RenderTexture(8, 8, 16));
        // Its copy adds the third draw, the full screen one, whose culling must stay off in both
        // frames.
        camera.AddComponent<Effect>();

        Assert.Equal([CullMode.Back, CullMode.Front, CullMode.Off], fx.Frame().OfType<RecordedDraw>().Select(d => d.Cull));
        // The switch belongs to Gpu rather than to the camera or a material, so it swaps the side
        // for both cubes at once.
        Gpu.InvertCulling = true;
        Assert.Equal([CullMode.Front, CullMode.Back, CullMode.Off], fx.Frame().OfType<RecordedDraw>().Select(d => d.Cull));
    }

    [Fact]
    public void Rendering_into_a_cube_map_draws_six_90_degree_faces_from_the_camera_position()
    {
        using var fx = new RenderFixture();
        // Declares gm_ViewProjection because the test reads that value back from the draws.
        var probe = Shader.Parse("@shader probe\n@pass\n@vertex\nuniform mat4 gm_ViewProjection;\nvoid main(){}\n@fragment\nvoid main(){}\n");
        RenderFixture.AddCube("cube", new Material(probe));
        var camera = RenderFixture.AddCamera("probe");
        camera.Transform.Position = new Vector3(1, 2, 3);
        // The camera is turned on purpose: the faces must follow the world axes, and only its
        // position may matter.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0.5f, 0);
        var cube = new CubeMap(64);
        fx.Device.Forget();

        Assert.True(camera.RenderToCubeMap(cube));

        var faces = fx.Device.Calls.OfType<RecordedTarget>().Where(t => t.Face != null).ToArray();
        // The faces must come in enum order, since the matrices are later picked by using the
        // face's value as an index.
        Assert.Equal(Enum.GetValues<CubeFace>(), faces.Select(f => f.Face!.Value));
        // Keeps the scene's cube and leaves out draws of other meshes, which gives one draw, and
        // so one matrix, for each face.
        var sceneDraws = fx.Device.Draws.Where(d => d.Mesh.Name == "Cube").ToArray();
        Assert.Equal(6, sceneDraws.Length);
        var viewProjections = sceneDraws.Select(d => d.Values["gm_ViewProjection"].Matrix).ToArray();
        // Takes a point at an offset from the camera, along world axes, and projects it with the
        // matrix used for that face.
        Vector3 Clip(CubeFace face, Vector3 offset) => RenderMatrix.MultiplyPoint(viewProjections[(int)face], camera.Transform.Position + offset);
        foreach (var face in Enum.GetValues<CubeFace>())
        {
            var axis = face switch
            {
                CubeFace.PositiveX => Vector3.UnitX,
                CubeFace.NegativeX => -Vector3.UnitX,
                CubeFace.PositiveY => Vector3.UnitY,
                CubeFace.NegativeY => -Vector3.UnitY,
                CubeFace.PositiveZ => Vector3.UnitZ,
                _ => -Vector3.UnitZ,
            };
            // A point straight along the face's axis must land in the centre of its image, at x
            // and y near 0. A face looking in another direction would fail here.
            var ahead = Clip(face, axis);
            Assert.True(MathF.Abs(ahead.X) < 1e-5f && MathF.Abs(ahead.Y) < 1e-5f, $"{face}: {ahead}");
        }
        // Clip y below 0 is towards image row 0, the top: +Y on the side faces, −Z on +Y, +Z on −Y; +X's right is −Z.
        Assert.True(Clip(CubeFace.PositiveX, new Vector3(1, 0.5f, 0)).Y < 0);
        // These checks settle which way up and which way round a face is, as the centre check
        // alone would also pass for a rolled or mirrored image.
        Assert.True(Clip(CubeFace.PositiveX, new Vector3(1, 0, -0.5f)).X > 0);
        Assert.True(Clip(CubeFace.PositiveY, new Vector3(0, 1, -0.5f)).Y < 0);
        Assert.True(Clip(CubeFace.NegativeY, new Vector3(0, -1, 0.5f)).Y < 0);
        Assert.Equal(0, fx.System.TemporariesInUse);
    }
}
