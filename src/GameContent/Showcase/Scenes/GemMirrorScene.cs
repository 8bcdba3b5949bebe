using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Showcase.Gems;
using DiamondRender;
using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase.Scenes;

/// <summary>
/// Cut gems on a mirror in a ring of coloured pillars and glowing lamps, under the tonemapping render feature with
/// flares on both layers. The view orbits by itself and turns when dragged; a gem can be dragged about and set
/// spinning. A close-up camera keeps looking at the middle gem and renders into the offscreen target published
/// as "RenderTexDiamond", which a panel in the view's corner shows.
/// </summary>
public sealed class GemMirrorScene : ShowcaseScene
{
    public const string RootName = "GemMirrorScene";
    public const string RigName = "Camera Rig";
    public const string CameraName = "Main Camera";
    public const string CloseUpName = "Close-up Camera";
    public const string PanelName = "RenderTexDiamond Panel";

    public const Key FlaresKey = Key.F;
    public const Key FlaresLayer2Key = Key.L;
    public const Key TonemapKey = Key.M;

    /// <summary>The gems' layer: the mirror's scene reflection leaves them to its diamond reflection.</summary>
    public const int GemLayer = 8;

    /// <summary>The panel's layer, seen by the main camera only: no reflection or capture shows it, nor the camera it shows.</summary>
    public const int PanelLayer = 9;

    // By convention the mirrors' layer, which reflections never draw.
    private const int MirrorLayer = 4;

    /// <summary>The gems by name, with their body colour, place and size (the girdle's radius).</summary>
    public static readonly IReadOnlyList<(string Name, ColorF Color, Vector3 Position, float Size)> GemSpecs =
    [
        ("Gem 1", new ColorF(1, 1, 1), new Vector3(0, 1.15f, 0), 1.0f),
        ("Gem 2", new ColorF(1, 0.42f, 0.58f), new Vector3(-2.3f, 0.8f, 1.1f), 0.62f),
        ("Gem 3", new ColorF(0.42f, 0.62f, 1), new Vector3(2.3f, 0.8f, 1.1f), 0.62f),
    ];

    /// <summary>The lamps' bulb colours, above 1 in every channel: the brightest points of the image, for the flares.</summary>
    public static readonly IReadOnlyList<ColorF> BulbColors = [new(6, 5, 3.4f), new(2.2f, 4.8f, 6), new(6, 2.6f, 4.6f), new(3, 6, 3), new(6, 4, 2)];

    // The render feature lives with the engine's pipeline, as one held by the renderer's settings would: each opening
    // of the scene adds the same one again, which re-makes its pass and keeps its flare layers.
    private static readonly ConditionalWeakTable<EngineContext, TonemapKel> s_tonemap = new();

    public override Key Key => Key.Digit1;

    public override string Title => "Gems on a mirror";

    /// <summary>The main camera, once built: it orbits with its rig.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The tonemapping render feature, added to the pipeline while the scene is open.</summary>
    public TonemapKel? Tonemap { get; private set; }

    /// <summary>The close-up camera's offscreen target, published as "RenderTexDiamond".</summary>
    public RenderingTexture? CloseUp { get; private set; }

    public IReadOnlyList<DiamondRenderer> Gems { get; private set; } = [];

    public override IReadOnlyList<SceneKey> Build()
    {
        var root = new SceneObject(RootName);
        var sky = SceneParts.Sky(new ColorF(0.05f, 0.07f, 0.18f), new ColorF(0.42f, 0.36f, 0.48f), new ColorF(0.10f, 0.09f, 0.12f));
        // For every camera: the view, the close-up, the mirror's reflections and the gems' captures.
        Lighting.SkyBox = sky;
        Lighting.Ambient = new ColorF(0.30f, 0.30f, 0.36f);
        var sun = SceneParts.Child(root, "Sun").AddComponent<Light>();
        sun.Color = new ColorF(1, 0.95f, 0.86f);
        sun.Intensity = 0.85f;
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.4f, -1, 0.6f));

        Surroundings(root);
        var textures = root.AddComponent<GemSceneTextures>();
        Mirror(root);
        Gems = [.. GemSpecs.Select(spec => Gem(root, spec.Name, spec.Color, spec.Position, spec.Size))];
        textures.Gems.AddRange(Gems);

        var camera = OrbitCamera(root);
        CloseUp = CloseUpCamera(root, Gems[0].SceneObject);
        textures.CloseUp = CloseUp;
        Panel(root, camera, CloseUp);

        var tonemap = s_tonemap.GetValue(EngineContext.Current, static _ => new TonemapKel
        {
            Name = "TonemapKel",
            Material_ = FlareAssets.CreateMaterial(),
            _ComputeShaderCleaning = FlareAssets.LoadCompute(),
        });
        // Both layers on, and softer than the feature's defaults: this room has many bulbs and sparkles.
        tonemap.Flares = true;
        tonemap.FlareIntensity = 1;
        tonemap.FlareOffsetCount = 20;
        tonemap.OnLayer2Flares = true;
        tonemap.FlareIntensity2 = 1;
        tonemap.IsActive = true;
        // The showcase takes it out again when another scene opens.
        Gpu.Pipeline.Add(tonemap);
        Tonemap = tonemap;
        return
        [
            new SceneToggle(FlaresKey, "Flares", () => tonemap.Flares, on => tonemap.Flares = on),
            new SceneToggle(FlaresLayer2Key, "Flares layer 2", () => tonemap.OnLayer2Flares, on => tonemap.OnLayer2Flares = on),
            new SceneToggle(TonemapKey, "Tonemapping", () => tonemap.IsActive, on => tonemap.IsActive = on),
        ];
    }

    // Ground beyond the mirror, a ring of pillars each of its own hue (what the gems bend is easy to tell apart) and
    // lamps between them whose bulbs the flares glow around, in the view and in the mirror.
    private static void Surroundings(SceneObject root)
    {
        SceneParts.Shape(root, "Ground", Mesh.Plane(), SceneParts.Lit(new ColorF(0.22f, 0.23f, 0.30f)), new Vector3(0, -0.02f, 0), new Vector3(40, 1, 40));
        var cube = Mesh.Cube();
        const int pillars = 10;
        for (var i = 0; i < pillars; i++)
        {
            var angle = i * MathF.Tau / pillars;
            var pillar = SceneParts.Shape(root, $"Pillar {i + 1}", cube, SceneParts.Lit(Hue(i / (float)pillars)),
                new Vector3(11.5f * MathF.Cos(angle), 2.0f, 11.5f * MathF.Sin(angle)), new Vector3(1.6f, 4.0f, 1.6f));
            pillar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        }
        var sphere = ShapeMeshes.Sphere();
        var post = SceneParts.Lit(new ColorF(0.28f, 0.29f, 0.32f));
        for (var i = 0; i < BulbColors.Count; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / BulbColors.Count + 0.3f;
            var foot = new Vector3(8.4f * MathF.Cos(angle), 0, 8.4f * MathF.Sin(angle));
            SceneParts.Shape(root, $"Lamp Post {i + 1}", cube, post, foot + new Vector3(0, 0.75f, 0), new Vector3(0.12f, 1.5f, 0.12f));
            var bulb = new Material(ShowcaseShaders.Emissive);
            bulb.SetColor("_EmissionColor", BulbColors[i]);
            SceneParts.Shape(root, $"Lamp Bulb {i + 1}", sphere, bulb, foot + new Vector3(0, 1.62f, 0), new Vector3(0.3f));
        }
    }

    private static void Mirror(SceneObject root)
    {
        var surface = new Material(EffectShaders.Find("mirror.shader"));
        surface.SetColor("_Color", new ColorF(0.82f, 0.84f, 0.9f));
        var floor = SceneParts.Shape(root, "Mirror", Mesh.Plane(), surface, Vector3.Zero, new Vector3(8, 1, 8));
        floor.Layer = MirrorLayer;
        var mirror = floor.AddComponent<MirrorReflection>();
        mirror.DiamondShader = EffectShaders.Find("gem.shader");
        // The gems come from the diamond reflection, drawn with the gem shader; the panel belongs to the view alone.
        mirror.__ReflectLayers = ~((1 << GemLayer) | (1 << PanelLayer));
        mirror.__ReflectDiamondLayers = ~(1 << PanelLayer);
    }

    // A gem a player can pick up, drag and spin: no gravity, so it stays where it is let go. Its plane table is made
    // and its surroundings captured here, where a stored scene would bring both from the editor.
    private static DiamondRenderer Gem(SceneObject root, string name, ColorF color, Vector3 position, float size)
    {
        var stone = SceneParts.Child(root, name);
        stone.Layer = GemLayer;
        stone.Transform.Position = position;
        stone.Transform.EulerAngles = new Vector3(14, 25, 0);
        stone.Transform.LocalScale = new Vector3(size);
        stone.AddComponent<MeshFilter>().Mesh = BrilliantCut.Build();
        stone.AddComponent<MeshRenderer>().SharedMaterial = new Material(EffectShaders.Find("gem.shader"));
        // The capture camera sees the room from the gem's centre, without the mirror, the gems and the panel.
        var capture = stone.AddComponent<Camera>();
        capture.Enabled = false;
        capture.NearClip = 0.05f;
        capture.LayerMask = ~((1 << MirrorLayer) | (1 << GemLayer) | (1 << PanelLayer));
        var gem = stone.AddComponent<DiamondRenderer>();
        gem.color = color;
        // Two bounces inside already scatter the room into many colours; the shader traces every pixel of a gem in
        // the view and the close-up, and each further bounce adds to that.
        gem.MaxReflection = 2;
        gem.captureEnvironmentSize = 256;
        gem.Setup();
        gem.CaptureEnvironment();
        stone.AddComponent<SphereCollider>().Radius = 1;
        stone.AddComponent<RigidBody>().UseGravity = false;
        stone.AddComponent<MoveDiamonds>();
        return gem;
    }

    // The rig turns about the mirror's centre (the orbit), carrying the camera that looks down at the gems.
    private Camera OrbitCamera(SceneObject root)
    {
        var rig = SceneParts.Child(root, RigName);
        var pause = rig.AddComponent<OrbitPause>();
        var orbit = rig.AddComponent<RotationCamera>();
        pause.Orbit = orbit;
        var camera = SceneParts.Child(rig, CameraName).AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 45;
        ViewFit.Keep(camera);
        camera.NearClip = 0.2f;
        camera.Transform.LocalPosition = new Vector3(0, 3.0f, -7.2f);
        camera.Transform.LookAt(new Vector3(0, 0.7f, 0.6f), Vector3.UnitY);
        Camera = camera;
        return camera;
    }

    // A camera beside the gems that keeps looking at the middle one; its image goes into "RenderTexDiamond".
    private static RenderingTexture CloseUpCamera(SceneObject root, SceneObject target)
    {
        var obj = SceneParts.Child(root, CloseUpName);
        obj.Transform.Position = new Vector3(3.0f, 2.1f, -3.4f);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 30;
        // Not the mirror: seen by this camera too, it would render both its reflections once more every frame.
        camera.LayerMask = ~((1 << PanelLayer) | (1 << MirrorLayer));
        // Its picture is a part of the view, which the render feature then works on as a whole.
        camera.RunsRenderFeatures = false;
        obj.AddComponent<TargetCam>().target = target;
        var closeUp = obj.AddComponent<RenderingTexture>();
        closeUp.Cam = camera;
        closeUp.ScaleRender = 0.3f;
        return closeUp;
    }

    // The panel that shows "RenderTexDiamond" in the view's lower right corner, with its caption and the scene's
    // pointer hints on a canvas of the scene's own (under the showcase's hints and the device's ad screen).
    private static void Panel(SceneObject root, Camera camera, RenderingTexture closeUp)
    {
        var screen = new Material(ShowcaseShaders.Screen);
        screen.SetColor("_FrameColor", new ColorF(0.85f, 0.78f, 0.55f));
        screen.SetVector("_FrameWidth", new Vector4(0.008f, 0.014f, 0, 0));
        var panel = SceneParts.Shape(camera.SceneObject, PanelName, ShapeMeshes.Quad(), screen, Vector3.Zero, Vector3.One);
        panel.Layer = PanelLayer;
        var place = panel.AddComponent<ViewPanel>();
        place.View = camera;
        place.Source = closeUp;
        place.Place();
        panel.GetComponent<MeshRenderer>()!.Enabled = false;

        var ui = SceneParts.Child(root, "Gem Scene UI");
        var canvas = ui.AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1920, 1080);
        canvas.SortOrder = HintPanel.CanvasSortOrder - 10;
        var area = place.Area;
        // The caption sits on the panel's top edge, as wide as the panel on any screen.
        var caption = Caption(ui, "Panel Caption", "RenderTexDiamond: the close-up camera", new Vector2(area.X, area.Y), new Vector2(0, 1), new Vector2(0, 44));
        caption.Rect.AnchorMax = new Vector2(area.X + area.Width, area.Y);
        Caption(ui, "Pointer Hints", "Drag: turn the view   Drag a gem: move it   Press a gem: spin it", new Vector2(0.0125f, 0.98f), new Vector2(0, 1), new Vector2(1040, 44));
    }

    private static Panel Caption(SceneObject ui, string name, string text, Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        var box = UiElement.CreateChild<Panel>(ui, name, Vector2.Zero, size);
        box.Rect.AnchorAt(anchor);
        box.Rect.Pivot = pivot;
        box.Color = new Rgba(10, 14, 24, 190);
        box.CatchesPointer = false;
        var label = UiElement.CreateChild<TextLabel>(box.SceneObject, name + ".Text", Vector2.Zero, Vector2.Zero);
        label.Rect.Stretch();
        label.Text = text;
        label.FontSize = 24;
        label.Color = new Rgba(245, 222, 160);
        label.Wrap = false;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return box;
    }

    // A strong colour of the hue h (0 to 1) that stays below the flares' threshold however it is lit, so that only
    // the bulbs and the gems' sparkles glow.
    private static ColorF Hue(float h)
    {
        float Channel(float offset) => Math.Clamp(MathF.Abs((h * 6 + offset) % 6 - 3) - 1, 0, 1);
        return new ColorF(0.12f + 0.6f * Channel(0), 0.12f + 0.6f * Channel(4), 0.12f + 0.6f * Channel(2));
    }
}
