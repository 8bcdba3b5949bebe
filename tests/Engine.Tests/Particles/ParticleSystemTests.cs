/*
 * Checks how a ParticleSystem emits, ages, moves and colours its particles, by stepping a host
 * frame by frame and reading the particle list afterwards. Each test starts a host before it
 * builds its systems, mostly through System, which fixes rate and lifetime, or Straight, which
 * makes positions predictable. Particles age and move in host.Step, so the expected numbers follow
 * from the frames run, while Emit adds particles without a step.
 */
using System.Numerics;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Seconds per frame; at a rate of 10 exactly one particle falls due in each.
    /// </summary>
    private const double Frame = 0.1;

    [Fact]
    public void A_playing_system_emits_at_its_rate_and_each_particle_lives_its_lifetime()
    {
        using var host = TestHost.Start();
        var system = System("sparks", rate: 10, lifetime: 0.35f);

        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host.Step(1, Frame);
            counts.Add(system.ParticleCount);
        }

        // A particle has age 0 at the end of the frame that emits it. In the fifth frame the first
        // one would reach 0.4, past 0.35, so one leaves as one arrives and the count holds at 4.
        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        // Rounded because summed frame times drift in float, and sorted so that the order of the
        // list does not matter.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f], system.Particles.ToArray().Select(p => MathF.Round(p.Age, 4)).Order());
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Stopping_with_children_ends_all_emission_and_the_particles_live_out_their_lifetime()
    {
        using var host = TestHost.Start();
        var parent = System("trail", rate: 10, lifetime: 0.35f);
        var child = System("embers", rate: 10, lifetime: 0.35f);
        child.Transform.SetParent(parent.Transform);
        var grandchild = System("smoke", rate: 10, lifetime: 0.35f);
        grandchild.Transform.SetParent(child.Transform);
        host.Step(3, Frame);

        parent.Stop();
        var counts = new List<(int, int, int)>();
        for (var i = 0; i < 4; i++)
        {
            host.Step(1, Frame);
            counts.Add((parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
        }

        // The stop finds ages 0, 0.1 and 0.2. The next frame makes them 0.1, 0.2 and 0.3, so all
        // three survive it; after that one passes 0.35 in each frame.
        Assert.Equal([(3, 3, 3), (2, 2, 2), (1, 1, 1), (0, 0, 0)], counts);
        Assert.False(child.IsPlaying);
        Assert.False(grandchild.IsPlaying);

        parent.Play();
        host.Step(1, Frame);
        Assert.Equal((1, 1, 1), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));
    }

    [Fact]
    public void Stopping_without_children_leaves_them_emitting()
    {
        using var host = TestHost.Start();
        var parent = System("trail", rate: 10, lifetime: 5);
        var child = System("embers", rate: 10, lifetime: 5);
        child.Transform.SetParent(parent.Transform);
        host.Step(2, Frame);

        parent.Stop(withChildren: false);
        host.Step(3, Frame);

        // A lifetime of 5 outlasts the run, so nothing expires: the parent keeps its 2 and the
        // child has 2 + 3.
        Assert.Equal(2, parent.ParticleCount);
        Assert.Equal(5, child.ParticleCount);
    }

    [Fact]
    public void Emit_adds_particles_at_once_stopped_or_not_up_to_the_limit()
    {
        using var host = TestHost.Start();
        var system = System("burst", rate: 0, lifetime: 1);
        system.Stop();
        system.EmissionEnabled = false;
        system.MaxParticles = 5;

        system.Emit(3);
        Assert.Equal(3, system.ParticleCount);
        // Only two places are left under the limit of 5, so two of the four are added and the
        // others dropped without an error.
        system.Emit(4);
        Assert.Equal(5, system.ParticleCount);
        host.Step(1, Frame);
        Assert.Equal(5, system.ParticleCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => system.Emit(-1));
        system.MaxParticles = 2;
        Assert.Equal(2, system.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_where_they_were_emitted_and_local_ones_move_with_the_object()
    {
        using var host = TestHost.Start();
        var emitter = new SceneObject("emitter");
        emitter.Transform.Position = new Vector3(1, 0, 0);
        var world = Straight(emitter, SimulationSpace.World);
        var local = Straight(emitter, SimulationSpace.Local);
        world.Emit(1);
        local.Emit(1);
        host.Step(1, Frame);

        Near.Equal(new Vector3(1, 0, 0.2f), InWorld(world));
        Near.Equal(new Vector3(1, 0, 0.2f), InWorld(local));

        // Yaw 90 turns forward from +z to +x. The local particle, 0.4 along its own z after the
        // next step, then shows at x = 5 + 0.4, while the world one goes on along the old axis.
        emitter.Transform.Position = new Vector3(5, 0, 0);
        emitter.Transform.EulerAngles = new Vector3(0, 90, 0);
        host.Step(1, Frame);

        Near.Equal(new Vector3(1, 0, 0.4f), InWorld(world));
        Near.Equal(new Vector3(5.4f, 0, 0), InWorld(local));
        // New world particles leave along the turned forward axis.
        world.Emit(1);
        Near.Equal(new Vector3(2, 0, 0), world.Particles[1].Velocity);
    }

    [Fact]
    public void Colour_and_size_change_over_each_particles_life()
    {
        using var host = TestHost.Start();
        var system = System("glow", rate: 0, lifetime: 1);
        system.StartColor = new Vector4(1, 0.5f, 0.25f, 1);
        system.ColorOverLife = new ColorRamp(Vector4.One, new Vector4(1, 1, 1, 0));
        system.StartSize = 2;
        system.SizeOverLife = new LifeRamp(1, 3);
        system.Emit(1);

        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), system.Particles[0].Color);
        Assert.Equal(2, system.Particles[0].Size);
        host.Step(5, Frame);

        // At half its life: alpha is halfway from 1 to 0, blue stays 0.25 × 1, and the size is the
        // start size 2 times the ramp's 2.
        var particle = system.Particles[0];
        Assert.Equal(0.5f, particle.Age, 1e-4f);
        Assert.Equal(0.5f, particle.Color.W, 1e-4f);
        Assert.Equal(0.25f, particle.Color.Z, 1e-4f);
        Assert.Equal(4, particle.Size, 1e-4f);
    }

    [Fact]
    public void Particles_leave_within_the_cone_around_the_forward_axis()
    {
        using var host = TestHost.Start();
        var system = System("spray", rate: 0, lifetime: 1);
        system.ConeAngle = 30;
        system.StartSpeed = 3;
        system.Emit(300);

        // The angle to +z, the forward axis of an unturned object. The clamp keeps Acos from
        // returning NaN when rounding lifts the cosine just over 1.
        var angles = system.Particles.ToArray().Select(p => MathF.Acos(Math.Clamp(Vector3.Normalize(p.Velocity).Z, -1, 1)) * 180 / MathF.PI).ToArray();

        Assert.All(system.Particles.ToArray(), p => Assert.Equal(3, p.Velocity.Length(), 1e-4f));
        Assert.All(angles, a => Assert.InRange(a, 0, 30.001f));
        // Catches a cone that is too narrow. The angle is measured from the axis to the side, not
        // across the whole cone.
        Assert.Contains(angles, a => a > 25);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.ConeAngle = 181);
    }

    [Fact]
    public void A_copied_system_starts_with_its_own_empty_particles_and_the_templates_settings()
    {
        using var host = TestHost.Start();
        var template = System("impact", rate: 0, lifetime: 2);
        template.StartSpeed = 7;
        template.Blending = ParticleBlending.Additive;
        template.Emit(4);

        // Copied while the template holds four particles, so a list shared or taken over would
        // show in the counts below.
        var copy = SceneObject.Instantiate(template, Vector3.One, Quaternion.Identity);
        copy.Emit(1);
        host.Step(1, Frame);

        Assert.Equal(1, copy.ParticleCount);
        Assert.Equal(4, template.ParticleCount);
        Assert.Equal(7, copy.StartSpeed);
        Assert.Equal(ParticleBlending.Additive, copy.Blending);
        Assert.True(copy.IsPlaying);
        Assert.Equal([template, copy], host.Context.Particles.Systems);
    }

    private static ParticleSystem System(string name, float rate, float lifetime)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        system.RatePerSecond = rate;
        system.Lifetime = lifetime;
        return system;
    }

    /// <summary>
    /// Adds a system that emits only on Emit, at speed 2 in a cone of no width, so a particle moves
    /// 0.2 straight along forward each frame.
    /// </summary>
    private static ParticleSystem Straight(SceneObject obj, SimulationSpace space)
    {
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnStart = false;
        system.ConeAngle = 0;
        system.StartSpeed = 2;
        system.SimulationSpace = space;
        return system;
    }

    /// <summary>
    /// Reads the first particle only. The system's own matrix brings either simulation space to
    /// world coordinates, so both can be checked alike.
    /// </summary>
    private static Vector3 InWorld(ParticleSystem system) => Vector3.Transform(system.Particles[0].Position, system.SimulationToWorld);
}
