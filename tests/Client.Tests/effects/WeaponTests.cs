/*
 * Checks the two projectile weapons by stepping a scene and counting what appears in it. Weapon
 * builds the scene, a main camera, a wall and an armed weapon, and the tests move the pointer
 * between wall and sky, press or release the button and step frames of 0.02 s. The weapon handles
 * pointer and button only while the pointer's ray meets a surface, so its timer, aim and view of
 * the button stand still over the sky. Most expected numbers follow from that timer: a shot needs
 * 0.15 s, which is 8 frames.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class WeaponTests
{
    // The main camera at z = −10 looks along +z at a small wall at z = 20: the screen's centre is over it, its corner over the sky.
    private static readonly Vector2 OverWall = new(640, 360);
    private static readonly Vector2 OverSky = new(10, 10);
    /// <summary>
    /// Off the camera's axis on purpose: from a place on the z axis, the aim at the wall's centre
    /// would be the unturned rotation and no turn could be seen.
    /// </summary>
    private static readonly Vector3 WeaponPlace = new(2, -1, 0);

    /// <summary>
    /// Seven frames make 0.14 s and eight make 0.16, the first time past 0.15. Time over a surface
    /// counts without the button, so after 6 frames (0.12 s) the second held frame fires. A shot
    /// sets the timer back to zero and carries nothing over: after 10 idle frames the first shot
    /// comes at 0.22 s, yet the next is still 8 frames later.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 8, 16, 24, 32, 40 })]
    [InlineData(10, 0, new[] { 1, 9, 17, 25, 33 })]
    [InlineData(7, 0, new[] { 1, 9, 17, 25, 33 })]
    [InlineData(6, 0, new[] { 2, 10, 18, 26, 34 })]
    [InlineData(0, 10, new[] { 8, 16, 24, 32, 40 })]
    public void Held_over_a_surface_at_50_fps_it_fires_every_8th_frame_counting_the_time_only_over_surfaces(int framesOverWall, int framesOverSky, int[] shotFrames)
    {
        using var bed = new EffectsBed();
        var weapon = Weapon(ProjectileEffectTemplates.Build());
        bed.Pointer(OverWall);
        bed.Step(framesOverWall);
        bed.Pointer(OverSky);
        bed.Step(framesOverSky);
        Assert.Equal(0, Count(bed, "Flash"));

        bed.Pointer(OverWall);
        bed.Button(true);
        var shots = new List<int>();
        for (var frame = 1; frame <= 40; frame++)
        {
            // A shot is recognised by the flash count growing during the step, so a flash that
            // vanished in the same frame would hide it.
            var before = Count(bed, "Flash");
            bed.Step();
            if (Count(bed, "Flash") > before)
            {
                shots.Add(frame);
            }
        }

        Assert.Equal(shotFrames, shots);
        Assert.Equal(shotFrames.Length, Count(bed, "Projectile"));
        // The frame numbers above rest on this interval, so a changed default shows up here by
        // name.
        Assert.Equal(0.15f, weapon.FireRate);
    }

    [Fact]
    public void Over_the_sky_it_neither_turns_nor_fires_and_does_not_see_a_release_there()
    {
        using var bed = new EffectsBed();
        var weapon = Weapon(ProjectileEffectTemplates.Build());
        var start = weapon.Transform.Rotation;
        bed.Pointer(OverSky);
        bed.Button(true);
        bed.Step(20);
        Assert.Equal(start, weapon.Transform.Rotation);
        Assert.Equal(0, Count(bed, "Projectile"));

        // Down over the sky went unseen: back over the wall with the button still held, nothing fires.
        bed.Pointer(OverWall);
        // These frames bring the timer to 0.2 s, so time is not what holds the shot back; the
        // unseen press is.
        bed.Step(10);
        Assert.Equal(0, Count(bed, "Projectile"));
        var aim = weapon.Transform.Rotation;
        Assert.NotEqual(start, aim);

        // The release needs a step of its own over the wall, so that the button going down
        // afterwards counts as a new press.
        bed.Button(false);
        bed.Step();
        bed.Button(true);
        // The timer is already full, so the first of these frames fires. The other seven reach
        // 0.14 s, just short of a second shot.
        bed.Step(8);
        Assert.Equal(1, Count(bed, "Projectile"));

        // A release over the sky goes unseen too: firing goes on once the pointer is back over the wall.
        bed.Pointer(OverSky);
        bed.Button(false);
        bed.Step(10);
        Assert.Equal(1, Count(bed, "Projectile"));
        Assert.Equal(aim, weapon.Transform.Rotation);
        bed.Pointer(OverWall);
        // The timer still holds 0.14 s from before the sky, so the first frame fires and the
        // remaining seven bring it to 0.14 s again.
        bed.Step(8);
        Assert.Equal(2, Count(bed, "Projectile"));

        // A press and a release over the wall are both seen: the release ends the firing.
        bed.Button(true);
        bed.Step();
        Assert.Equal(3, Count(bed, "Projectile"));
        bed.Button(false);
        // Twenty frames would be enough for two more shots if the release had been missed.
        bed.Step(20);
        Assert.Equal(3, Count(bed, "Projectile"));
    }

    [Fact]
    public void It_aims_at_the_point_under_the_pointer_with_the_worlds_up_past_its_own_projectiles()
    {
        using var bed = new EffectsBed();
        var templates = ProjectileEffectTemplates.Build();
        var weapon = Weapon(templates);
        var shot = SceneObject.Instantiate(templates.Projectile, new Vector3(0, 0, 5), Quaternion.Identity);
        // The shot stays between the camera and the wall, right on the pointer's ray. An aim that
        // stopped at it would point at about z = 5 and not at the wall.
        shot.Speed = 0;
        bed.Pointer(OverWall);

        bed.Step();

        // The wall's near face is at z = 19.5; the centre's ray meets it straight ahead of the camera.
        var expected = Vector3.Normalize(new Vector3(0, 0, 19.5f) - WeaponPlace);
        // The direction is (0, 0, 19.5) - (2, -1, 0) = (-2, 1, 19.5), normalized.
        Assert.True(Vector3.Distance(expected, weapon.Transform.Forward) < 1e-4f, $"forward {weapon.Transform.Forward}");
        Assert.True(MathF.Abs(weapon.Transform.Right.Y) < 1e-5f, "no roll: the right axis stays level");
    }

    [Fact]
    public void A_shot_copies_the_weapons_place_settings_and_scale_and_multiplies_the_active_trails_by_its_x_scale()
    {
        using var bed = new EffectsBed();
        var templates = ProjectileEffectTemplates.Build();
        var templateTrail = templates.Projectile.GetComponentInChildren<TrailRenderer>(includeInactive: true)!;
        templateTrail.WidthMultiplier = 1.5f;
        // An inactive second trail with the same width shows that just the active ones are
        // multiplied: 1.5 * 2 = 3 against an unchanged 1.5.
        var spare = new SceneObject("Spare trail");
        spare.Transform.SetParent(templates.Projectile.Transform, keepWorldPlace: false);
        spare.SetActive(false);
        spare.AddComponent<TrailRenderer>().WidthMultiplier = 1.5f;
        var weapon = Weapon(templates);
        weapon.Transform.LocalScale = new Vector3(2, 2, 2);
        weapon.Speed = 9;
        weapon.ImpactOffset = 0.4f;
        weapon.ImpactFXDestroyDelay = 0.7f;
        bed.Pointer(OverWall);
        bed.Button(true);

        // The eighth frame fires the first shot, so there is exactly one copy of each to examine.
        bed.Step(8);

        var projectile = Assert.Single(Copies(bed, "Projectile")).GetComponent<PFX_ProjectileObject>()!;
        var flash = Assert.Single(Copies(bed, "Flash"));
        Assert.Equal(new Vector3(2, 2, 2), projectile.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), flash.Transform.LocalScale);
        Assert.Equal(weapon.Transform.Rotation, flash.Transform.Rotation);
        Assert.True(Vector3.Distance(weapon.Transform.Forward, projectile.Transform.Forward) < 1e-5f);
        Assert.Equal((9f, 0.4f, 0.7f), (projectile.Speed, projectile.ImpactOffset, projectile.ImpactFXDestroyDelay));
        Assert.Same(templates.Impact, projectile.ImpactFX);
        var trails = projectile.SceneObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true).ToList();
        Assert.Equal([3f, 1.5f], trails.Select(t => t.WidthMultiplier));
        // The template has to stay as it was. If the width were multiplied there, successive shots
        // would grow from 3 to 6 and on.
        Assert.Equal(1.5f, templateTrail.WidthMultiplier);
        Assert.Equal(Vector3.One, templates.Projectile.Transform.LocalScale);
    }

    [Fact]
    public void A_shot_that_hits_nothing_and_its_flash_are_destroyed_after_their_delays()
    {
        using var bed = new EffectsBed();
        var weapon = Weapon(ProjectileEffectTemplates.Build());
        weapon.DestroyDelay = 0.5f;
        weapon.FlashFXDestroyDelay = 0.2f;
        // Without speed the projectile never reaches the wall, so the delay alone can remove it.
        weapon.Speed = 0;
        bed.Pointer(OverWall);
        bed.Button(true);
        bed.Step(8);
        bed.Button(false);
        Assert.Equal((1, 1), (Count(bed, "Projectile"), Count(bed, "Flash")));

        // Nine frames after the shot are 0.18 s, within the flash's 0.2 s. Two more make 0.22 s
        // and end the flash; another 15 make 0.52 s, past the projectile's 0.5 s.
        bed.Step(9);
        Assert.Equal((1, 1), (Count(bed, "Projectile"), Count(bed, "Flash")));
        bed.Step(2);
        Assert.Equal((1, 0), (Count(bed, "Projectile"), Count(bed, "Flash")));
        bed.Step(15);
        Assert.Equal(0, Count(bed, "Projectile"));
    }

    [Fact]
    public void A_weapon_without_templates_still_aims_and_fires_nothing()
    {
        using var bed = new EffectsBed();
        // The scene is built by hand because Weapon would arm the weapon with templates.
        EffectsBed.MainCamera(new Vector3(0, 0, -10));
        Wall();
        var weapon = new SceneObject("Weapon").AddComponent<PFX_ProjectileObjectWeapon>();
        weapon.Transform.Position = WeaponPlace;
        bed.Pointer(OverWall);
        bed.Button(true);

        // Twenty frames bring two shots due, so the missing templates are really met when firing.
        bed.Step(20);

        Assert.NotEqual(Quaternion.Identity, weapon.Transform.Rotation);
        Assert.Empty(bed.Entries);
    }

    [Fact]
    public void The_particle_weapon_emits_one_particle_from_each_system_per_shot()
    {
        using var bed = new EffectsBed();
        EffectsBed.MainCamera(new Vector3(0, 0, -10));
        Wall();
        var weapon = new SceneObject("Particle weapon").AddComponent<PFX_ProjectileParticlesWeapon>();
        // The null in the middle has to be skipped without ending the loop, or B would emit
        // nothing.
        var systems = new[] { Quiet(weapon.SceneObject, "A"), null, Quiet(weapon.SceneObject, "B") };
        weapon.ParticleSystems = systems;
        var empty = new SceneObject("Empty weapon").AddComponent<PFX_ProjectileParticlesWeapon>();
        // An empty array and one never set go through the same shots, and neither may log a fault.
        empty.ParticleSystems = [];
        new SceneObject("Bare weapon").AddComponent<PFX_ProjectileParticlesWeapon>();
        bed.Pointer(OverWall);
        bed.Button(true);

        bed.Step(7);
        Assert.Equal([0, 0], [systems[0]!.ParticleCount, systems[2]!.ParticleCount]);
        // Together with the 7 frames before, this makes 24 and so shots at frames 8, 16 and 24,
        // each adding one particle per system.
        bed.Step(17);

        Assert.Equal([3, 3], [systems[0]!.ParticleCount, systems[2]!.ParticleCount]);
        Assert.Empty(bed.Entries);
    }

    private static PFX_ProjectileObjectWeapon Weapon(ProjectileEffectTemplates templates)
    {
        EffectsBed.MainCamera(new Vector3(0, 0, -10));
        Wall();
        var weapon = new SceneObject("Weapon").AddComponent<PFX_ProjectileObjectWeapon>();
        weapon.Transform.Position = WeaponPlace;
        templates.Arm(weapon);
        return weapon;
    }

    /// <summary>
    /// The box reaches 2 units to each side of the z axis and from z = 19.5 to 20.5, so the
    /// centre's ray hits it and the corner's passes by.
    /// </summary>
    private static void Wall()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
    }

    /// <summary>
    /// Its own emission is off, so the particle count shows nothing but what the weapon emitted.
    /// </summary>
    private static ParticleSystem Quiet(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        var system = obj.AddComponent<ParticleSystem>();
        system.EmissionEnabled = false;
        return system;
    }

    /// <summary>
    /// Finds copies by the template's name, which they keep, and takes only objects without a
    /// parent. The query is lazy and looks at the world anew each time it is enumerated.
    /// </summary>
    private static IEnumerable<SceneObject> Copies(EffectsBed bed, string name) =>
        bed.Host.Context.World.Objects.Where(o => o.Name == name && o.Transform.Parent == null);

    private static int Count(EffectsBed bed, string name) => Copies(bed, name).Count();
}
