/*
 * Pins down the angle conventions shared by Orientation and Transform: degrees, forward as +z, up
 * as +y, and Euler angles applied as roll, then pitch, then yaw. Some tests call Orientation
 * directly, while those that go through a Transform need a running host for their scene objects.
 * Since different angles can describe one rotation, tests compare angles only where the read range
 * makes them unique and otherwise compare the rotations themselves.
 */
using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Scene;

public sealed class OrientationTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(350, 120, 10)]
    [InlineData(271, 200, 359)]
    [InlineData(89, 300, 45)]
    [InlineData(0, 359.5, 0)]
    public void Euler_angles_in_the_read_range_come_back_as_set(float x, float y, float z)
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("o");

        obj.Transform.EulerAngles = new Vector3(x, y, z);

        // The tolerance is in degrees and leaves room for the float error of going to a quaternion
        // and back.
        Near.Equal(new Vector3(x, y, z), obj.Transform.EulerAngles, 2e-3f);
    }

    [Theory]
    // Outside the read range: the same rotation comes back with angles in [0, 360) and a pitch within ±90°.
    [InlineData(-30, -90, 0, 330, 270, 0)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    [InlineData(720, 370, -10, 0, 10, 350)]
    public void Euler_angles_outside_the_read_range_come_back_as_the_same_rotation(float x, float y, float z, float rx, float ry, float rz)
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("o");

        obj.Transform.EulerAngles = new Vector3(x, y, z);

        // A pitch of 120° reads back as 180 − 120 = 60° with yaw and roll both turned by 180°.
        // Whole turns drop out, so 720 becomes 0 and 370 becomes 10, and −10 becomes 350.
        Near.Equal(new Vector3(rx, ry, rz), obj.Transform.EulerAngles, 2e-3f);
        // Guards against angles that look right but describe another rotation.
        Near.SameRotation(Orientation.FromEuler(new Vector3(x, y, z)), Orientation.FromEuler(obj.Transform.EulerAngles));
    }

    [Fact]
    public void Facing_straight_down_the_yaw_takes_the_roll()
    {
        // At a pitch of 90° the roll and the yaw turn about the same vertical line in opposite
        // senses, so only their difference counts: here 40 − 25 = 15° of yaw.
        var rotation = Orientation.FromEuler(new Vector3(90, 40, 25));

        var angles = Orientation.ToEuler(rotation);

        Assert.Equal(90, angles.X, 2e-3f);
        // Compared without a tolerance, because the roll is set to zero here and not computed.
        Assert.Equal(0, angles.Z);
        Near.SameRotation(rotation, Orientation.FromEuler(angles));
    }

    [Theory]
    // Euler angles, then where forward and up end up: roll first, then pitch, then yaw, about world axes.
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]
    [InlineData(30, 0, 0, 0, -0.5, 0.8660254, 0, 0.8660254, 0.5)]
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0)]
    [InlineData(30, 90, 0, 0.8660254, -0.5, 0, 0.5, 0.8660254, 0)]
    [InlineData(90, 0, 90, 0, -1, 0, -1, 0, 0)]
    public void Euler_angles_turn_roll_then_pitch_then_yaw(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("o");

        obj.Transform.EulerAngles = new Vector3(x, y, z);

        // For (30, 90, 0), pitch first takes forward from (0, 0, 1) to (0, −0.5, 0.866), and yaw
        // then swings the z part onto x, giving (0.866, −0.5, 0). Yaw before pitch would leave
        // forward at +x, which is why this case tells the orders apart.
        Near.Equal(new Vector3(fx, fy, fz), obj.Transform.Forward);
        Near.Equal(new Vector3(ux, uy, uz), obj.Transform.Up);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("o");
        obj.Transform.EulerAngles = new Vector3(0, 90, 0);

        obj.Transform.Rotate(new Vector3(10, 0, 0));
        obj.Transform.Rotate(new Vector3(0, 5, 0));

        // The pitch goes about the turned right axis; the yaw after it about the pitched up axis.
        Near.SameRotation(
            Orientation.FromEuler(new Vector3(0, 90, 0)) * Orientation.FromEuler(new Vector3(10, 0, 0)) * Orientation.FromEuler(new Vector3(0, 5, 0)),
            obj.Transform.Rotation);
        var once = new SceneObject("once");
        once.Transform.EulerAngles = new Vector3(0, 90, 0);
        once.Transform.Rotate(new Vector3(10, 0, 0));
        // Yaw comes last in the Euler order, so a pitch about the object's own right axis simply
        // adds to the pitch angle. A turn about the world's x axis would have rolled this object
        // instead, as it faces +x.
        Near.Equal(new Vector3(10, 90, 0), once.Transform.EulerAngles, 2e-3f);
    }

    [Fact]
    public void A_childs_world_rotation_turns_by_its_own_rotation_first_then_its_parents()
    {
        using var host = TestHost.Start();
        var parent = new SceneObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // Pitched down under a parent that faces +x: the child faces down, its up axis along +x.
        Near.Equal(new Vector3(0, -1, 0), child.Transform.Forward);
        Near.Equal(new Vector3(1, 0, 0), child.Transform.Up);
        // Takes +z through the world matrix, so the matrix and the Forward property have to agree
        // on the order of the two turns.
        Near.Equal(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.Transform.LocalToWorldMatrix)), child.Transform.Forward);

        var wanted = Orientation.FromEuler(new Vector3(20, 30, 40));
        // The setter has to take the parent's 90° yaw out of the value it stores, or that yaw
        // would be counted twice on reading.
        child.Transform.Rotation = wanted;
        Near.SameRotation(wanted, child.Transform.Rotation);
        Near.Equal(new Vector3(20, 30, 40), child.Transform.EulerAngles, 2e-3f);
    }

    [Theory]
    [InlineData(3, 0, 4, 0, 1, 0)]
    [InlineData(-1, 1, -1, 0, 0, 1)]
    [InlineData(0.2, -5, 0.1, 0, 1, 0)]
    public void Look_points_forward_along_the_direction_with_up_towards_the_given_up(float dx, float dy, float dz, float upx, float upy, float upz)
    {
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        var up = new Vector3(upx, upy, upz);

        var rotation = Orientation.Look(direction, up);

        Near.Equal(direction, Vector3.Transform(Vector3.UnitZ, rotation));
        var turnedUp = Vector3.Transform(Vector3.UnitY, rotation);
        Assert.True(Vector3.Dot(turnedUp, up) > 0, $"up {turnedUp} turned away from {up}");
        // A right axis at a right angle to the given up means that the result has no roll relative
        // to it.
        Assert.Equal(0, Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), up), 1e-4f);
    }

    [Theory]
    // Along the up direction the up gives no plane: the right axis stays as near +x as it can.
    [InlineData(0, -2, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(0, 3, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, 1, 0, 0, 0, 0, -1)]
    public void Look_along_the_up_direction_keeps_a_fixed_right_axis(float dx, float dy, float dz, float upx, float upy, float upz, float rx, float ry, float rz)
    {
        // The directions of length 2 and 3 show that Look does not depend on a unit vector.
        var rotation = Orientation.Look(new Vector3(dx, dy, dz), new Vector3(upx, upy, upz));

        Near.Equal(Vector3.Normalize(new Vector3(dx, dy, dz)), Vector3.Transform(Vector3.UnitZ, rotation));
        // In the third case forward is +x itself, so the right axis cannot lean towards +x at all
        // and comes out as −z, the same as after a yaw of 90°.
        Near.Equal(new Vector3(rx, ry, rz), Vector3.Transform(Vector3.UnitX, rotation));
    }

    [Fact]
    public void Setting_the_forward_axis_looks_along_it_with_the_worlds_up()
    {
        using var host = TestHost.Start();
        var parent = new SceneObject("parent");
        parent.Transform.EulerAngles = new Vector3(0, 0, 30);
        var obj = new SceneObject("o");
        obj.Transform.SetParent(parent.Transform);

        // The parent's roll of 30° must not tilt the result: up is measured in the world and not
        // in the parent.
        obj.Transform.Forward = new Vector3(2, 0, 0);

        Near.Equal(Vector3.UnitX, obj.Transform.Forward);
        Near.Equal(Vector3.UnitY, obj.Transform.Up);
        // A zero vector has no direction, so the assignment leaves the rotation as it was.
        obj.Transform.Forward = Vector3.Zero;
        Near.Equal(Vector3.UnitX, obj.Transform.Forward);
    }

    [Fact]
    public void LookAt_turns_the_forward_axis_at_the_target_and_ignores_its_own_position()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(1, 1, 1);
        obj.Transform.EulerAngles = new Vector3(0, 45, 0);

        // The target is the object's own position, which gives no direction to look in, so the yaw
        // of 45° stays.
        obj.Transform.LookAt(new Vector3(1, 1, 1), Vector3.UnitY);
        Near.Equal(new Vector3(0, 45, 0), obj.Transform.EulerAngles, 2e-3f);

        // From (1, 1, 1) the target lies along (0, 0, −6), a half turn away from +z.
        obj.Transform.LookAt(new Vector3(1, 1, -5), Vector3.UnitY);
        Near.Equal(-Vector3.UnitZ, obj.Transform.Forward);
        Near.Equal(new Vector3(0, 180, 0), obj.Transform.EulerAngles, 2e-3f);
    }
}
