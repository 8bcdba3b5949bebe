/*
 * Runs MirrorReflection inside a DiamondBed and checks it by what the bed's device recorded:
 * draws, clears and releases, told apart by the texture they went into. The bed is opened first in
 * each test, because new scene objects land in its world without being handed one. Mirror, Viewer
 * and Thing then build the scene, and Host.Step renders a frame, in which a camera that draws the
 * mirror makes the mirror fill its two textures through a reflection camera. CameraName and
 * ReflectionCamera find that hidden camera again by its name. Where a test has several rounds,
 * Device.Forget empties the recording so that the next assertions see the new frame alone.
 */
using System.Globalization;
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class MirrorReflectionTests
{
    /// <summary>
    /// Declares both texture properties that the mirror writes, so a material with this shader
    /// receives both reflections.
    /// </summary>
    private static readonly Shader Surface = DiamondBed.ShaderWith("MirrorTest", "Opaque", "uniform sampler2D _ReflectionTex", "uniform sampler2D _ReflectionDiamondTex");
    private static readonly Shader Opaque = DiamondBed.ShaderWith("OpaqueTest", "Opaque", "uniform vec4 _Color");
    private static readonly Shader Gem = DiamondBed.ShaderWith("GemTest", "Gem", "uniform vec4 _Color");
    /// <summary>
    /// Carries the same "Gem" tag as the shader above, which is how a gem is matched to its
    /// replacement. The differing name shows in the recorded draws which of the two was used.
    /// </summary>
    private static readonly Shader GemReplacement = DiamondBed.ShaderWith("GemReplacement", "Gem", "uniform vec4 _Color");

    /// <summary>
    /// Builds a mirror from a plane on layer 4. Things on that layer stay out of the reflections,
    /// so the mirror's own plane does not add draws to the recorded reflection; tests that want it
    /// there pass another layer.
    /// </summary>
    private static MirrorReflection Mirror(string name = "mirror", int layer = 4, params Material?[] materials)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Plane();
        // Falls back to the Surface material only when no materials were passed at all. An array
        // holding a single null has length 1 and is kept, which is how a mirror with nothing to
        // draw is made.
        obj.AddComponent<MeshRenderer>().SharedMaterials = materials.Length > 0 ? materials : [new Material(Surface)];
        var mirror = obj.AddComponent<MirrorReflection>();
        mirror._TextureSize = 64;
        mirror.DiamondShader = GemReplacement;
        return mirror;
    }

    /// <summary>
    /// Gives the camera a render target of its own, so that a test can separate the viewer's draws
    /// from the reflection's by target. The direction handed over is the plain difference of the
    /// two points, so position and target must differ.
    /// </summary>
    private static Camera Viewer(string name, Vector3 position, Vector3 target)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(64, 48, 24);
        camera.Transform.Position = position;
        camera.Transform.Forward = target - position;
        return camera;
    }

    /// <summary>
    /// Puts a cube with a fresh material into the scene. The mesh can be swapped afterwards through
    /// the MeshFilter, which also changes the name that DrawnInto reports.
    /// </summary>
    private static MeshRenderer Thing(string name, Shader shader, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(shader);
        return renderer;
    }

    /// <summary>
    /// Has to match, character for character, the name the mirror gives its camera, since the
    /// lookups go by name alone. Both ids are in it, so two viewers of one mirror, or two mirrors
    /// seen by one viewer, lead to different names.
    /// </summary>
    private static string CameraName(MirrorReflection mirror, Camera camera) =>
        string.Create(CultureInfo.InvariantCulture, $"Mirror Refl Camera id{mirror.InstanceId} for {camera.InstanceId}");

    /// <summary>
    /// Works only after a frame has been rendered, because the camera is created while the mirror
    /// is being drawn. It throws instead of returning null, so a missing camera fails the test with
    /// the viewer's name.
    /// </summary>
    private static Camera ReflectionCamera(MirrorReflection mirror, Camera camera) =>
        SceneObject.Find(CameraName(mirror, camera))?.GetComponent<Camera>() ?? throw new InvalidOperationException("no reflection camera for " + camera);

    /// <summary>
    /// Keeps the order in which the draws were recorded and writes each as mesh and shader, for
    /// example "Cube:OpaqueTest". The comparisons therefore check the drawing order as well.
    /// </summary>
    private static string[] DrawnInto(DiamondBed bed, Texture? target) =>
        [.. bed.Device.Draws.Where(d => d.Target == target).Select(d => d.Mesh.Name + ":" + d.Shader.Name)];

    /// <summary>
    /// Rebuilds the reflection by hand from the mirror's transform and compares it with what the
    /// reflection camera was left with, then checks the eye and the culling of the recorded draw,
    /// and last that both are back to normal.
    /// </summary>
    [Fact]
    public void The_reflection_camera_views_through_the_reflection_matrix_of_the_raised_mirror_plane_from_the_mirrored_eye_with_culling_inverted()
    {
        using var bed = new DiamondBed();
        var mirror = Mirror();
        // Off the origin and tilted, so that the plane's distance and more than one component of
        // its normal enter the matrix. A level mirror at the origin would leave most of the terms
        // zero.
        mirror.Transform.Position = new Vector3(0.5f, -1, 2);
        mirror.Transform.EulerAngles = new Vector3(10, 30, 0);
        var camera = Viewer("viewer", new Vector3(0, 2, -5), new Vector3(0.5f, -1, 2));
        Thing("box", Opaque, new Vector3(0.5f, 0, 2));

        bed.Host.Step();

        var n = mirror.Transform.Up;
        var p = mirror.Transform.Position;
        // The plane is ax + by + cz + d = 0, and the extra 0.07 raises it that far along its
        // normal. For a level mirror at height 0 the normal is (0, 1, 0) and d is -0.07, so a
        // point at height 2 goes to -2 + 0.14 = -1.86, as far below 0.07 as it was above.
        var (a, b, c, d) = (n.X, n.Y, n.Z, -Vector3.Dot(n, p) - 0.07f);
        // The translation stands in the last column, so points are multiplied from the right. That
        // is why the product below reflects first and then goes into the camera's space, and why
        // the eye is computed with RenderMatrix.MultiplyPoint3x4 and not with Vector3.Transform,
        // which expects the translation in the last row.
        var reflection = new Matrix4x4(
            1 - 2 * a * a, -2 * a * b, -2 * a * c, -2 * a * d,
            -2 * a * b, 1 - 2 * b * b, -2 * b * c, -2 * b * d,
            -2 * a * c, -2 * b * c, 1 - 2 * c * c, -2 * c * d,
            0, 0, 0, 1);
        var expected = camera.WorldToCameraMatrix * reflection;
        var actual = ReflectionCamera(mirror, camera).WorldToCameraMatrix;
        // Both matrices are read with the same flat index, so the comparison does not depend on
        // whether that index runs by rows or by columns.
        for (var i = 0; i < 16; i++)
        {
            Assert.True(MathF.Abs(RenderMatrix.GetFlat(expected, i) - RenderMatrix.GetFlat(actual, i)) < 1e-5f, $"element {i}: expected {expected}, found {actual}");
        }

        // Only the box may appear here. A reflection reverses the winding of the triangles, so
        // without inverted culling its outer faces would be dropped and its inner ones shown.
        var first = Assert.Single(bed.Device.Draws, draw => draw.Target == mirror.__ReflectionTexture);
        Assert.Equal(CullMode.Front, first.Cull);
        var eye = first.Values["gm_CameraPosition"].Vector;
        var mirroredEye = RenderMatrix.MultiplyPoint3x4(reflection, camera.Transform.Position);
        Assert.True(Vector3.Distance(mirroredEye, new Vector3(eye.X, eye.Y, eye.Z)) < 1e-4f, $"expected the eye at {mirroredEye}, found {eye}");
        // Afterwards the camera stands where its viewer does, and culling is back to normal.
        Assert.Equal(camera.Transform.Position, ReflectionCamera(mirror, camera).Transform.Position);
        Assert.False(Gpu.InvertCulling);
        Assert.Equal(CullMode.Back, Assert.Single(bed.Device.Draws, draw => draw.Target == camera.TargetTexture && draw.Mesh.Name == "Cube").Cull);
    }

    [Fact]
    public void Each_camera_that_draws_the_mirror_gets_one_hidden_reflection_camera_of_its_own_named_after_both_in_edit_mode_too()
    {
        using var bed = new DiamondBed();
        bed.Host.Context.World.EditMode = true;
        var mirror = Mirror();
        var left = Viewer("left", new Vector3(-1, 2, -4), Vector3.Zero);
        var right = Viewer("right", new Vector3(1, 3, -4), Vector3.Zero);

        // The second frame shows that the cameras are reused: if each frame made its own, four
        // names would be found and not two.
        bed.Host.Step(2);

        var cameras = bed.Host.Context.World.Objects.Where(o => o.Name.StartsWith("Mirror Refl Camera", StringComparison.Ordinal)).ToArray();
        Assert.Equal([CameraName(mirror, left), CameraName(mirror, right)], cameras.Select(o => o.Name));
        foreach (var obj in cameras)
        {
            var camera = obj.GetComponent<Camera>()!;
            Assert.False(camera.Enabled);
            Assert.NotNull(obj.GetComponent<SkyBox>());
            Assert.True(obj.Hidden);
        }
    }

    [Fact]
    public void Render_features_work_on_the_image_of_the_camera_that_draws_the_mirror_and_not_on_its_reflections()
    {
        using var bed = new DiamondBed();
        var feature = new CameraLog();
        // Has to be in the pipeline before the frames are rendered, and logs a camera each time
        // the pipeline asks it for passes.
        Gpu.Pipeline.Add(feature);
        var mirror = Mirror();
        var viewer = Viewer("viewer", new Vector3(0, 2, -4), Vector3.Zero);
        Thing("box", Opaque, new Vector3(0, 1, 0));

        bed.Host.Step(2);

        // Proves that a reflection really was rendered. Without this, a mirror that did nothing
        // would also leave the log free of reflection cameras.
        Assert.True(mirror.__ReflectionTexture!.IsCreated);
        Assert.False(ReflectionCamera(mirror, viewer).RunsRenderFeatures);
        // One entry for each of the two frames. A reflection that ran the feature would put
        // further cameras into the list.
        Assert.Equal([viewer, viewer], feature.Cameras);
    }

    /// <summary>
    /// Adds no passes of its own, so it records the cameras without changing the image.
    /// </summary>
    private sealed class CameraLog : RenderFeature
    {
        public List<Camera> Cameras { get; } = [];

        protected override void Create()
        {
        }

        protected override void AddPasses(CameraRenderer renderer, RenderingData data) => Cameras.Add(data.Camera);
    }

    [Theory]
    [InlineData(CameraClear.SolidColor)]
    [InlineData(CameraClear.DepthOnly)]
    [InlineData(CameraClear.Nothing)]
    [InlineData(CameraClear.SkyBox)]
    public void The_first_reflection_clears_to_transparent_black_with_a_solid_colour_for_every_mode_but_the_sky_box(CameraClear mode)
    {
        using var bed = new DiamondBed();
        var sky = new Material(DiamondBed.ShaderWith("SkyTest", "Background"));
        Lighting.SkyBox = sky;
        var mirror = Mirror();
        mirror.ClearFlags = mode;
        var camera = Viewer("viewer", new Vector3(0, 2, -4), Vector3.Zero);
        // The viewer clears to the sky and has a coloured background in all four cases. A mirror
        // that took over the viewer's settings instead of using its own ClearFlags would draw the
        // sky in the other modes or clear to that colour.
        camera.ClearMode = CameraClear.SkyBox;
        camera.BackgroundColor = new ColorF(0.3f, 0.4f, 0.5f, 1);

        bed.Host.Step();

        // The same transparent clear is expected in all four modes, the sky box included. The mode
        // decides only whether the sky's shader also shows up among the draws into the scene
        // reflection; the diamond reflection never gets it.
        Assert.Equal(new RecordedClear(mirror.__ReflectionTexture, true, true, ColorF.Clear), bed.Device.Calls.OfType<RecordedClear>().First(c => c.Target == mirror.__ReflectionTexture));
        Assert.Equal(mode == CameraClear.SkyBox, bed.Device.Draws.Any(d => d.Target == mirror.__ReflectionTexture && d.Shader == sky.Shader));
        Assert.Equal(new RecordedClear(mirror.__ReflectionDiamondTexture, true, true, ColorF.Clear), bed.Device.Calls.OfType<RecordedClear>().Single(c => c.Target == mirror.__ReflectionDiamondTexture));
        Assert.DoesNotContain(bed.Device.Draws, d => d.Target == mirror.__ReflectionDiamondTexture && d.Shader == sky.Shader);
    }

    /// <summary>
    /// Takes one scene through three rounds of masks and replacement shader, and lists after each
    /// what went into either texture.
    /// </summary>
    [Fact]
    public void The_scene_reflection_draws_its_layers_with_their_own_shaders_and_the_diamond_reflection_only_the_tagged_ones_with_the_replacement()
    {
        using var bed = new DiamondBed();
        var mirror = Mirror();
        // Sets every bit but 8, which takes the gem on layer 8 out of the scene reflection. The
        // diamond reflection has a mask of its own and still draws it.
        mirror.__ReflectLayers = ~(1 << 8);
        Viewer("viewer", new Vector3(0, 2, -4), Vector3.Zero);
        Thing("box", Opaque, new Vector3(0, 1, 0)).SceneObject.Layer = 0;
        var gem = Thing("gem", Gem, new Vector3(1, 1, 0), layer: 8);
        gem.GetComponent<MeshFilter>()!.Mesh = BrilliantCut.Build();
        // Tagged like the other gem but on layer 4. The scene mask has bit 4 set in the first two
        // rounds, and yet this gem must not turn up, so the mirror leaves the layer out by itself.
        var hidden = Thing("hidden gem", Gem, new Vector3(-1, 1, 0), layer: 4);
        hidden.GetComponent<MeshFilter>()!.Mesh = BrilliantCut.Build();
        hidden.GetComponent<MeshFilter>()!.Mesh!.Name = "Hidden";

        bed.Host.Step();

        Assert.Equal(["Cube:OpaqueTest"], DrawnInto(bed, mirror.__ReflectionTexture));
        Assert.Equal(["Brilliant cut:GemReplacement"], DrawnInto(bed, mirror.__ReflectionDiamondTexture));

        // -1 has all bits set, so layer 8 joins the scene reflection and the gem is drawn there
        // with its own shader. 1 << 0 leaves the diamond reflection with layer 0 alone, where only
        // the untagged box is, so nothing is drawn into it.
        mirror.__ReflectLayers = -1;
        mirror.__ReflectDiamondLayers = 1 << 0;
        bed.Device.Forget();
        bed.Host.Step();
        Assert.Equal(["Cube:OpaqueTest", "Brilliant cut:GemTest"], DrawnInto(bed, mirror.__ReflectionTexture));
        Assert.Empty(DrawnInto(bed, mirror.__ReflectionDiamondTexture));

        // All layers are let in again, so the missing replacement shader is the only reason for
        // the empty list. The texture is still cleared once, which keeps gems of an earlier frame
        // from staying in the mirror.
        mirror.__ReflectDiamondLayers = -1;
        mirror.DiamondShader = null;
        bed.Device.Forget();
        bed.Host.Step();
        Assert.Empty(DrawnInto(bed, mirror.__ReflectionDiamondTexture));
        Assert.Single(bed.Device.Calls.OfType<RecordedClear>(), c => c.Target == mirror.__ReflectionDiamondTexture);
    }

    [Fact]
    public void Materials_that_have_the_properties_get_the_reflections_and_a_new_size_remakes_both_textures()
    {
        using var bed = new DiamondBed();
        var both = new Material(Surface);
        var firstOnly = new Material(DiamondBed.ShaderWith("FirstOnly", "Opaque", "uniform sampler2D _ReflectionTex"));
        var neither = new Material(Opaque);
        // The null slot stands before the material that has only the first property, so the mirror
        // must step over it and go on to reach the later ones.
        var mirror = Mirror("mirror", 4, both, null, firstOnly, neither);
        Viewer("viewer", new Vector3(0, 2, -4), Vector3.Zero);

        bed.Host.Step();

        var scene = mirror.__ReflectionTexture!;
        var gems = mirror.__ReflectionDiamondTexture!;
        Assert.Equal(("__MirrorReflection" + mirror.InstanceId, 64, 64, 16, true), (scene.Name, scene.Width, scene.Height, scene.DepthBits, scene.IsPowerOfTwo));
        Assert.Equal(("__MirrorDiamondReflection" + mirror.InstanceId, 64, 16, true), (gems.Name, gems.Width, gems.DepthBits, gems.IsPowerOfTwo));
        Assert.Same(scene, both.GetTexture("_ReflectionTex"));
        Assert.Same(gems, both.GetTexture("_ReflectionDiamondTex"));
        Assert.Same(scene, firstOnly.GetTexture("_ReflectionTex"));
        // A property that the shader does not declare must not be written into the material; the
        // untouched count of the last material says the same.
        Assert.False(firstOnly.HasValue("_ReflectionDiamondTex"));
        Assert.Equal(0, neither.Count);

        // With an unchanged size the texture is kept from frame to frame and not allocated again.
        bed.Host.Step();
        Assert.Same(scene, mirror.__ReflectionTexture);

        // The new size takes effect with the next frame, not on assignment: the releases are
        // recorded after Forget, the scene texture first and the diamond texture second.
        mirror._TextureSize = 32;
        bed.Device.Forget();
        bed.Host.Step();
        Assert.Equal(32, mirror.__ReflectionTexture!.Width);
        Assert.Equal(32, mirror.__ReflectionDiamondTexture!.Width);
        Assert.NotSame(scene, mirror.__ReflectionTexture);
        Assert.Equal([scene, gems], bed.Device.Calls.OfType<RecordedRelease>().Select(r => r.Texture));
        // The material has to be pointed at the new texture, or it would go on sampling the
        // released one.
        Assert.Same(mirror.__ReflectionTexture, both.GetTexture("_ReflectionTex"));
    }

    [Fact]
    public void Reflections_render_without_per_pixel_lights_when_asked_and_the_setting_comes_back()
    {
        using var bed = new DiamondBed();
        // One light under a limit of 4, so an ordinary draw reports a count of 1 and a draw with
        // pixel lights off reports 0.
        new SceneObject("sun").AddComponent<Light>();
        var mirror = Mirror();
        var camera = Viewer("viewer", new Vector3(0, 2, -4), Vector3.Zero);
        Thing("box", Opaque, new Vector3(0, 1, 0));

        bed.Host.Step();
        Assert.Equal(0, bed.Device.Draws.Single(d => d.Target == mirror.__ReflectionTexture).Values["gm_PixelLightCount"].Int);
        // Filtered by mesh too, because the mirror's plane is drawn into the same target.
        Assert.Equal(1, bed.Device.Draws.Single(d => d.Target == camera.TargetTexture && d.Mesh.Name == "Cube").Values["gm_PixelLightCount"].Int);
        // The limit is static and shared by all cameras. If the reflection left it at 0, the
        // viewer's own image would lose its pixel light as well.
        Assert.Equal(4, RenderQuality.PixelLightCount);

        mirror._DisablePixelLights = false;
        bed.Device.Forget();
        bed.Host.Step();
        Assert.Equal(1, bed.Device.Draws.Single(d => d.Target == mirror.__ReflectionTexture).Values["gm_PixelLightCount"].Int);
    }

    [Fact]
    public void Mirrors_never_render_inside_reflections_and_a_mirror_without_a_drawable_renderer_renders_nothing()
    {
        using var bed = new DiamondBed();
        // Both mirrors are on layer 0, so the layer does not keep them out of the reflections and
        // their planes can be drawn there. Only the mirror itself can then refuse to start a
        // reflection inside a reflection.
        var facing = Mirror("facing", layer: 0);
        var other = Mirror("other", layer: 0);
        // Hangs above the first mirror and is turned to face down at it. The viewer at height 1.5
        // is between the two and sees both.
        other.Transform.Position = new Vector3(0, 3, 0);
        other.Transform.EulerAngles = new Vector3(180, 0, 0);
        var off = Mirror("off", layer: 0);
        off.GetComponent<MeshRenderer>()!.Enabled = false;
        var bare = Mirror("bare", 0, [null]);
        var camera = Viewer("viewer", new Vector3(0, 1.5f, -4), new Vector3(0, 1.5f, 0));

        bed.Host.Step(2);

        var reflectionCameras = bed.Host.Context.World.Objects.Where(o => o.Name.StartsWith("Mirror Refl Camera", StringComparison.Ordinal)).Select(o => o.Name);
        // A mirror that rendered inside a reflection would add a camera named after another
        // reflection camera, and the list would be longer than these two.
        Assert.Equal([CameraName(facing, camera), CameraName(other, camera)], reflectionCameras);
        Assert.Null(off.__ReflectionTexture);
        Assert.Null(bare.__ReflectionTexture);
        // Each of the two drew once per frame: two frames, two reflections each.
        Assert.Equal(4, bed.Device.Calls.OfType<RecordedClear>().Count(c => c.Target == facing.__ReflectionTexture || c.Target == facing.__ReflectionDiamondTexture));
    }

    [Fact]
    public void Switching_the_mirror_off_destroys_its_textures_and_reflection_cameras_at_once()
    {
        using var bed = new DiamondBed();
        var mirror = Mirror();
        var camera = Viewer("viewer", new Vector3(0, 2, -4), Vector3.Zero);
        bed.Host.Step();
        var scene = mirror.__ReflectionTexture!;
        var gems = mirror.__ReflectionDiamondTexture!;
        var reflectionCamera = ReflectionCamera(mirror, camera);
        bed.Device.Forget();

        // No frame is stepped between this and the assertions below, so the cleanup has to happen
        // within the assignment and not at the end of a frame.
        mirror.Enabled = false;

        Assert.Null(mirror.__ReflectionTexture);
        Assert.Null(mirror.__ReflectionDiamondTexture);
        Assert.Equal([scene, gems], bed.Device.Calls.OfType<RecordedRelease>().Select(r => r.Texture));
        Assert.True(reflectionCamera.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find(CameraName(mirror, camera)));

        // Switching on again starts from nothing: the next frame builds a new camera and new
        // textures.
        mirror.Enabled = true;
        bed.Host.Step();
        Assert.NotSame(reflectionCamera, ReflectionCamera(mirror, camera));
        Assert.NotNull(mirror.__ReflectionTexture);
    }
}
