using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Scenes;

/// <summary>
/// A simple scene: a camera under a sky, one directional light, lit cubes and spheres on a floor, and lamps
/// whose emissive bulbs are the brightest points of the image, for the camera effects to glow around. The camera
/// carries the flares camera effect, switched by <see cref="FlaresKey"/>, and the compute tint of its image, switched by
/// <see cref="TintKey"/>, its colour stepped by <see cref="TintColorKey"/>.
/// </summary>
public sealed class SimpleScene : ShowcaseScene
{
    public const string RootName = "SimpleScene";
    public const string CameraName = "Main Camera";

    /// <summary>The bulbs' colours: above 1, so they stay the brightest points also where the image keeps values over 1.</summary>
    public static readonly IReadOnlyList<ColorF> BulbColors = [new(6, 5, 3.4f), new(2.2f, 4.8f, 6), new(6, 2.6f, 4.6f)];

    public const Key FlaresKey = Key.F;
    public const Key TintKey = Key.T;
    public const Key TintColorKey = Key.Y;

    /// <summary>The tint's colours, in the order its colour key steps through them; the first is the one it starts with.</summary>
    public static readonly IReadOnlyList<(string Name, ColorF Color)> TintColors =
    [
        ("amber", new ColorF(1f, 0.55f, 0.3f)),
        ("sea", new ColorF(0.35f, 0.8f, 1f)),
        ("rose", new ColorF(1f, 0.45f, 0.7f)),
        ("lime", new ColorF(0.6f, 1f, 0.35f)),
    ];

    public override Key Key => Key.Digit3;

    public override string Title => "Simple scene";

    /// <summary>The scene's camera, once built; the effects of this scene go on its object.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The camera's flares effect, once built; off until its key switches it on.</summary>
    public FlaresPostEffect? Flares { get; private set; }

    /// <summary>The camera's tint effect, once built; off until its key switches it on.</summary>
    public tintComputeScript? Tint { get; private set; }

    public override IReadOnlyList<SceneKey> Build()
    {
        var root = new SceneObject(RootName);
        Lighting.Ambient = new ColorF(0.26f, 0.28f, 0.34f);

        var camera = SceneParts.Child(root, CameraName).AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50;
        ViewFit.Keep(camera);
        camera.ClearMode = CameraClear.SkyBox;
        camera.AddComponent<SkyBox>().Material = SceneParts.Sky(new ColorF(0.09f, 0.13f, 0.27f), new ColorF(0.52f, 0.58f, 0.70f), new ColorF(0.16f, 0.16f, 0.18f));
        camera.Transform.Position = new Vector3(0, 2.8f, -8.5f);
        camera.Transform.LookAt(new Vector3(0, 1.0f, 0.8f), Vector3.UnitY);
        Camera = camera;

        var sun = SceneParts.Child(root, "Sun").AddComponent<Light>();
        sun.Color = new ColorF(1, 0.96f, 0.88f);
        sun.Intensity = 0.95f;
        // From the upper left, behind the camera's shoulder, so the faces towards the camera are lit.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));

        // No channel of a lit surface reaches the flares' threshold where the sun falls full on it: only the bulbs glow.
        var cube = Mesh.Cube();
        var sphere = ShapeMeshes.Sphere();
        SceneParts.Shape(root, "Floor", Mesh.Plane(), SceneParts.Lit(new ColorF(0.40f, 0.42f, 0.46f)), Vector3.Zero, new Vector3(18, 1, 18));
        SceneParts.Shape(root, "Red Cube", cube, SceneParts.Lit(new ColorF(0.85f, 0.24f, 0.20f)), new Vector3(-3.1f, 0.6f, 1.2f), new Vector3(1.2f), yaw: 28);
        SceneParts.Shape(root, "Blue Sphere", sphere, SceneParts.Lit(new ColorF(0.16f, 0.36f, 0.70f)), new Vector3(-1.1f, 0.8f, 0.1f), new Vector3(1.6f));
        SceneParts.Shape(root, "Green Cube", cube, SceneParts.Lit(new ColorF(0.30f, 0.74f, 0.36f)), new Vector3(1.2f, 0.5f, 1.9f), new Vector3(1.0f), yaw: -18);
        SceneParts.Shape(root, "Gold Sphere", sphere, SceneParts.Lit(new ColorF(0.72f, 0.56f, 0.22f)), new Vector3(3.1f, 0.7f, 0.5f), new Vector3(1.4f));
        SceneParts.Shape(root, "White Block", cube, SceneParts.Lit(new ColorF(0.86f, 0.86f, 0.84f)), new Vector3(0.1f, 0.35f, -1.6f), new Vector3(1.6f, 0.7f, 0.6f), yaw: 8);

        Vector3[] lamps = [new(-4.6f, 0, 3.4f), new(0.2f, 0, 4.6f), new(4.7f, 0, 3.2f)];
        var emissive = ShowcaseShaders.Emissive;
        for (var i = 0; i < lamps.Length; i++)
        {
            SceneParts.Shape(root, $"Lamp Post {i + 1}", cube, SceneParts.Lit(new ColorF(0.30f, 0.31f, 0.34f)), lamps[i] + new Vector3(0, 1.1f, 0), new Vector3(0.16f, 2.2f, 0.16f));
            var bulb = new Material(emissive);
            bulb.SetColor("_EmissionColor", BulbColors[i]);
            SceneParts.Shape(root, $"Lamp Bulb {i + 1}", sphere, bulb, lamps[i] + new Vector3(0, 2.42f, 0), new Vector3(0.44f));
        }

        // The camera effect glows around the bulbs while its key has it on, with both flare layers softer than their
        // defaults (as in the gem scene); off, the image is left as it is.
        var flares = camera.AddComponent<FlaresPostEffect>();
        flares.material = FlareAssets.CreateMaterial();
        flares._ComputeShaderCleaning = FlareAssets.LoadCompute();
        flares.FlareIntensity = 1;
        flares.FlareOffsetCount = 20;
        flares.OnLayer2Flares = true;
        flares.FlareIntensity2 = 1;
        flares.Enabled = false;
        Flares = flares;

        // Added switched off: its start step (which checks the shader) runs when the key first switches it on.
        var tint = camera.AddComponent<tintComputeScript>();
        tint.shader = ShowcaseShaders.Tint;
        tint.color = TintColors[0].Color;
        tint.Enabled = false;
        Tint = tint;
        var colour = 0;
        return
        [
            new SceneToggle(FlaresKey, "Flares", () => flares.Enabled && flares.Flares, on =>
            {
                flares.Enabled = on;
                flares.Flares = on;
            }),
            new SceneToggle(TintKey, "Tint", () => tint.Enabled, on => tint.Enabled = on),
            new SceneChoice(TintColorKey, "Tint colour", [.. TintColors.Select(c => c.Name)], () => colour, i =>
            {
                colour = i;
                tint.color = TintColors[i].Color;
            }),
        ];
    }
}
