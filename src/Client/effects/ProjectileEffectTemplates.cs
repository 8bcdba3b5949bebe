using System.Numerics;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// The muzzle flash, projectile and impact templates of the projectile weapons, made of particle systems and
/// trails. They hang under one inactive holder, so that they never run themselves; a copy made at a position
/// lands at the top of the hierarchy and runs.
/// </summary>
public sealed class ProjectileEffectTemplates
{
    // Additive colours: the alpha weighs what each particle adds, so overlaps glow instead of turning white at once.
    private static readonly Vector4 Spark = new(1f, 0.7f, 0.3f, 0.55f);
    private static readonly Vector4 Ember = new(1f, 0.45f, 0.12f, 0.85f);
    private static readonly Vector4 Faded = new(1f, 0.2f, 0.05f, 0f);
    private static readonly Vector4 Cooling = new(1f, 0.35f, 0.15f, 0f);

    private ProjectileEffectTemplates(SceneObject holder, SceneObject flash, PFX_ProjectileObject projectile, SceneObject impact)
    {
        Holder = holder;
        Flash = flash;
        Projectile = projectile;
        Impact = impact;
    }

    /// <summary>The inactive object the templates hang under.</summary>
    public SceneObject Holder { get; }

    public SceneObject Flash { get; }

    public PFX_ProjectileObject Projectile { get; }

    public SceneObject Impact { get; }

    public static ProjectileEffectTemplates Build()
    {
        var holder = new SceneObject("Projectile effect templates");
        holder.SetActive(false);

        var flash = Child(holder, "Flash");
        Sparks(flash, count: 10, speed: 3, lifetime: 0.12f, size: 0.2f, cone: 25);

        // A copy is made without rotation: the splash goes every way, and the wall hides what goes into it.
        var impact = Child(holder, "Impact");
        Sparks(impact, count: 48, speed: 3.5f, lifetime: 0.5f, size: 0.16f, cone: 180);

        var projectileObject = Child(holder, "Projectile");
        // The pointer's ray passes over flying projectiles, so a weapon never aims at its own shots.
        projectileObject.Layer = PhysicsWorld.IgnoreRaysLayer;
        projectileObject.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = projectileObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var projectile = projectileObject.AddComponent<PFX_ProjectileObject>();

        var trailObject = Child(projectileObject, "Trail");
        var trailParticles = trailObject.AddComponent<ParticleSystem>();
        trailParticles.SimulationSpace = SimulationSpace.World;
        trailParticles.Blending = ParticleBlending.Additive;
        trailParticles.RatePerSecond = 90;
        trailParticles.Lifetime = 0.2f;
        trailParticles.StartSpeed = 0.4f;
        trailParticles.StartSize = 0.16f;
        trailParticles.ConeAngle = 180;
        trailParticles.StartColor = Spark;
        trailParticles.ColorOverLife = new ColorRamp(Vector4.One, Cooling);
        trailParticles.SizeOverLife = new LifeRamp(1, 0.3f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.12f;
        trail.StartWidth = 0.1f;
        trail.EndWidth = 0;
        trail.StartColor = Ember;
        trail.EndColor = Faded;
        trail.MinVertexDistance = 0.05f;
        trail.Blending = ParticleBlending.Additive;
        projectile.FXToDeatch = trailParticles;

        return new ProjectileEffectTemplates(holder, flash, projectile, impact);
    }

    /// <summary>Gives <paramref name="weapon"/> these templates as its flash, projectile and impact.</summary>
    public void Arm(PFX_ProjectileObjectWeapon weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        weapon.FlashFX = Flash;
        weapon.ProjectileFX = Projectile;
        weapon.ImpactFX = Impact;
    }

    // Parented before any component is added: under the inactive holder, none of them runs.
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        return child;
    }

    private static ParticleSystem Sparks(SceneObject obj, int count, float speed, float lifetime, float size, float cone)
    {
        var system = obj.AddComponent<ParticleSystem>();
        system.SimulationSpace = SimulationSpace.World;
        system.Blending = ParticleBlending.Additive;
        system.EmissionEnabled = false;
        system.StartSpeed = speed;
        system.Lifetime = lifetime;
        system.StartSize = size;
        system.ConeAngle = cone;
        system.StartColor = Spark;
        system.ColorOverLife = new ColorRamp(Vector4.One, Cooling);
        system.SizeOverLife = new LifeRamp(1, 0.3f);
        obj.AddComponent<ParticleBurst>().Count = count;
        return system;
    }
}
