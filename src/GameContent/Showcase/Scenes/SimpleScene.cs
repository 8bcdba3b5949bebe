using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Scenes;

/// <summary>
/// A simple scene: a camera under a sky, one directional light, lit cubes and spheres on a floor, and lamps
/// whose emissive bulbs are the brightest points of the image, for the camera effects to glow around.
/// </summary>
public sealed class SimpleScene : ShowcaseScene
{
    public const string RootName = "SimpleScene";
    public const string CameraName = "Main Camera";

    /// <summary>The bulbs' colours: above 1, so they stay the brightest points also where the image keeps values over 1.</summary>
    public static readonly IReadOnlyList<ColorF> BulbColors = [new(6, 5, 3.4f), new(2.2f, 4.8f, 6), new(6, 2.6f, 4.6f)];

    public override Key Key => Key.Digit3;

    public override string Title => "Simple scene";

    /// <summary>The scene's camera, once built; the effects of this scene go on its object.</summary>
    public Camera? Camera { get; private set; }

    public override IReadOnlyList<SceneToggle> Build()
    {
        var root = new SceneObject(RootName);
        Lighting.Ambient = new ColorF(0.26f, 0.28f, 0.34f);

        var camera = Child(root, CameraName).AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50;
        camera.ClearMode = CameraClear.SkyBox;
        var sky = new Material(Shader.Find("Sky"));
        sky.SetColor("_TopColor", new ColorF(0.09f, 0.13f, 0.27f));
        sky.SetColor("_HorizonColor", new ColorF(0.52f, 0.58f, 0.70f));
        sky.SetColor("_BottomColor", new ColorF(0.16f, 0.16f, 0.18f));
        camera.AddComponent<SkyBox>().Material = sky;
        camera.Transform.Position = new Vector3(0, 2.8f, -8.5f);
        camera.Transform.LookAt(new Vector3(0, 1.0f, 0.8f), Vector3.UnitY);
        Camera = camera;

        var sun = Child(root, "Sun").AddComponent<Light>();
        sun.Color = new ColorF(1, 0.96f, 0.88f);
        sun.Intensity = 0.95f;
        // From the upper left, behind the camera's shoulder, so the faces towards the camera are lit.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));

        var cube = Mesh.Cube();
        var sphere = ShapeMeshes.Sphere();
        Solid(root, "Floor", Mesh.Plane(), new ColorF(0.40f, 0.42f, 0.46f), Vector3.Zero, new Vector3(18, 1, 18));
        Solid(root, "Red Cube", cube, new ColorF(0.85f, 0.24f, 0.20f), new Vector3(-3.1f, 0.6f, 1.2f), new Vector3(1.2f), yaw: 28);
        Solid(root, "Blue Sphere", sphere, new ColorF(0.20f, 0.45f, 0.92f), new Vector3(-1.1f, 0.8f, 0.1f), new Vector3(1.6f));
        Solid(root, "Green Cube", cube, new ColorF(0.30f, 0.74f, 0.36f), new Vector3(1.2f, 0.5f, 1.9f), new Vector3(1.0f), yaw: -18);
        Solid(root, "Gold Sphere", sphere, new ColorF(0.95f, 0.74f, 0.30f), new Vector3(3.1f, 0.7f, 0.5f), new Vector3(1.4f));
        Solid(root, "White Block", cube, new ColorF(0.86f, 0.86f, 0.84f), new Vector3(0.1f, 0.35f, -1.6f), new Vector3(1.6f, 0.7f, 0.6f), yaw: 8);

        Vector3[] lamps = [new(-4.6f, 0, 3.4f), new(0.2f, 0, 4.6f), new(4.7f, 0, 3.2f)];
        var emissive = ShowcaseShaders.Emissive;
        for (var i = 0; i < lamps.Length; i++)
        {
            Solid(root, $"Lamp Post {i + 1}", cube, new ColorF(0.30f, 0.31f, 0.34f), lamps[i] + new Vector3(0, 1.1f, 0), new Vector3(0.16f, 2.2f, 0.16f));
            var bulb = new Material(emissive);
            bulb.SetColor("_EmissionColor", BulbColors[i]);
            Shape(root, $"Lamp Bulb {i + 1}", sphere, bulb, lamps[i] + new Vector3(0, 2.42f, 0), new Vector3(0.44f));
        }
        return [];
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, keepWorldPlace: false);
        return obj;
    }

    private static void Solid(SceneObject root, string name, Mesh mesh, ColorF color, Vector3 position, Vector3 scale, float yaw = 0)
    {
        var material = new Material(Shader.Find("Lit"));
        material.SetColor("_Color", color);
        Shape(root, name, mesh, material, position, scale, yaw);
    }

    private static void Shape(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0)
    {
        var obj = Child(root, name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
