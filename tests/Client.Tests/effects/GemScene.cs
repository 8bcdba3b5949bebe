using System.Numerics;
using DiamondRender;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

/// <summary>
/// The sample scene of the diamond effects: a brilliant-cut gem over a mirror floor in a ring of coloured
/// pillars under a sky, seen by one camera that renders into a texture. The mirror draws the room in its first
/// reflection and the gem, with the gem shader, in its diamond reflection. The gem's environment is
/// captured from its centre without the mirror and the gems. Shared by the drawing tests and the benchmarks.
/// </summary>
internal sealed class GemScene
{
    public const int GemLayer = 8;
    public const int MirrorLayer = 4;

    private GemScene(Camera camera, DiamondRenderer gem, MirrorReflection mirror)
    {
        Camera = camera;
        Gem = gem;
        Mirror = mirror;
    }

    public Camera Camera { get; }

    public DiamondRenderer Gem { get; }

    public MirrorReflection Mirror { get; }

    public RenderTexture Target => Camera.TargetTexture!;

    /// <summary>Builds the scene in the running engine: sets up the gem and captures its environment.</summary>
    public static GemScene Build(int width, int height, int reflectionSize = 1024, int environmentSize = 512)
    {
        var sky = new Material(Shader.Find("Sky"));
        sky.SetColor("_TopColor", new ColorF(0.12f, 0.22f, 0.55f));
        sky.SetColor("_HorizonColor", new ColorF(0.9f, 0.82f, 0.68f));
        sky.SetColor("_BottomColor", new ColorF(0.18f, 0.14f, 0.12f));
        Lighting.SkyBox = sky;
        Lighting.Ambient = new ColorF(0.35f, 0.35f, 0.4f);
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.Forward = new Vector3(-0.4f, -1, 0.6f);
        sun.Intensity = 0.8f;

        // Twelve pillars around the gem, each of its own hue, so what the gem bends is easy to tell apart.
        var lit = Shader.Find("Lit");
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12;
            var pillar = new SceneObject("pillar " + i);
            pillar.Transform.Position = new Vector3(5.5f * MathF.Cos(angle), 1.6f, 5.5f * MathF.Sin(angle));
            pillar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
            pillar.Transform.LocalScale = new Vector3(1.1f, 3.2f, 1.1f);
            pillar.AddComponent<MeshFilter>().Mesh = Mesh.Cube();
            var material = new Material(lit);
            material.SetColor("_Color", Hue(i / 12f));
            pillar.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        // Ground beyond the mirror's edges, so that the gem's environment has a floor below.
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.02f, 0);
        ground.Transform.LocalScale = new Vector3(40, 1, 40);
        ground.AddComponent<MeshFilter>().Mesh = Mesh.Plane();
        var earth = new Material(lit);
        earth.SetColor("_Color", new ColorF(0.3f, 0.32f, 0.4f));
        ground.AddComponent<MeshRenderer>().SharedMaterial = earth;

        var floor = new SceneObject("mirror") { Layer = MirrorLayer };
        floor.Transform.LocalScale = new Vector3(9, 1, 9);
        floor.AddComponent<MeshFilter>().Mesh = Mesh.Plane();
        var gemShader = EffectShaders.Find("gem.shader");
        var surface = new Material(EffectShaders.Find("mirror.shader"));
        surface.SetColor("_Color", new ColorF(0.8f, 0.82f, 0.88f));
        floor.AddComponent<MeshRenderer>().SharedMaterial = surface;
        var mirror = floor.AddComponent<MirrorReflection>();
        mirror._TextureSize = reflectionSize;
        mirror.DiamondShader = gemShader;
        mirror.__ReflectLayers = ~(1 << GemLayer);

        var stone = new SceneObject("gem") { Layer = GemLayer };
        stone.Transform.Position = new Vector3(0, 1.05f, 0);
        stone.Transform.EulerAngles = new Vector3(18, 25, 0);
        stone.AddComponent<MeshFilter>().Mesh = BrilliantCut.Build();
        stone.AddComponent<MeshRenderer>().SharedMaterial = new Material(gemShader);
        var capture = stone.AddComponent<Camera>();
        capture.Enabled = false;
        capture.NearClip = 0.05f;
        capture.LayerMask = ~((1 << MirrorLayer) | (1 << GemLayer));
        var gem = stone.AddComponent<DiamondRenderer>();
        gem.captureEnvironmentSize = environmentSize;
        gem.Setup();
        gem.CaptureEnvironment();

        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(width, height, 24);
        camera.FieldOfView = 40;
        camera.Transform.Position = new Vector3(0, 2.7f, -5.6f);
        camera.Transform.Forward = new Vector3(0, 0.55f, 0) - camera.Transform.Position;
        return new GemScene(camera, gem, mirror);
    }

    /// <summary>A saturated colour of the hue <paramref name="h"/> (0 to 1).</summary>
    public static ColorF Hue(float h)
    {
        float Channel(float offset) => Math.Clamp(MathF.Abs((h * 6 + offset) % 6 - 3) - 1, 0, 1);
        return new ColorF(Channel(0), Channel(4), Channel(2));
    }
}
