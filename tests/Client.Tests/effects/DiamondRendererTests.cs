/*
 * Checks how the diamond renderer turns a mesh into a small texture of face planes and hands it,
 * with the optical settings, to the mesh renderer. Each test opens a DiamondBed, builds a gem,
 * calls Setup, a host step or a capture, and then reads the result from the property block, the
 * shared material or the recorded device calls. Setup analyses the mesh and fills the block, the
 * frame step refills the block, and ApplyNumericParameters writes to the shared material instead.
 * Several tests clear the block or remove the mesh between calls to show which step supplied a
 * value.
 */
using System.Numerics;
using DiamondRender;
using Gildmere.Engine.Core;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class DiamondRendererTests
{
    private static Material GemMaterial() => new(DiamondBed.ShaderWith("GemTest", "Gem", "uniform vec4 _Color", "uniform samplerCube _Environment"));

    /// <summary>
    /// Moving the vertices leaves the normals valid, so the planes keep their directions and only
    /// the centre changes.
    /// </summary>
    private static Mesh MovedCube(Vector3 offset)
    {
        var cube = Mesh.Cube();
        cube.Vertices = [.. cube.Vertices.Select(v => v + offset)];
        return cube;
    }

    /// <summary>
    /// Reads the table from the per-renderer block, because the renderer does not put it in the
    /// material.
    /// </summary>
    private static Texture2D TableOf(Component gem) => Assert.IsType<Texture2D>(DiamondBed.BlockOf(gem).GetTexture("_ShapeTex"));

    [Fact]
    public void Adding_the_renderer_to_a_bare_object_adds_its_mesh_filter_and_renderer_first_so_its_creation_finds_them()
    {
        using var bed = new DiamondBed();
        var gem = new SceneObject("bare").AddComponent<DiamondRenderer>();

        // The order matters: the renderer takes its MeshRenderer into MR while it is being
        // created, so that component must already be on the object.
        Assert.Equal([typeof(MeshFilter), typeof(MeshRenderer), typeof(DiamondRenderer)], gem.SceneObject.Components.Select(c => c.GetType()));
        Assert.Same(gem.GetComponent<MeshRenderer>(), gem.MR);
        Assert.NotNull(gem.block);
    }

    [Fact]
    public void A_cube_of_twelve_triangles_gives_six_planes_around_its_centre_in_a_four_by_four_point_sampled_table()
    {
        using var bed = new DiamondBed();
        var gem = DiamondBed.Gem(MovedCube(new Vector3(2, -3, 4)), GemMaterial());

        gem.Setup();

        // The centre is the middle of the bounding box: on X the corners lie at 1.5 and 2.5, which
        // gives 2. W is 1 because the value is a point.
        Assert.Equal(new Vector4(2, -3, 4, 1), gem.CentreModel);
        Assert.Equal(new Vector3(1.5f, -3.5f, 3.5f), gem.MinPos);
        Assert.Equal(new Vector3(2.5f, -2.5f, 4.5f), gem.MaxPos);
        var block = DiamondBed.BlockOf(gem);
        // The scale is the half diagonal of the unit cube, √(3 × 0.5²) ≈ 0.866, with a margin of 5
        // percent, about 0.909. Plane distances are divided by it before they go into the alpha
        // channel, so they stay below 1.
        var scale = MathF.Sqrt(0.75f) * 1.05f;
        Assert.Equal(scale, block.GetFloat("_Scale"));
        Assert.Equal(6, block.GetInt("_PlaneCount"));
        Assert.Equal(4, block.GetInt("_SizeX"));
        Assert.Equal(4, block.GetInt("_SizeY"));

        var table = TableOf(gem);
        Assert.Equal((4, 4), (table.Width, table.Height));
        Assert.Equal(FilterMode.Point, table.Filter);
        Assert.True(table.MipChain);
        Assert.False(table.Linear);
        Assert.Equal(TextureFormat.Rgba8, table.Format);
        // The cube's faces in mesh order +X, −X, +Y, −Y, +Z, −Z; each half a unit from the centre.
        var a = 0.5f / scale;
        // Each normal component n is stored as (n + 1) / 2, so −1, 0 and 1 become 0, 0.5 and 1.
        // Alpha holds the scaled distance, here 0.5 / 0.909 ≈ 0.55.
        ColorF[] planes = [new(1, 0.5f, 0.5f, a), new(0, 0.5f, 0.5f, a), new(0.5f, 1, 0.5f, a), new(0.5f, 0, 0.5f, a), new(0.5f, 0.5f, 1, a), new(0.5f, 0.5f, 0, a)];
        for (var i = 0; i < 16; i++)
        {
            // Plane i sits at column i mod 4 of row i div 4, and the ten texels after the sixth
            // plane stay zero.
            Assert.Equal(i < 6 ? planes[i] : new ColorF(0, 0, 0, 0), table.GetPixel(i % 4, i / 4));
        }
    }

    /// <summary>
    /// The cases sit on both sides of each capacity: 16 planes fill a side of 4 and 17 need 8,
    /// while 64 fill a side of 8 and 65 need 16.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(16, 4)]
    [InlineData(17, 8)]
    [InlineData(64, 8)]
    [InlineData(65, 16)]
    public void The_table_is_the_smallest_square_from_four_texels_a_side_up_that_holds_every_plane(int planes, int side)
    {
        using var bed = new DiamondBed();
        var corners = Enumerable.Range(0, planes).Select(k =>
        {
            // The angle advances by 0.7 radians while Z cycles through nine heights, so the
            // normals differ enough for no two faces to merge. The plane count would otherwise
            // fall below the number asked for.
            var normal = Vector3.Normalize(new Vector3(MathF.Cos(k * 0.7f), MathF.Sin(k * 0.7f), (k % 9) * 0.2f - 0.8f));
            return (normal, normal);
        }).ToArray();
        var gem = DiamondBed.Gem(DiamondBed.FacesAt(corners), GemMaterial());

        gem.Setup();

        var table = TableOf(gem);
        Assert.Equal((side, side), (table.Width, table.Height));
        Assert.Equal(planes, DiamondBed.BlockOf(gem).GetInt("_PlaneCount"));
        // The last plane sits at column (n − 1) mod side of row (n − 1) div side; the texel after it is empty.
        Assert.NotEqual(new ColorF(0, 0, 0, 0), table.GetPixel((planes - 1) % side, (planes - 1) / side));
        // With 16 or 64 planes the table is full and has no following texel to look at.
        if (planes < side * side)
        {
            Assert.Equal(new ColorF(0, 0, 0, 0), table.GetPixel(planes % side, planes / side));
        }
    }

    // Colours near 0.5 are 2⁻²⁴ apart: 167 steps stay under 10⁻⁵, 168 steps reach past it.
    [Theory]
    [InlineData(167, 1)]
    [InlineData(168, 2)]
    [InlineData(0, 1)]
    public void Packed_planes_closer_than_one_in_a_hundred_thousand_count_once(int steps, int expected)
    {
        using var bed = new DiamondBed();
        // Both faces start at the origin, and the corners at (1, 1, 1) and (−1, −1, −1) keep the
        // centre there, so both distances are zero and only the normals differ. Packing halves the
        // X offset: steps × 2⁻²³ becomes steps × 2⁻²⁴, which is about 0.00000995 for 167 steps and
        // 0.00001001 for 168.
        var mesh = new Mesh
        {
            Vertices = [Vector3.Zero, Vector3.Zero, Vector3.One, -Vector3.One],
            Normals = [Vector3.UnitZ, new Vector3(steps * MathF.Pow(2, -23), 0, 1), Vector3.UnitX, Vector3.UnitX],
        };
        // The faces share their last two corners, so the differing first corners alone decide
        // whether they give one plane or two.
        mesh.SetTriangles([0, 2, 3, 1, 2, 3]);
        var gem = DiamondBed.Gem(mesh, GemMaterial());

        gem.Setup();

        Assert.Equal(expected, DiamondBed.BlockOf(gem).GetInt("_PlaneCount"));
        var table = TableOf(gem);
        Assert.Equal(new ColorF(0.5f, 0.5f, 1, 0), table.GetPixel(0, 0));
    }

    [Fact]
    public void Faces_on_one_plane_count_once_wherever_their_first_corner_lies_and_keep_the_order_of_first_appearance()
    {
        using var bed = new DiamondBed();
        var up = Vector3.UnitY;
        var side = Vector3.UnitX;
        // Five faces lie on three planes. The first and third both have Y = 1 with an upward
        // normal, and their other coordinates drop out of the dot product, so their distances
        // agree. The second and fourth match in the same way at X = 1.
        var mesh = DiamondBed.FacesAt([(new(0, 1, 0), up), (new(1, 0, 0), side), (new(0.3f, 1, -0.6f), up), (new(1, 0.4f, 0.2f), side), (new(0, -1, 0), -up)]);
        var gem = DiamondBed.Gem(mesh, GemMaterial());

        gem.Setup();

        var table = TableOf(gem);
        Assert.Equal(3, DiamondBed.BlockOf(gem).GetInt("_PlaneCount"));
        // Texel 0 holds up (R 0.5, G 1), texel 1 holds the side (R 1) and texel 2 holds down (G
        // 0), in the order in which the planes first appear.
        Assert.Equal([0.5f, 1, 1, 0], [table.GetPixel(0, 0).R, table.GetPixel(0, 0).G, table.GetPixel(1, 0).R, table.GetPixel(2, 0).G]);
    }

    /// <summary>
    /// The mesh has eight indices. Read in threes they give faces at 0 and 3 with two left over,
    /// and read in fours they give faces at 0 and 4 with none left over.
    /// </summary>
    [Theory]
    [InlineData(MeshTopology.Triangles, new[] { 0, 3 }, false)]
    [InlineData(MeshTopology.Quads, new[] { 0, 4 }, false)]
    [InlineData(MeshTopology.Lines, new[] { 0, 3 }, true)]
    [InlineData(MeshTopology.Points, new[] { 0, 3 }, true)]
    public void Faces_are_read_by_the_topologys_size_other_topologies_are_logged_and_read_in_threes_and_a_short_tail_is_ignored(MeshTopology topology, int[] firstCorners, bool logged)
    {
        using var bed = new DiamondBed();
        // The eight normals are all different, so the colour of a texel tells which index its face
        // was read from.
        var normals = Enumerable.Range(0, 8).Select(k => Vector3.Normalize(new Vector3(MathF.Cos(k), MathF.Sin(k), 0.5f))).ToArray();
        var mesh = new Mesh { Vertices = normals, Normals = normals };
        mesh.SetIndices([0, 1, 2, 3, 4, 5, 6, 7], topology);
        var gem = DiamondBed.Gem(mesh, GemMaterial());

        gem.Setup();

        var table = TableOf(gem);
        Assert.Equal(firstCorners.Length, DiamondBed.BlockOf(gem).GetInt("_PlaneCount"));
        for (var i = 0; i < firstCorners.Length; i++)
        {
            var n = normals[firstCorners[i]];
            Assert.Equal((n.X + 1) * 0.5f, table.GetPixel(i, 0).R);
            Assert.Equal((n.Y + 1) * 0.5f, table.GetPixel(i, 0).G);
        }
        var errors = bed.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
        Assert.Equal(logged ? ["unsupported mesh topology detected : " + topology] : [], errors);
    }

    [Fact]
    public void The_frame_step_feeds_the_optical_settings_and_the_centred_world_matrix_in_edit_mode_too()
    {
        using var bed = new DiamondBed();
        // The frame step has to run in edit mode as well, where a renderer active only in play
        // would leave the block empty.
        bed.Host.Context.World.EditMode = true;
        var material = GemMaterial();
        var gem = DiamondBed.Gem(Mesh.Cube(), material);
        gem.Transform.Position = new Vector3(1, 2, 3);
        gem.Transform.EulerAngles = new Vector3(20, 35, 10);
        gem.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        // The centre is set by hand because Setup is not called here. That also leaves the gem
        // without a table, so the frame step sends only the eight values listed below.
        gem.CentreModel = new Vector4(0.25f, -0.5f, 1, 1);
        gem.color = new ColorF(0.9f, 0.2f, 0.3f, 0.8f);
        gem.ColorIntensity = 2.5f;
        gem.LightTransmission = 1.25f;
        gem.ColorByDepth = 0.4f;
        gem.MaxReflection = 7;
        gem.RefractiveIndex = 2.4f;

        bed.Host.Step();

        var block = DiamondBed.BlockOf(gem);
        string[] expected = ["CentreModel", "ColorByDepth", "_Color", "ColorIntensity", "lighttransmission", "_RefractiveIndex", "_MaxReflection", "MatrixWorldToObject"];
        // Comparing the sorted names catches an extra value as well as a missing one.
        Assert.Equal(expected.Order(StringComparer.Ordinal), block.Values.Select(v => v.Key).Order(StringComparer.Ordinal));
        Assert.Equal(gem.CentreModel, block.GetVector("CentreModel"));
        Assert.Equal(0.4f, block.GetFloat("ColorByDepth"));
        Assert.Equal(gem.color, block.GetColor("_Color"));
        Assert.Equal(2.5f, block.GetFloat("ColorIntensity"));
        Assert.Equal(1.25f, block.GetFloat("lighttransmission"));
        Assert.Equal(2.4f, block.GetFloat("_RefractiveIndex"));
        // Looks at the stored entry itself to check that the value went in as an integer, not just
        // that it reads back as 7.
        Assert.True(block.TryGetValue(ShaderProperty.Id("_MaxReflection"), out var reflections));
        Assert.Equal((PropertyKind.Int, 7), (reflections.Kind, reflections.Int));
        Assert.Null(material.GetTexture("_ShapeTex"));

        // A world point lands where the renderer's world-to-local matrix puts it, less the centre.
        var world = new Vector3(0.3f, 1.1f, -2);
        // The rotation and the uneven scale make the order of the matrices visible: the centre is
        // in model space, so it must be subtracted after the world-to-local step. Subtracting it
        // in world space would land somewhere else.
        var local = RenderMatrix.MultiplyPoint3x4(gem.GetComponent<MeshRenderer>()!.WorldToLocalMatrix, world);
        var centred = RenderMatrix.MultiplyPoint3x4(block.GetMatrix("MatrixWorldToObject"), world);
        Assert.True(Vector3.Distance(local - new Vector3(0.25f, -0.5f, 1), centred) < 1e-5f, $"expected {local - new Vector3(0.25f, -0.5f, 1)}, found {centred}");
        Assert.Equal(block.GetMatrix("MatrixWorldToObject"), gem.m);

        // A changed setting shows in the next frame, through the same block.
        var own = gem.block;
        gem.ColorIntensity = 0.5f;
        bed.Host.Step();
        Assert.Equal(0.5f, DiamondBed.BlockOf(gem).GetFloat("ColorIntensity"));
        Assert.Same(own, gem.block);
    }

    [Fact]
    public void With_a_plane_table_the_frame_step_also_sends_the_table_its_size_the_scale_and_the_count()
    {
        using var bed = new DiamondBed();
        var gem = DiamondBed.Gem(Mesh.Cube(), GemMaterial());
        gem.Setup();
        var table = TableOf(gem);
        // Emptying the block removes what Setup sent, so everything found after the step came from
        // the frame step.
        gem.GetComponent<MeshRenderer>()!.SetPropertyBlock(null);

        bed.Host.Step();

        var block = DiamondBed.BlockOf(gem);
        // Eight optical and matrix values, plus the table, its two sizes, the plane count and the
        // scale, make thirteen.
        Assert.Equal(13, block.Count);
        Assert.Same(table, block.GetTexture("_ShapeTex"));
        foreach (var (name, value) in new[] { ("_SizeX", 4), ("_SizeY", 4), ("_PlaneCount", 6) })
        {
            Assert.True(block.TryGetValue(ShaderProperty.Id(name), out var v));
            Assert.Equal((PropertyKind.Int, value), (v.Kind, v.Int));
        }
        Assert.Equal(MathF.Sqrt(0.75f) * 1.05f, block.GetFloat("_Scale"));
    }

    [Fact]
    public void Without_a_mesh_setup_resends_the_table_it_has_and_without_any_table_it_raises_and_leaves_the_renderer_alone()
    {
        using var bed = new DiamondBed();
        var material = GemMaterial();
        var bare = DiamondBed.Gem(null, material, "bare");
        // With neither a mesh nor an earlier table there is nothing to send, and the exception
        // comes before the block or the material is touched.
        var error = Assert.Throws<InvalidOperationException>(bare.Setup);
        Assert.Contains("no plane table", error.Message, StringComparison.Ordinal);
        Assert.True(DiamondBed.BlockOf(bare).IsEmpty);
        Assert.Same(material, bare.GetComponent<MeshRenderer>()!.SharedMaterial);

        var gem = DiamondBed.Gem(MovedCube(Vector3.One), GemMaterial());
        gem.Setup();
        var table = TableOf(gem);
        // From here the gem has a table but no mesh. The second Setup must skip the analysis, keep
        // the centre at (1, 1, 1) and refill the emptied block from the table it holds.
        gem.GetComponent<MeshFilter>()!.Mesh = null;
        gem.GetComponent<MeshRenderer>()!.SetPropertyBlock(null);
        gem.Setup();
        Assert.Equal(new Vector4(1, 1, 1, 1), gem.CentreModel);
        Assert.Same(table, TableOf(gem));
        Assert.Equal(6, DiamondBed.BlockOf(gem).GetInt("_PlaneCount"));
    }

    [Fact]
    public void A_mesh_without_normals_stops_the_analysis_with_the_new_centre_and_scale_but_the_old_table()
    {
        using var bed = new DiamondBed();
        var gem = DiamondBed.Gem(Mesh.Cube(), GemMaterial());
        gem.Setup();
        var table = TableOf(gem);
        var bigger = MovedCube(new Vector3(3, 0, 0));
        // Doubling the moved cube puts X between 5 and 7, so the centre becomes (6, 0, 0). The
        // half extents become 1 and the half diagonal √3.
        bigger.Vertices = [.. bigger.Vertices.Select(v => v * 2)];
        bigger.Normals = [];
        gem.GetComponent<MeshFilter>()!.Mesh = bigger;

        // The centre and the scale are set before the faces are read, so failing at the first face
        // leaves them new while the table and count stay old.
        var error = Assert.Throws<InvalidOperationException>(gem.Setup);

        Assert.Contains("face 0", error.Message, StringComparison.Ordinal);
        Assert.Equal(new Vector4(6, 0, 0, 1), gem.CentreModel);
        // Writes the renderer's present numbers to the material, which makes the new scale visible
        // beside the old count of six.
        gem.ApplyNumericParameters();
        var material = gem.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(MathF.Sqrt(3f) * 1.05f, material.GetFloat("_Scale"));
        Assert.Equal(6, material.GetInt("_PlaneCount"));
        Assert.Same(table, TableOf(gem));
    }

    [Fact]
    public void Numeric_parameters_go_into_the_shared_material_without_the_table_and_need_a_table_and_a_material()
    {
        using var bed = new DiamondBed();
        var material = GemMaterial();
        var gem = DiamondBed.Gem(Mesh.Cube(), material);
        gem.color = new ColorF(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Throws<InvalidOperationException>(gem.ApplyNumericParameters);
        // The missing table is noticed before the first write, so the material holds no partial
        // set of values.
        Assert.Equal(0, material.Count);

        gem.Setup();
        gem.ApplyNumericParameters();
        Assert.Equal((4, 4, 6), (material.GetInt("_SizeX"), material.GetInt("_SizeY"), material.GetInt("_PlaneCount")));
        Assert.Equal(MathF.Sqrt(0.75f) * 1.05f, material.GetFloat("_Scale"));
        Assert.Equal(gem.color, material.GetColor("_Color"));
        // The table belongs to one gem, while other renderers may use the same material, so it
        // travels only in the block.
        Assert.False(material.HasValue("_ShapeTex"));

        gem.GetComponent<MeshRenderer>()!.SharedMaterial = null;
        // The gem still has its table here, so the missing material alone causes the exception.
        var error = Assert.Throws<InvalidOperationException>(gem.ApplyNumericParameters);
        Assert.Contains("no material", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_capture_renders_six_faces_from_the_objects_camera_into_one_cube_map_made_at_its_first_size()
    {
        using var bed = new DiamondBed();
        var material = GemMaterial();
        var gem = DiamondBed.Gem(Mesh.Cube(), material);
        gem.captureEnvironmentSize = 32;

        gem.CaptureEnvironment();

        var cube = Assert.IsType<CubeMap>(material.GetTexture("_Environment"));
        Assert.Equal((32, TextureFormat.Rgba8), (cube.Size, cube.Format));
        Assert.Same(cube, gem.environment);
        // The capture puts its camera on the gem's own object and leaves it disabled. A second
        // capture has to reuse it, which the count below checks.
        var camera = Assert.Single(gem.SceneObject.GetComponents<Camera>());
        Assert.False(camera.Enabled);
        // Each face is targeted once, in the order of the enum's values.
        Assert.Equal(Enum.GetValues<CubeFace>(), bed.Device.Calls.OfType<RecordedTarget>().Where(t => t.Target == cube).Select(t => t.Face!.Value));

        // The size counts only when the cube map is made, so a later 64 leaves the existing map at
        // 32.
        gem.captureEnvironmentSize = 64;
        // Clears the first capture's calls, so the six targets counted below belong to the second.
        bed.Device.Forget();
        gem.CaptureEnvironment();

        Assert.Same(cube, material.GetTexture("_Environment"));
        Assert.Equal(32, cube.Size);
        Assert.Single(gem.SceneObject.GetComponents<Camera>());
        Assert.Equal(6, bed.Device.Calls.OfType<RecordedTarget>().Count(t => t.Target == cube));
    }

    [Fact]
    public void Without_a_material_a_capture_warns_and_adds_no_camera_and_setup_captures_when_asked()
    {
        using var bed = new DiamondBed();
        var gem = DiamondBed.Gem(Mesh.Cube(), null);

        gem.CaptureEnvironment();

        // The warning is the only line in the log, and the capture returns before it adds a camera
        // or makes a cube map.
        Assert.Equal([(LogLevel.Warning, "Material is not setup yet. please do Setup first.")], bed.Lines);
        Assert.Null(gem.GetComponent<Camera>());
        Assert.Null(gem.capturedEnvironment);

        var material = GemMaterial();
        var asked = DiamondBed.Gem(Mesh.Cube(), material, "asked");
        // With this flag Setup runs the capture itself, so the material gets its environment
        // without a separate call.
        asked.captureEnvironmentOnSetup = true;
        asked.captureEnvironmentSize = 16;
        asked.Setup();
        Assert.IsType<CubeMap>(material.GetTexture("_Environment"));
    }
}
