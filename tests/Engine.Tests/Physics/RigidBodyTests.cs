/*
 * Checks how a RigidBody turns forces, torques and gravity into motion. Most tests add loads to a
 * body, step the host and compare the velocity with a value worked out by hand. Loads are gathered
 * between fixed steps, applied in the next one and then used up, so they must be added before the
 * step that should feel them.
 */
using System.Numerics;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    private const double Step = 0.02;

    [Fact]
    public void A_torque_spins_the_body_through_its_inertia_and_is_used_once()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var ball = RayCastTests.Sphere(Vector3.Zero, 0.5f);
        var body = ball.AddComponent<RigidBody>();
        body.Mass = 2;
        body.UseGravity = false;

        // A solid ball of mass 2 and radius 0.5: inertia 0.2 about every axis.
        body.AddTorque(new Vector3(0, 10, 0));
        host.Step(1, Step);

        // The torque gives 10 / 0.2 = 50 radians per second squared, which over 0.02 seconds makes
        // 1 radian a second.
        Near.Equal(new Vector3(0, 1, 0), body.AngularVelocity);
        Near.Equal(new Vector3(0.2f), body.Inertia);
        // Taken after the first step, which has already turned the ball a little.
        var yawAfterFirst = ball.Transform.EulerAngles.Y;

        host.Step(50, Step);

        // One radian a second, one second on; no further torque.
        Near.Equal(new Vector3(0, 1, 0), body.AngularVelocity);
        Assert.Equal(yawAfterFirst + 180 / MathF.PI, ball.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
    }

    [Fact]
    public void A_long_box_turns_faster_about_its_length_and_the_torque_is_taken_in_world_axes()
    {
        using var host = TestHost.Start(fixedSteps: true);
        host.Context.Physics.Gravity = Vector3.Zero;
        var box = RayCastTests.Box(Vector3.Zero, new Vector3(4, 1, 1), yaw: 90);
        var body = box.AddComponent<RigidBody>();
        body.Mass = 12;

        // Its length lies along world z now: in its own axes the inertia is (2, 17, 17).
        body.AddTorque(new Vector3(0, 0, 2));
        body.AddTorque(new Vector3(17, 0, 0));
        host.Step(1, Step);

        // Mass / 12 is 1, so the inertia is 1 + 1 = 2 about the length and 16 + 1 = 17 across it.
        // World z runs along the box and gives 2 / 2 × 0.02 = 0.02; world x runs across it and
        // gives 17 / 17 × 0.02 = 0.02. Mixed-up axes would give unequal speeds.
        Near.Equal(new Vector3(2, 17, 17), body.Inertia, 1e-3f);
        Near.Equal(new Vector3(0.02f, 0, 0.02f), body.AngularVelocity, 1e-5f);
    }

    [Fact]
    public void Forces_and_gravity_change_the_velocity_at_each_step_and_a_kinematic_body_ignores_both()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var free = new SceneObject("free").AddComponent<RigidBody>();
        free.Mass = 2;
        var kinematic = new SceneObject("kinematic").AddComponent<RigidBody>();
        kinematic.IsKinematic = true;

        free.AddForce(new Vector3(100, 0, 0));
        kinematic.AddForce(new Vector3(100, 0, 0));
        kinematic.AddTorque(Vector3.One);
        host.Step(1, Step);

        // Along x 100 / 2 × 0.02 = 1; gravity adds 9.81 × 0.02 = 0.1962 downwards whatever the
        // mass.
        Near.Equal(new Vector3(1, -0.1962f, 0), free.Velocity);
        // The velocity changes first and the move uses the new one: 1 × 0.02 and -0.1962 × 0.02.
        Near.Equal(new Vector3(0.02f, -0.003924f, 0), free.Transform.Position);
        host.Step(1, Step);
        // Along x it stays 1, since the force was used up in the first step.
        Near.Equal(new Vector3(1, -0.3924f, 0), free.Velocity);

        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(Vector3.Zero, kinematic.AngularVelocity);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        // A force added while kinematic is dropped, not kept for later.
        kinematic.IsKinematic = false;
        kinematic.UseGravity = false;
        host.Step(1, Step);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    [Fact]
    public void Forces_wait_for_the_next_fixed_step()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var body = new SceneObject("body").AddComponent<RigidBody>();
        body.UseGravity = false;

        body.AddForce(new Vector3(0, 0, 50));
        // Half a fixed step, so no physics runs until the second frame completes 0.02 seconds;
        // then 50 / 1 × 0.02 = 1.
        host.Step(1, 0.01);
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.Step(1, 0.01);
        Near.Equal(new Vector3(0, 0, 1), body.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_mass_must_be_above_zero(float mass)
    {
        using var host = TestHost.Start();
        var body = new SceneObject("body").AddComponent<RigidBody>();

        // NaN has a row of its own because comparisons with it are false, so a plain check for
        // mass <= 0 would let it through.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);

        Assert.Contains("mass", error.Message);
        // The refused value is not stored; 1 is the mass a new body starts with.
        Assert.Equal(1, body.Mass);
    }
}
