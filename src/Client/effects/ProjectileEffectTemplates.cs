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
    private static readonly Vector4 Hot = new(1f, 0.85f, 0.4f, 1f);
    private static readonly Vector4 Ember = new(1f, 0.35f, 0.1f, 1f);
    private static readonly Vector4 Faded = new(1f, 0.2f, 0.05f, 0f);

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
        var flashSparks = Sparks(flash, count: 16, speed: 4, lifetime: 0.15f, size: 0.35f, cone: 30);
        flashSparks.StartColor = Hot;

        var impact = Child(holder, "Impact");
        var splash = Sparks(impact, count: 40, speed: 6, lifetime: 0.6f, size: 0.25f, cone: 80);
        splash.StartColor = Hot;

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
        trailParticles.RatePerSecond = 80;
        trailParticles.Lifetime = 0.4f;
        trailParticles.StartSpeed = 0.3f;
        trailParticles.StartSize = 0.2f;
        trailParticles.ConeAngle = 180;
        trailParticles.StartColor = Hot;
        trailParticles.ColorOverLife = new ColorRamp(Vector4.One, new Vector4(1, 0.4f, 0.2f, 0));
        trailParticles.SizeOverLife = new LifeRamp(1, 0.2f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.18f;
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
        system.ColorOverLife = new ColorRamp(Vector4.One, new Vector4(1, 0.3f, 0.1f, 0));
        system.SizeOverLife = new LifeRamp(1, 0.3f);
        obj.AddComponent<ParticleBurst>().Count = count;
        return system;
    }
}
