using System.Numerics;
using Core.Showcase.Range;
using Gildmere.Client.Effects;
using Gildmere.Engine.Input;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase.Scenes;

/// <summary>
/// A weapon range: two weapons at the front fire where the pointer aims while its left button is held, at
/// plates that hang from a gantry and swing when hit, a plate that shuttles to and fro behind them, and crates on
/// the floor that a hit knocks away; a floor and a back wall stop the rest. One weapon fires projectiles with
/// their flash, trail and impact effects; the other fires particles. Each has a key that switches it; a panel at
/// the bottom counts the projectiles fired, their impacts and the targets hit.
/// </summary>
public sealed class WeaponRangeScene : ShowcaseScene
{
    public const string RootName = "WeaponRange";
    public const string CameraName = "Main Camera";
    public const string ProjectileWeaponName = "Projectile Weapon";
    public const string ParticleWeaponName = "Particle Weapon";
    public const string TallyName = "Range.Tally";
    public const string HelpName = "Range.Help";
    public const Key ProjectileWeaponKey = Key.Q;
    public const Key ParticleWeaponKey = Key.W;

    // Under the showcase's hints (−20): the scene's own panel is the lowest of the screens.
    public const int CanvasSortOrder = -30;

    /// <summary>The names of the targets, for whoever aims at them.</summary>
    public static readonly IReadOnlyList<string> PlateNames = ["Plate Left", "Plate Middle", "Plate Right"];

    public const string ShuttlePlateName = "Plate Shuttle";

    public static readonly IReadOnlyList<string> CrateNames = ["Crate 1", "Crate 2", "Crate 3", "Crate 4"];

    private static readonly Vector4 BoltCore = new(1f, 0.85f, 0.55f, 0.9f);
    private static readonly Vector4 BoltGlow = new(0.35f, 0.7f, 1f, 0.45f);

    public override Key Key => Key.Digit2;

    public override string Title => "Weapon range";

    public Camera? Camera { get; private set; }

    public PFX_ProjectileObjectWeapon? ProjectileWeapon { get; private set; }

    public PFX_ProjectileParticlesWeapon? ParticleWeapon { get; private set; }

    public RangeTally? Tally { get; private set; }

    public override IReadOnlyList<SceneKey> Build()
    {
        var root = new SceneObject(RootName);
        Lighting.Ambient = new ColorF(0.24f, 0.25f, 0.30f);

        var camera = SceneParts.Child(root, CameraName).AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 55;
        ViewFit.Keep(camera);
        camera.ClearMode = CameraClear.SolidColor;
        camera.BackgroundColor = new ColorF(0.03f, 0.035f, 0.06f);
        camera.Transform.Position = new Vector3(0, 2.7f, -10);
        camera.Transform.LookAt(new Vector3(0, 2.0f, 6), Vector3.UnitY);
        Camera = camera;

        var sun = SceneParts.Child(root, "Ceiling Light").AddComponent<Light>();
        sun.Color = new ColorF(1, 0.95f, 0.86f);
        sun.Intensity = 0.9f;
        // From above and behind the shooter: the targets' faces are lit.
        sun.Transform.Forward = Vector3.Normalize(new Vector3(-0.3f, -0.75f, 0.6f));

        var cube = Mesh.Cube();
        var concrete = SceneParts.Lit(new ColorF(0.36f, 0.37f, 0.40f));
        var wallColor = SceneParts.Lit(new ColorF(0.22f, 0.25f, 0.32f));
        var steel = SceneParts.Lit(new ColorF(0.30f, 0.31f, 0.34f));
        SceneParts.Shape(root, "Floor", cube, concrete, new Vector3(0, -0.1f, 3), new Vector3(18, 0.2f, 30), collider: true);
        SceneParts.Shape(root, "Back Wall", cube, wallColor, new Vector3(0, 3.6f, 14), new Vector3(18, 7.2f, 0.8f), collider: true);
        SceneParts.Shape(root, "Left Wall", cube, wallColor, new Vector3(-9, 3.6f, 3), new Vector3(0.6f, 7.2f, 30), collider: true);
        SceneParts.Shape(root, "Right Wall", cube, wallColor, new Vector3(9, 3.6f, 3), new Vector3(0.6f, 7.2f, 30), collider: true);
        SceneParts.Shape(root, "Ceiling", cube, wallColor, new Vector3(0, 7.3f, 3), new Vector3(18, 0.2f, 30), collider: true);
        // Lane lines on the floor and glowing strips along the back wall.
        var line = SceneParts.Lit(new ColorF(0.75f, 0.66f, 0.30f));
        for (var i = -2; i <= 2; i++)
        {
            SceneParts.Shape(root, $"Lane Line {i + 3}", cube, line, new Vector3(i * 3.4f, 0.005f, 4), new Vector3(0.08f, 0.01f, 19));
        }
        var strip = new Material(ShowcaseShaders.Emissive);
        strip.SetColor("_EmissionColor", new ColorF(0.5f, 1.1f, 1.6f));
        SceneParts.Shape(root, "Wall Strip Low", cube, strip, new Vector3(0, 0.7f, 13.58f), new Vector3(17, 0.12f, 0.05f));
        SceneParts.Shape(root, "Wall Strip High", cube, strip, new Vector3(0, 5.6f, 13.58f), new Vector3(17, 0.12f, 0.05f));

        var tally = BuildPanel(root);
        Tally = tally;

        // The gantry: posts and a beam, with three plates hanging from it.
        SceneParts.Shape(root, "Gantry Post Left", cube, steel, new Vector3(-6.3f, 2.3f, 4.5f), new Vector3(0.3f, 4.6f, 0.3f), collider: true);
        SceneParts.Shape(root, "Gantry Post Right", cube, steel, new Vector3(6.3f, 2.3f, 4.5f), new Vector3(0.3f, 4.6f, 0.3f), collider: true);
        SceneParts.Shape(root, "Gantry Beam", cube, steel, new Vector3(0, 4.5f, 4.5f), new Vector3(12.9f, 0.3f, 0.3f), collider: true);
        float[] plates = [-3.8f, 0, 3.8f];
        for (var i = 0; i < plates.Length; i++)
        {
            HangingPlate(root, PlateNames[i], new Vector3(plates[i], 4.35f, 4.5f), chain: 1.1f, tally);
        }

        // The shuttle: a rail further back, a carriage running along it with a plate hanging below.
        // Low enough to pass beneath the front plates as the shooter sees them.
        SceneParts.Shape(root, "Shuttle Rail", cube, steel, new Vector3(0, 2.3f, 10), new Vector3(17.4f, 0.2f, 0.2f));
        var carriage = SceneParts.Child(root, "Shuttle Carriage");
        carriage.Transform.Position = new Vector3(0, 2.15f, 10);
        var motion = carriage.AddComponent<ShuttleMotion>();
        motion.Travel = 6.5f;
        motion.Speed = 2.2f;
        SceneParts.Shape(carriage, "Shuttle Block", cube, steel, Vector3.Zero, new Vector3(0.6f, 0.3f, 0.4f));
        HangingPlate(carriage, ShuttlePlateName, Vector3.Zero, chain: 0.4f, tally);

        // Crates on the floor between the shooter and the gantry.
        var crate = SceneParts.Lit(new ColorF(0.62f, 0.42f, 0.22f));
        float[] crates = [-4.8f, -1.7f, 1.7f, 4.8f];
        for (var i = 0; i < crates.Length; i++)
        {
            var box = SceneParts.Shape(root, CrateNames[i], cube, crate, new Vector3(crates[i], 0.45f, -0.5f + (i % 2) * 0.9f), new Vector3(0.9f), yaw: 12 + i * 23, collider: true);
            box.AddComponent<RigidBody>().Mass = 2;
            box.AddComponent<KnockableCrate>().Tally = tally;
        }

        var templates = ProjectileEffectTemplates.Build();
        templates.Holder.Transform.SetParent(root.Transform, keepWorldPlace: false);
        templates.Projectile.SceneObject.AddComponent<TallyMark>().Tally = tally;
        var impactMark = templates.Impact.AddComponent<TallyMark>();
        impactMark.Tally = tally;
        impactMark.Kind = TallyKind.Impact;

        var projectileWeapon = Weapon(root, ProjectileWeaponName, new Vector3(-2.2f, 1.3f, -5.5f), new ColorF(0.75f, 0.45f, 0.2f)).AddComponent<PFX_ProjectileObjectWeapon>();
        templates.Arm(projectileWeapon);
        projectileWeapon.Speed = 18;
        ProjectileWeapon = projectileWeapon;

        var particleObject = Weapon(root, ParticleWeaponName, new Vector3(2.2f, 1.3f, -5.5f), new ColorF(0.25f, 0.5f, 0.85f));
        var particleWeapon = particleObject.AddComponent<PFX_ProjectileParticlesWeapon>();
        particleWeapon.FireRate = 0.1f;
        particleWeapon.ParticleSystems =
        [
            Bolts(particleObject, "Bolt Glow", BoltGlow, size: 0.6f, speed: 22, cone: 0.5f),
            Bolts(particleObject, "Bolt Core", BoltCore, size: 0.26f, speed: 22, cone: 0.5f),
            Bolts(particleObject, "Muzzle Flash", BoltCore, size: 0.45f, speed: 2, cone: 20, lifetime: 0.1f),
        ];
        ParticleWeapon = particleWeapon;

        return
        [
            new SceneToggle(ProjectileWeaponKey, "Projectile weapon", () => projectileWeapon.Enabled, on => projectileWeapon.Enabled = on),
            new SceneToggle(ParticleWeaponKey, "Particle weapon", () => particleWeapon.Enabled, on => particleWeapon.Enabled = on),
        ];
    }

    // At the bottom left: what to do, and the tally of what the shots did.
    private static RangeTally BuildPanel(SceneObject root)
    {
        var hud = SceneParts.Child(root, "Range.Panel");
        var canvas = hud.AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1920, 1080);
        canvas.SortOrder = CanvasSortOrder;
        var box = HintPanel.Box(hud, "Range.Box", new Vector2(0, 1), new Vector2(24, -24), new Vector2(1040, 108));
        HintPanel.Line(box, HelpName, 0, 26, new Rgba(200, 205, 215)).Text = "Hold the left button: the weapons fire where the pointer aims";
        var label = HintPanel.Line(box, TallyName, 1, 26, new Rgba(245, 222, 160));
        var tally = label.AddComponent<RangeTally>();
        tally.Label = label;
        label.Text = tally.Text;
        return tally;
    }

    // A pivot at a place in its parent, a chain, and the plate with its rings facing the shooter; the plate is the target.
    private static void HangingPlate(SceneObject parent, string name, Vector3 pivotAt, float chain, RangeTally tally)
    {
        var pivot = SceneParts.Child(parent, name + " Pivot");
        pivot.Transform.LocalPosition = pivotAt;
        var cube = Mesh.Cube();
        SceneParts.Shape(pivot, name + " Chain", cube, SceneParts.Lit(new ColorF(0.5f, 0.5f, 0.52f)), new Vector3(0, -chain / 2, 0), new Vector3(0.05f, chain, 0.05f));
        var plate = SceneParts.Shape(pivot, name, cube, SceneParts.Lit(new ColorF(0.92f, 0.90f, 0.86f)), new Vector3(0, -chain - 0.75f, 0), new Vector3(1.5f, 1.5f, 0.35f), collider: true);
        // Rings just in front of the face: red, white, red; drawn only, the plate's box takes the hits.
        SceneParts.Shape(plate, name + " Ring", cube, SceneParts.Lit(new ColorF(0.85f, 0.16f, 0.14f)), new Vector3(0, 0, -0.51f), new Vector3(0.75f, 0.75f, 0.02f));
        SceneParts.Shape(plate, name + " Inner", cube, SceneParts.Lit(new ColorF(0.95f, 0.94f, 0.90f)), new Vector3(0, 0, -0.53f), new Vector3(0.48f, 0.48f, 0.02f));
        SceneParts.Shape(plate, name + " Bull", cube, SceneParts.Lit(new ColorF(0.85f, 0.16f, 0.14f)), new Vector3(0, 0, -0.55f), new Vector3(0.22f, 0.22f, 0.02f));
        plate.AddComponent<SwingingTarget>().Tally = tally;
    }

    // A stand with a turning barrel: the weapon's object turns to aim, and its barrel with it.
    private static SceneObject Weapon(SceneObject root, string name, Vector3 position, ColorF color)
    {
        var cube = Mesh.Cube();
        SceneParts.Shape(root, name + " Stand", cube, SceneParts.Lit(new ColorF(0.2f, 0.21f, 0.24f)), position + new Vector3(0, -0.8f, -0.45f), new Vector3(0.18f, 1.5f, 0.18f));
        var weapon = SceneParts.Child(root, name);
        weapon.Transform.Position = position;
        weapon.Transform.LookAt(new Vector3(position.X * 0.5f, 2, 6), Vector3.UnitY);
        // The muzzle is the weapon's origin, where its shots start: the body lies behind it.
        SceneParts.Shape(weapon, name + " Body", cube, SceneParts.Lit(color), new Vector3(0, 0, -0.45f), new Vector3(0.28f, 0.3f, 0.7f));
        SceneParts.Shape(weapon, name + " Barrel", cube, SceneParts.Lit(new ColorF(0.15f, 0.15f, 0.17f)), new Vector3(0, 0.02f, -0.05f), new Vector3(0.12f, 0.12f, 0.3f));
        return weapon;
    }

    // One of the particle weapon's systems: it emits only when the weapon fires, straight ahead from the muzzle.
    private static ParticleSystem Bolts(SceneObject weapon, string name, Vector4 color, float size, float speed, float cone, float lifetime = 1.2f)
    {
        var system = SceneParts.Child(weapon, name).AddComponent<ParticleSystem>();
        system.SimulationSpace = SimulationSpace.World;
        system.Blending = ParticleBlending.Additive;
        system.EmissionEnabled = false;
        system.StartSpeed = speed;
        system.StartSize = size;
        system.ConeAngle = cone;
        system.Lifetime = lifetime;
        system.MaxParticles = 200;
        system.StartColor = color;
        system.ColorOverLife = new ColorRamp(Vector4.One, new Vector4(1, 0.8f, 0.8f, 0.5f));
        return system;
    }
}
