/*
 * Covers four small scene scripts: RotationCamera, which turns an object by itself and by
 * dragging, MoveDiamonds, which drags and spins an object and keeps it in a box, TargetCam, which
 * looks at a target, and GratitudeListController, which hides its object. Each test puts one
 * script into a fresh EffectsBed. Pointer and button are set before a step, since the script reads
 * them during it, and the transform is read afterwards. The expected numbers follow from a frame
 * of 0.02 s.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Media;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Tests.Effects;

public sealed class ShowcaseScriptTests
{
    [Fact]
    public void A_drag_to_the_right_keeps_turning_the_object_by_its_last_step_after_the_release()
    {
        using var bed = new EffectsBed();
        var rotation = new SceneObject("Orbit").AddComponent<RotationCamera>();
        var yaws = new List<float>();

        // The pointer is already in place when the button goes down, so the first frame holds no
        // drag and turns by the automatic 0.2 degrees only.
        bed.Pointer(new Vector2(500, 300));
        bed.Button(true);
        bed.Step();
        yaws.Add(rotation.Transform.EulerAngles.Y);
        bed.Pointer(new Vector2(600, 300));
        bed.Step();
        yaws.Add(rotation.Transform.EulerAngles.Y);
        // The release does not clear the last drag step, so each of the three frames adds 1.2
        // degrees again.
        bed.Button(false);
        for (var i = 0; i < 3; i++)
        {
            bed.Step();
            yaws.Add(rotation.Transform.EulerAngles.Y);
        }

        // 10 degrees a second is 0.2 a frame; 100 pixels at speed 0.5 in 0.02 s is 1 degree more, frame after frame.
        Assert.Equal([0.2f, 1.4f, 2.6f, 3.8f, 5.0f], yaws, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(0, rotation.Transform.EulerAngles.X, 1e-4f);
        Assert.Equal(0, rotation.Transform.EulerAngles.Z, 1e-4f);
    }

    [Fact]
    public void A_drag_upwards_tilts_by_a_negative_angle_that_the_pitch_keeps()
    {
        using var bed = new EffectsBed();
        var rotation = new SceneObject("Orbit").AddComponent<RotationCamera>();
        // Switches the automatic turn off, so that any yaw would have to come from the drag.
        rotation.SpeedAutoRotation = 0;
        bed.Pointer(new Vector2(500, 300));
        bed.Button(true);
        bed.Step();

        // Up the screen: the pointer's y, counted from the top, gets smaller.
        bed.Pointer(new Vector2(500, 200));
        bed.Step();
        var tilted = rotation.Transform.EulerAngles;
        bed.Button(false);
        bed.Step(3);

        // Euler angles are read back from 0 to 360, so a tilt of -0.3 degrees shows as 359.7.
        Assert.Equal(360 - 0.3f, tilted.X, 1e-3f);
        Assert.Equal(0, tilted.Y, 1e-3f);
        // Unchanged after three more frames: unlike the yaw, the pitch does not go on moving after
        // the release.
        Assert.Equal(360 - 0.3f, rotation.Transform.EulerAngles.X, 1e-3f);
    }

    [Fact]
    public void The_yaw_of_the_scene_is_replaced_in_the_first_frame_and_its_pitch_kept()
    {
        using var bed = new EffectsBed();
        var rotation = new SceneObject("Orbit").AddComponent<RotationCamera>();
        // Of these angles only the pitch of 20 survives. The yaw starts again from 0 and gains one
        // frame's 0.2, and the roll becomes 0.
        rotation.Transform.EulerAngles = new Vector3(20, 45, 5);

        bed.Step();

        var angles = rotation.Transform.EulerAngles;
        Assert.True(Vector3.Distance(new Vector3(20, 0.2f, 0), angles) < 1e-3f, $"angles {angles}");
    }

    /// <summary>
    /// x and z may go up to 8 either way, the limit included, and return to 0 beyond it. y has only
    /// a lower limit, somewhere between -2.3 and -2.4, and returns to 3; a height of 100 is left
    /// alone. Each axis is judged by itself, so (9, -5, -9) becomes (0, 3, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, -2.4f, 0f, 0f, 3f, 0f)]
    [InlineData(0f, -2.3f, 0f, 0f, -2.3f, 0f)]
    [InlineData(8f, 0f, -8f, 8f, 0f, -8f)]
    [InlineData(8.01f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-8.01f, 1f, 2f, 0f, 1f, 2f)]
    [InlineData(1f, 1f, 8.01f, 1f, 1f, 0f)]
    [InlineData(1f, 1f, -8.01f, 1f, 1f, 0f)]
    [InlineData(9f, -5f, -9f, 0f, 3f, 0f)]
    [InlineData(0f, 100f, 0f, 0f, 100f, 0f)]
    public void An_object_that_leaves_its_box_is_put_back_axis_by_axis(float x, float y, float z, float ex, float ey, float ez)
    {
        using var bed = new EffectsBed();
        var diamond = new SceneObject("Diamond").AddComponent<MoveDiamonds>();
        diamond.Transform.Position = new Vector3(x, y, z);

        bed.Step();

        Assert.Equal(new Vector3(ex, ey, ez), diamond.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pressed_object_follows_the_pointer_at_its_depth_and_spins_when_it_has_a_body(bool withBody)
    {
        using var bed = new EffectsBed();
        // Ten units in front of the object, which gives the depth of 10 that must survive the
        // drag.
        var camera = EffectsBed.MainCamera(new Vector3(0, 0, -10));
        var diamond = new SceneObject("Diamond");
        diamond.Transform.Position = new Vector3(1, 0.5f, 0);
        // The press finds the object through its collider.
        diamond.AddComponent<BoxCollider>();
        var body = withBody ? diamond.AddComponent<RigidBody>() : null;
        if (body != null)
        {
            // Gravity would pull the body down between the frames and spoil the comparison of
            // positions.
            body.UseGravity = false;
        }
        var mover = diamond.AddComponent<MoveDiamonds>();
        var onScreen = camera.WorldToScreenPoint(diamond.Transform.Position);
        // Slightly beside the object's centre. The script has to remember this offset, or the
        // object would jump under the pointer on the press.
        var press = new Vector2(onScreen.X + 3, onScreen.Y - 2);
        Assert.Equal(10, onScreen.Z, 1e-4f);

        bed.Pointer(press);
        bed.Button(true);
        bed.Step();
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), diamond.Transform.Position) < 1e-4f, "a press alone does not move it");
        bed.Pointer(press + new Vector2(50, 40));
        bed.Step();

        // Right and down the screen by the pointer's move, at the same depth: the screen point and the world point agree.
        var moved = camera.WorldToScreenPoint(diamond.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(onScreen.X + 50, onScreen.Y + 40), new Vector2(moved.X, moved.Y)) < 1e-2f, $"now at {moved}");
        Assert.Equal(10, moved.Z, 1e-3f);
        Assert.Equal(0, diamond.Transform.Position.Z, 1e-3f);
        // Screen y grows downwards, so a pointer that moves down lowers the object in the world.
        Assert.True(diamond.Transform.Position.X > 1 && diamond.Transform.Position.Y < 0.5f);
        if (body != null)
        {
            var spin = body.AngularVelocity;
            // The body turns equally about all three axes.
            Assert.True(spin.X > 0 && MathF.Abs(spin.X - spin.Y) < 1e-5f && MathF.Abs(spin.X - spin.Z) < 1e-5f, $"spin {spin}");
        }
        Assert.Empty(bed.Entries);
        Assert.Equal(8, mover.SpeedRotation);
    }

    [Fact]
    public void TargetCam_keeps_looking_at_its_target_also_while_a_scene_is_edited_and_does_nothing_without_one()
    {
        using var bed = new EffectsBed();
        var looker = new SceneObject("Camera").AddComponent<TargetCam>();
        looker.Transform.Position = new Vector3(0, 1, 0);
        bed.Step();
        // Without a target the rotation stays as it was, and the step must get by without one.
        Assert.Equal(Quaternion.Identity, looker.Transform.Rotation);

        var target = new SceneObject("Gem");
        target.Transform.Position = new Vector3(3, 5, 0);
        looker.target = target;
        bed.Host.Context.World.EditMode = true;
        bed.Step();

        // From (0, 1, 0) to (3, 5, 0) is (3, 4, 0), which has length 5 and so gives the direction
        // (0.6, 0.8, 0).
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.8f, 0), looker.Transform.Forward) < 1e-5f, $"forward {looker.Transform.Forward}");
        Assert.True(MathF.Abs(looker.Transform.Right.Y) < 1e-5f, "no roll against the world's up");
        // Now straight behind the looker at its own height, which shows that the direction is
        // worked out anew each frame.
        target.Transform.Position = new Vector3(0, 1, -4);
        bed.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitZ, looker.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void The_credits_controller_switches_its_object_off_when_it_starts_and_keeps_its_video()
    {
        using var bed = new EffectsBed();
        var credits = new SceneObject("Credits");
        var video = credits.AddComponent<VideoPlayback>();
        video.ClipPath = "credits.mp4";
        var controller = credits.AddComponent<GratitudeListController>();
        controller.VideoPlayer = video;
        // Still active after being set up, so it is the start in the first step that switches it
        // off.
        Assert.True(credits.ActiveSelf);

        bed.Step(3);

        Assert.False(credits.ActiveSelf);
        // Switching off must leave the reference and the clip path as they were set.
        Assert.Same(video, controller.VideoPlayer);
        Assert.Equal("credits.mp4", video.ClipPath);
    }
}
