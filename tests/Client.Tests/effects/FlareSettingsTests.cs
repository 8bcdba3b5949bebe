/*
 * Pins down the settings shared by TonemapKel and FlaresPostEffect and the values that reach the
 * flare material. One test reads the fields of both hosts by reflection and compares them with the
 * Settings table. Two others render a frame in a FlareBed and then read the feature's material, so
 * the bed, a camera and the feature must exist before bed.Frame() is called. The last one checks
 * FlareEffect.ClipToWorld against the camera's own ScreenToWorldPoint without rendering.
 */
using System.Numerics;
using System.Reflection;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class FlareSettingsTests
{
    // Name, default, inspector range ("" for none), headings and gaps above it in order.
    private static readonly (string Name, object Default, string Range, string Above)[] Settings =
    [
        ("PostExposure", 1.2f, "", "heading ToneMapping"),
        ("Contrast", 1.05f, "", ""),
        ("Disaturate", 0.2f, "0..1", ""),
        ("Min", -0.05f, "-1..1", ""),
        ("Max", 0.9f, "0.5..1", ""),
        ("Saturation", 0.9f, "0..10", ""),
        ("Flares", false, "", "gap 15, heading Flares"),
        ("BlurAmount", 1f, "0..3", ""),
        ("QualityFlares", 16, "1..64", ""),
        ("FlaresRange", 0.93f, "0.5..2", ""),
        ("FlareOffsetCount", 30, "0..100", ""),
        ("FlareIntensity", 2f, "0..20", ""),
        ("OnLayer2Flares", false, "", "gap 40"),
        ("BlurAmount2", 1f, "0..3", "heading Flares Layer 2"),
        ("FlareOffsetCount2", 30, "0..100", ""),
        ("FlareIntensity2", 2f, "0..20", ""),
        ("Ylevel", 0f, "", ""),
        ("VignetteIntensity", 0.5f, "0..2", "gap 10, heading Vignette"),
    ];

    /// <summary>
    /// Names, defaults, ranges and decorations are compared as one sequence, so moving a field in
    /// either host fails here just as a changed default does.
    /// </summary>
    [Theory]
    [InlineData(typeof(TonemapKel))]
    [InlineData(typeof(FlaresPostEffect))]
    public void Both_hosts_declare_the_18_settings_first_in_order_with_their_defaults_and_inspector_attributes(Type host)
    {
        var instance = Activator.CreateInstance(host)!;
        // Reflection promises no field order, so the metadata token stands in for declaration
        // order. Non-public fields are fetched too: a private field declared among the first 18
        // takes a place and fails the comparison.
        var fields = host.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken).Take(Settings.Length).ToArray();

        // The defaults are compared boxed, so type counts as well as value: an int 16 does not
        // match a float 16.
        var found = fields.Select(f => (f.Name, f.GetValue(instance)!, Range(f), Above(f))).ToArray();

        Assert.Equal(Settings, found);
        Assert.All(fields, f => Assert.True(f.IsPublic && !f.IsInitOnly, f.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_material_gets_every_parameter_unclamped_with_layer_1_gated_by_Flares_and_layer_2_by_its_own_switch(bool flares)
    {
        using var bed = new FlareBed();
        var camera = FlareBed.AddCamera();
        camera.Transform.Position = new Vector3(0, 1, -5);
        // Several values lie outside their inspector ranges on purpose, such as Disaturate 1.5 for
        // 0..1, Saturation 12 for 0..10 and FlareOffsetCount 140 for 0..100. They must arrive
        // unchanged.
        var feature = FlareBed.AddFeature(f =>
        {
            (f.PostExposure, f.Contrast, f.Disaturate, f.Min, f.Max, f.Saturation) = (1.3f, 1.1f, 1.5f, -0.2f, 0.8f, 12f);
            (f.Flares, f.BlurAmount, f.QualityFlares, f.FlaresRange, f.FlareOffsetCount, f.FlareIntensity) = (flares, 2.5f, 16, 0.7f, 140, 3f);
            (f.OnLayer2Flares, f.BlurAmount2, f.FlareOffsetCount2, f.FlareIntensity2, f.Ylevel, f.VignetteIntensity) = (true, 1.5f, 25, 4f, 0.3f, 2.5f);
        });

        bed.Frame();

        var values = feature.Material_!.Values.ToDictionary(p => p.Key, p => p.Value);
        // With flares off the count and intensity become 140 * 0 and 3f * 0, which keep their int
        // and float kinds, while _BlurAmount and the second layer's values stay as set.
        var gate = flares ? 1 : 0;
        var expected = new Dictionary<string, object>
        {
            ["clipToWorld"] = FlareEffect.ClipToWorld(camera),
            ["PostExposure"] = 1.3f,
            ["Contrast"] = 1.1f,
            ["FlareOffsetCount"] = 140 * gate,
            ["FlareIntensity"] = 3f * gate,
            ["_Disaturate"] = 1.5f,
            ["Saturation"] = 12f,
            ["_Min"] = -0.2f,
            ["_Max"] = 0.8f,
            ["BlurRange"] = 0.7f,
            ["FepthOfField"] = gate,
            ["VignetteIntensity"] = 2.5f,
            ["_BlurAmount"] = 2.5f,
            ["Ylevel"] = 0.3f,
            ["QualityFlares"] = 16f,
            ["FlareOffsetCount2"] = 25,
            ["_BlurAmount2"] = 1.5f,
            ["FlareIntensity2"] = 4f,
            ["PixelSize"] = new Vector4(1920, 1080, 1, 1),
            ["_BlurTex"] = feature.ScreenRender!,
            ["ScreenSizeY"] = 1080,
            ["ScreenSizeX"] = 1920,
            ["_BlurTex2"] = feature.ScreenRender2!,
        };
        // Comparing the key sets first catches a parameter too many as well as one missing, and
        // makes the lookups by name below sure to succeed.
        Assert.Equal(expected.Keys.Order(), values.Keys.Order());
        foreach (var (name, value) in expected)
        {
            Assert.True(Same(value, values[name]), $"{name}: expected {value}, found {values[name]} ({values[name].Kind})");
        }
    }

    [Fact]
    public void Layer_2_is_off_in_the_material_without_its_switch()
    {
        using var bed = new FlareBed();
        FlareBed.AddCamera();
        var feature = FlareBed.AddFeature(f => (f.Flares, f.OnLayer2Flares) = (true, false));

        bed.Frame();

        var material = feature.Material_!;
        // The second layer's fields keep their defaults of 30, 1 and 2, so these zeros come from
        // the switch alone.
        Assert.Equal((0, 0f, 0f), (material.GetInt("FlareOffsetCount2"), material.GetFloat("_BlurAmount2"), material.GetFloat("FlareIntensity2")));
        Assert.Equal((30, 2f, 1), (material.GetInt("FlareOffsetCount"), material.GetFloat("FlareIntensity"), material.GetInt("FepthOfField")));
    }

    /// <summary>
    /// The image's centre, two opposite corners and an uneven point. For (0.25, 0.8) the clip point
    /// is (-0.5, 0.6) and the pixel is (480, 864).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.8f)]
    public void Clip_to_world_takes_a_clip_point_at_depth_0_to_its_pixels_ray_one_unit_in_front_of_the_camera(float u, float v)
    {
        using var bed = new FlareBed();
        var camera = FlareBed.AddCamera();
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.EulerAngles = new Vector3(10, 30, 0);
        camera.FieldOfView = 50;

        // Texture coordinate v = 0 is the image's top row, which the device's projection puts at clip y = −1.
        var world = RenderMatrix.Multiply(FlareEffect.ClipToWorld(camera), new Vector4(2 * u - 1, 2 * v - 1, 0, 1));

        // The third component is the distance in front of the camera, here one unit.
        var expected = camera.ScreenToWorldPoint(new Vector3(u * 1920, v * 1080, 1));
        // The product is homogeneous and must be divided by W before it is a position.
        Assert.True(Vector3.Distance(expected, new Vector3(world.X, world.Y, world.Z) / world.W) < 1e-4f, $"expected {expected}, found {world}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5..1 matches the table on a machine that
    /// writes decimal commas.
    /// </summary>
    private static string Range(FieldInfo field) =>
        field.GetCustomAttribute<ValueRangeAttribute>() is { } r ? FormattableString.Invariant($"{r.Min}..{r.Max}") : "";

    /// <summary>
    /// Attributes other than headings and gaps map to null and are dropped by OfType, so a range
    /// does not show up here.
    /// </summary>
    private static string Above(FieldInfo field) => string.Join(", ", field.GetCustomAttributes(inherit: false).Select(a => a switch
    {
        InspectorHeadingAttribute h => "heading " + h.Text,
        InspectorGapAttribute g => FormattableString.Invariant($"gap {g.Height}"),
        _ => null,
    }).OfType<string>());

    /// <summary>
    /// Kind and value must both match, without tolerance: an int 16 stored for QualityFlares would
    /// fail against 16f. Textures match by reference, and an expected value of a type not listed
    /// fails.
    /// </summary>
    private static bool Same(object expected, PropertyValue found) => expected switch
    {
        float f => found.Kind == PropertyKind.Float && found.Float == f,
        int i => found.Kind == PropertyKind.Int && found.Int == i,
        Vector4 v => found.Kind == PropertyKind.Vector && found.Vector == v,
        Matrix4x4 m => found.Kind == PropertyKind.Matrix && found.Matrix == m,
        Texture t => found.Kind == PropertyKind.Texture && ReferenceEquals(found.Texture, t),
        _ => false,
    };
}
