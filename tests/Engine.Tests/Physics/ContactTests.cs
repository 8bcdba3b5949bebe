/*
 * Checks when physics reports a contact, to whom, and what the touch does to the bodies. Tests
 * build most colliders with the helpers of RayCastTests, add a RigidBody where something should
 * move, and attach ContactLog, which keeps each contact and also writes it to the shared Journal
 * so that the order of callbacks can be compared. Contacts arise in fixed steps, so the hosts
 * start with fixedSteps and are stepped by that length.
 */
using System.Globalization;
using System.Numerics;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// The length of one fixed step in seconds, so each frame of the host runs one physics step.
    /// </summary>
    private const double Step = 0.02;

    [Fact]
    public void A_sphere_moving_into_a_box_reports_one_contact_to_each_with_the_point_and_normal()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var box = RayCastTests.Box(Vector3.Zero, new Vector3(2, 2, 2));
        var boxHears = box.AddComponent<ContactLog>();
        var sphere = RayCastTests.Sphere(new Vector3(-3, 0.2f, 0), 0.5f);
        var body = sphere.AddComponent<RigidBody>();
        body.UseGravity = false;
        // The sphere's surface starts at -2.5 and the box's face is at -1: a gap of 1.5, closed at
        // 5 × 0.02 = 0.1 a step in 15 steps, or 0.30 seconds.
        body.Velocity = new Vector3(5, 0, 0);
        var sphereHears = sphere.AddComponent<ContactLog>();
        // Empties the shared journal, so that only entries of the run below are compared.
        Journal.Take();

        host.Step(40, Step);

        var toSphere = Assert.Single(sphereHears.Contacts);
        Assert.Same(box, toSphere.Other);
        Assert.Same(sphere, toSphere.OwnCollider);
        Assert.Null(toSphere.OtherBody);
        var point = Assert.Single(toSphere.Points);
        Near.Equal(new Vector3(-1, 0.2f, 0), point.Point, 1e-3f);
        // The normal points from the other collider towards the one that hears, so the box gets
        // the opposite sign.
        Near.Equal(new Vector3(-1, 0, 0), point.Normal);
        var toBox = Assert.Single(boxHears.Contacts);
        Assert.Same(sphere, toBox.Other);
        Assert.Same(body, toBox.OtherBody);
        Near.Equal(new Vector3(1, 0, 0), toBox.Points[0].Normal);
        Assert.Equal(-1, toBox.Points[0].Point.X, 1e-3f);
        // 0.1 a step from 2 units away: touching in the 15th step, heard after that step's fixed callbacks.
        var journal = Journal.Take();
        Assert.Equal(["box.fixed@0.30", "sphere.fixed@0.30", "box.contact@0.30", "sphere.contact@0.30"],
            journal.SkipWhile(e => !e.EndsWith("@0.30", StringComparison.Ordinal)).Take(4));
        Assert.Equal(2, journal.Count(e => e.Contains("contact", StringComparison.Ordinal)));
        // It was stopped at the face and stays there, touching, without being heard of again.
        Assert.Equal(-1.5f, sphere.Transform.Position.X, 1e-3f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_pair_is_heard_of_again_only_after_it_came_apart()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var box = RayCastTests.Box(Vector3.Zero, new Vector3(2, 2, 2));
        // Overlaps the box by 0.1 from the start: a pair need not move into touch to be reported.
        // The body is kinematic and is not pushed out, so the overlap lasts until the test moves
        // the sphere.
        var sphere = RayCastTests.Sphere(new Vector3(-1.4f, 0, 0), 0.5f);
        var body = sphere.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var hears = sphere.AddComponent<ContactLog>();

        host.Step(3, Step);
        Assert.Single(hears.Contacts);
        // Still 0.05 deep, so the pair has not parted.
        sphere.Transform.Position = new Vector3(-1.45f, 0, 0);
        host.Step(3, Step);
        Assert.Single(hears.Contacts);

        // The sphere now ends at -1.5, clear of the face at -1. The step between the two moves
        // lets physics see the pair apart.
        sphere.Transform.Position = new Vector3(-2, 0, 0);
        host.Step(1, Step);
        sphere.Transform.Position = new Vector3(-1.4f, 0, 0);
        host.Step(1, Step);
        Assert.Equal(2, hears.Contacts.Count);
    }

    [Fact]
    public void A_moved_projectile_is_heard_on_its_collider_object_and_on_the_object_of_its_body()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var wall = RayCastTests.Box(new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        wall.SceneObject.Name = "wall";
        var projectile = new SceneObject("projectile");
        var body = projectile.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var mover = projectile.AddComponent<Mover>();
        mover.Speed = 15;
        var projectileHears = projectile.AddComponent<ContactLog>();
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(projectile.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var tipCollider = tip.AddComponent<SphereCollider>();
        tipCollider.Radius = 0.1f;
        var tipHears = tip.AddComponent<ContactLog>();

        host.Step(30, Step);

        var contact = Assert.Single(projectileHears.Contacts);
        // Both objects get the same Contact instance, so OwnCollider is the tip's even for the log
        // on the parent.
        Assert.Same(contact, Assert.Single(tipHears.Contacts));
        Assert.Same(tipCollider, contact.OwnCollider);
        Assert.Equal("wall", contact.OtherObject.Name);
        // The wall's near face, 5 - 0.5. The ball reaches it at 0.5 + 13 × 0.3 + 0.1 = 4.5.
        Assert.Equal(4.5f, contact.Points[0].Point.Z, 1e-4f);
        Near.Equal(-Vector3.UnitZ, contact.Points[0].Normal);
        // 0.3 a step: the tip's ball reaches the wall after 13 steps. Kinematic: nothing pushed it back.
        Assert.Equal(0, mover.Speed);
        Assert.Equal(4.4f, tip.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void Fixed_colliders_and_the_colliders_of_one_body_do_not_touch_each_other()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var first = RayCastTests.Box(Vector3.Zero, Vector3.One);
        var firstHears = first.AddComponent<ContactLog>();
        // Overlaps the first box by half, but neither has a RigidBody.
        RayCastTests.Box(new Vector3(0.5f, 0, 0), Vector3.One);
        var bodyObject = new SceneObject("body");
        bodyObject.Transform.Position = new Vector3(10, 0, 0);
        var body = bodyObject.AddComponent<RigidBody>();
        body.UseGravity = false;
        // This collider and the next belong to one body, so they neither report each other nor
        // push; with gravity off the position stays exactly as set.
        bodyObject.AddComponent<SphereCollider>();
        bodyObject.AddComponent<BoxCollider>();
        var bodyHears = bodyObject.AddComponent<ContactLog>();

        host.Step(5, Step);

        Assert.Empty(firstHears.Contacts);
        Assert.Empty(bodyHears.Contacts);
        Assert.Equal(new Vector3(10, 0, 0), bodyObject.Transform.Position);
    }

    [Fact]
    public void A_falling_ball_comes_to_rest_on_a_floor_and_touches_it_once()
    {
        using var host = TestHost.Start(fixedSteps: true);
        RayCastTests.Box(Vector3.Zero, new Vector3(10, 1, 10));
        var ball = RayCastTests.Sphere(new Vector3(0, 3, 0), 0.5f);
        var body = ball.AddComponent<RigidBody>();
        var hears = ball.AddComponent<ContactLog>();

        host.Step(150, Step);

        Assert.Single(hears.Contacts);
        // The floor's top is at 0.5 and the radius is 0.5, so the centre rests at 1.
        Assert.Equal(1f, ball.Transform.Position.Y, 0.01f);
        // One step of gravity adds about 9.81 × 0.02 = 0.196 downwards, so a resting ball may
        // still show that much speed.
        Assert.InRange(body.Velocity.Y, -0.2f, 0);
    }

    [Fact]
    public void Two_bodies_share_the_push_by_their_masses()
    {
        using var host = TestHost.Start(fixedSteps: true);
        host.Context.Physics.Gravity = Vector3.Zero;
        var heavy = RayCastTests.Sphere(new Vector3(-0.45f, 0, 0), 0.5f).AddComponent<RigidBody>();
        heavy.Mass = 3;
        var light = RayCastTests.Sphere(new Vector3(0.45f, 0, 0), 0.5f).AddComponent<RigidBody>();
        light.Mass = 1;
        light.Velocity = new Vector3(-4, 0, 0);

        host.Step(1, Step);

        // The light ball closes by 0.08 before the push; the 0.18 overlap is shared 1 : 3.
        Assert.Equal(-0.45f - 0.045f, heavy.Transform.Position.X, 1e-4f);
        // Each ball's share goes by the other's mass: 0.18 × 3/4 = 0.135 for the light one, 0.18 ×
        // 1/4 = 0.045 for the heavy one.
        Assert.Equal(0.37f + 0.135f, light.Transform.Position.X, 1e-4f);
        // Momentum is kept and there is no bounce: (3 × 0 + 1 × -4) / 4 = -1 for both.
        Assert.Equal(-1, heavy.Velocity.X, 1e-4f);
        Assert.Equal(-1, light.Velocity.X, 1e-4f);
    }

    /// <summary>
    /// Records what its object hears: the list for the contents, the journal for the order. Fixed
    /// updates are written too, which shows that contacts come after them.
    /// </summary>
    private sealed class ContactLog : Component, IContactReceiver
    {
        public List<Contact> Contacts { get; } = [];

        public void OnContactStart(Contact contact)
        {
            Contacts.Add(contact);
            Journal.Add(string.Create(CultureInfo.InvariantCulture, $"{Name}.contact@{Time.TimeSinceStart:0.00}"));
        }

        protected internal override void OnFixedUpdate() =>
            Journal.Add(string.Create(CultureInfo.InvariantCulture, $"{Name}.fixed@{Time.TimeSinceStart:0.00}"));
    }

    /// <summary>Flies ahead every fixed step and stops at its first contact.</summary>
    private sealed class Mover : Component, IContactReceiver
    {
        public float Speed;

        /// <summary>
        /// Nothing pushes a kinematic body back, so the projectile has to stop itself.
        /// </summary>
        public void OnContactStart(Contact contact) => Speed = 0;

        /// <summary>
        /// Moves the transform itself and leaves the body's velocity alone: 15 × 0.02 = 0.3 a step.
        /// </summary>
        protected internal override void OnFixedUpdate() => Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
    }
}
