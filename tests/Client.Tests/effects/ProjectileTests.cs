/*
 * Fires single projectiles straight ahead at boxes and checks where they stop and what they leave
 * behind. Fire copies the template, so a setting made on the template must come before it, while
 * one made on the returned projectile affects that copy alone. The bed then steps the physics, and
 * spawned effects are found in its world by name. A destroyed object converts to false, which is
 * how the tests ask whether a projectile or an effect still lives.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class ProjectileTests
{
    /// <summary>
    /// The name is matched anywhere within it and with regard to case: "EnemyProjectiles" lets the
    /// projectile through, "projectile" stops it. The box's near face is at z = 2.75 and a step
    /// covers 0.3, so the box is reached after about nine of the 20 steps.
    /// </summary>
    [Theory]
    [InlineData("Projectile", true)]
    [InlineData("EnemyProjectiles", true)]
    [InlineData("projectile", false)]
    [InlineData("PROJECTILE", false)]
    [InlineData("Wall", false)]
    public void It_flies_through_objects_whose_name_holds_Projectile_and_stops_at_anything_else(string name, bool fliesOn)
    {
        using var bed = new EffectsBed();
        var templates = ProjectileEffectTemplates.Build();
        templates.Projectile.ImpactFX = templates.Impact;
        Box(name, new Vector3(0, 0, 3));
        var projectile = Fire(templates, Vector3.Zero);

        bed.Step(20);

        if (fliesOn)
        {
            Assert.True(projectile, "the projectile is still flying");
            // 20 physics steps of 0.02 s at 15 units a second.
            Assert.Equal(6, projectile.Transform.Position.Z, 1e-3f);
            Assert.Equal(0, Copies(bed, "Impact"));
        }
        else
        {
            Assert.False(projectile, "the projectile destroyed itself");
            Assert.Equal(1, Copies(bed, "Impact"));
        }
    }

    [Fact]
    public void An_impact_leaves_the_effect_off_the_surface_and_the_stopped_trail_behind_for_their_delay()
    {
        using var bed = new EffectsBed();
        var templates = ProjectileEffectTemplates.Build();
        // Off the centre of the box's face but still on it, so the impact's position must come
        // from the flight path and not from the box.
        var projectile = Fire(templates, new Vector3(0.5f, 0.25f, 0));
        projectile.ImpactFX = templates.Impact;
        // The face at 2.75 less 0.4 along the normal gives the z of 2.35 expected below.
        projectile.ImpactOffset = 0.4f;
        projectile.ImpactFXDestroyDelay = 0.3f;
        projectile.Transform.LocalScale = new Vector3(2, 2, 2);
        Box("Wall", new Vector3(0, 0, 3));
        var trail = projectile.FXToDeatch!;
        // Copying the projectile copies its trail too and points the field at the copy. Otherwise
        // the hit would detach and destroy the template's trail.
        Assert.NotSame(templates.Projectile.FXToDeatch, trail);
        // A second system below the trail shows that the stop reaches children as well.
        var trailChild = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        trailChild.Transform.SetParent(trail.Transform);

        // Stops as soon as the projectile is gone, so what follows is read at the hit and before
        // the delay has run for long.
        bed.Host.StepUntil(() => !projectile, seconds: EffectsBed.Frame);

        // The wall's face is at z = 2.75 and its normal points back at the projectile.
        var impact = bed.Host.Context.World.Objects.Single(o => o.Name == "Impact" && o.Transform.Parent == null);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.25f, 2.35f), impact.Transform.Position) < 1e-3f, $"impact at {impact.Transform.Position}");
        Assert.Equal(Quaternion.Identity, impact.Transform.Rotation);
        // The impact takes the scale of the projectile that caused it.
        Assert.Equal(new Vector3(2, 2, 2), impact.Transform.LocalScale);
        Assert.Null(trail.Transform.Parent);
        Assert.True(trail.Transform.Position.Z is > 2 and < 3, $"the trail stays where the projectile hit, at {trail.Transform.Position}");
        Assert.False(trail.IsPlaying);
        Assert.False(trailChild.IsPlaying);
        Assert.True(trail.ParticleCount > 0, "emitted particles live on");
        Assert.Equal(0, projectile.Speed);

        // 13 frames of 0.02 s are 0.26 s, still under the delay of 0.3 s. Four more make 0.34 s,
        // by which time both must be gone.
        bed.Step(13);
        Assert.True(trail && impact, "both live the impact's delay");
        bed.Step(4);
        Assert.False(trail, "the detached trail is destroyed after the delay");
        Assert.False(impact, "the impact effect is destroyed after the delay");
    }

    [Fact]
    public void Without_impact_effect_or_trail_it_still_stops_and_destroys_itself_once()
    {
        using var bed = new EffectsBed();
        var templates = ProjectileEffectTemplates.Build();
        templates.Projectile.FXToDeatch = null;
        var projectile = Fire(templates, Vector3.Zero);
        Box("Wall", new Vector3(0, 0, 1));
        // Overlaps the first wall, and both cover the line of flight, so two colliders are there
        // to be hit at the same depth.
        Box("Wall", new Vector3(0.2f, 0, 1));

        bed.Step(10);

        Assert.False(projectile);
        Assert.Equal(0, projectile.Speed);
        Assert.Equal(0, Copies(bed, "Impact"));
        Assert.Empty(bed.Entries);
    }

    [Fact]
    public void Two_walls_touched_in_one_step_make_one_impact()
    {
        using var bed = new EffectsBed();
        var templates = ProjectileEffectTemplates.Build();
        templates.Projectile.ImpactFX = templates.Impact;
        var projectile = Fire(templates, Vector3.Zero);
        // The walls are one unit wide, so their inner edges are at -0.1 and 0.1. The projectile
        // flies down the middle and touches both, yet only the first contact may spawn an effect.
        Box("Left wall", new Vector3(-0.6f, 0, 1));
        Box("Right wall", new Vector3(0.6f, 0, 1));

        bed.Step(10);

        Assert.False(projectile);
        Assert.Equal(1, Copies(bed, "Impact"));
    }

    /// <summary>
    /// The identity rotation sends it along positive z, where the tests place their boxes.
    /// </summary>
    private static PFX_ProjectileObject Fire(ProjectileEffectTemplates templates, Vector3 position) =>
        SceneObject.Instantiate(templates.Projectile, position, Quaternion.Identity);

    // Half a unit deep: its near face is 0.25 before its centre.
    private static void Box(string name, Vector3 position)
    {
        var box = new SceneObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.5f);
    }

    private static int Copies(EffectsBed bed, string name) =>
        bed.Host.Context.World.Objects.Count(o => o.Name == name && o.Transform.Parent == null);
}
