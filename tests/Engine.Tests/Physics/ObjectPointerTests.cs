/*
 * Checks that pressing and dragging with the pointer reaches the right scene object. Hold and
 * Release set the input state and step the host; its ObjectPointer takes a ray for the screen
 * point and calls the receivers on the object hit, where PointerLog writes to the Journal. Start
 * installs a simple ray source and ScreenOf is its inverse, so tests can aim by world position.
 * Journal.Take also empties the journal, so each check covers only what came since the last.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Physics;

public sealed class ObjectPointerTests
{
    [Fact]
    public void Press_and_drag_reach_only_the_object_pressed_under_the_pointer()
    {
        using var host = Start();
        var left = Target("left", new Vector3(-2, 0, 0));
        Target("right", new Vector3(2, 0, 0));
        // In line with the left box but farther along the ray, so it would be heard only if the
        // nearest hit were not chosen.
        Target("behind", new Vector3(-2, 0, 5));

        // The first held frame gives the press alone; each further one gives a drag, even if the
        // pointer has not moved.
        Hold(host, ScreenOf(-2, 0), frames: 1);
        Assert.Equal(["left.press"], Journal.Take());
        Assert.Same(left.SceneObject, host.Context.ObjectPointer.Pressed);

        // Dragged over the other object, the drags stay with the one pressed.
        Hold(host, ScreenOf(-1, 0), frames: 1);
        Hold(host, ScreenOf(2, 0), frames: 2);
        Assert.Equal(["left.drag", "left.drag", "left.drag"], Journal.Take());

        Release(host);
        Hold(host, ScreenOf(2, 0), frames: 1);
        Assert.Equal(["right.press"], Journal.Take());
        Release(host);

        // Over nothing: no press, and no drags for anyone.
        Hold(host, ScreenOf(0, 0), frames: 3);
        Release(host);
        Assert.Empty(Journal.Take());
        Assert.Null(host.Context.ObjectPointer.Pressed);
    }

    [Fact]
    public void Only_enabled_receivers_on_active_objects_hear_and_a_missing_ray_source_means_no_events()
    {
        using var host = Start();
        var target = Target("target", Vector3.Zero);
        // Shares the object and so the name: if it were called while disabled, each entry would
        // appear twice.
        var quiet = target.SceneObject.AddComponent<PointerLog>();
        quiet.Enabled = false;

        Hold(host, ScreenOf(0, 0), frames: 2);
        Release(host);
        Assert.Equal(["target.press", "target.drag"], Journal.Take());

        // Two cases follow: a source that gives no ray for the point, and no source at all, with
        // no camera made here to fall back on.
        host.Context.ObjectPointer.ScreenRay = _ => null;
        Hold(host, ScreenOf(0, 0), frames: 2);
        Release(host);
        host.Context.ObjectPointer.ScreenRay = null;
        Hold(host, ScreenOf(0, 0), frames: 2);
        Release(host);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void An_object_that_is_destroyed_while_dragged_hears_no_more()
    {
        using var host = Start();
        var target = Target("target", Vector3.Zero);

        Hold(host, ScreenOf(0, 0), frames: 2);
        EngineObject.Destroy(target.SceneObject);
        Hold(host, ScreenOf(0, 0), frames: 3);

        // The object lives to the end of the next frame, and hears that frame's drag.
        Assert.Equal(["target.press", "target.drag", "target.drag"], Journal.Take());
        // Cleared although the button is still held.
        Assert.Null(host.Context.ObjectPointer.Pressed);
    }

    [Fact]
    public void Without_a_ray_source_of_its_own_the_pointer_follows_the_main_cameras_ray()
    {
        using var host = TestHost.Start();
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.IsMain = true;
        Target("left", new Vector3(-2, 0, 0));
        Target("right", new Vector3(2, 1, 0));
        host.Step();

        // Off the centre in both axes, so the ray has to follow the camera's projection in x and
        // in y.
        var right = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        Hold(host, new Vector2(right.X, right.Y), frames: 1);
        Release(host);
        Assert.Equal(["right.press"], Journal.Take());
    }

    // A straight-on view: 100 pixels a unit, the screen's centre on the z axis, looking along +z.
    private static HeadlessHost Start()
    {
        var host = TestHost.Start();
        // Undoes ScreenOf: (440, 360) gives x = -2, y = 0. Screen y grows downwards, hence 360 -
        // p.Y.
        host.Context.ObjectPointer.ScreenRay = p => new Ray(new Vector3((p.X - 640) / 100, (360 - p.Y) / 100, -10), Vector3.UnitZ);
        return host;
    }

    private static Vector2 ScreenOf(float x, float y) => new(640 + x * 100, 360 - y * 100);

    private static PointerLog Target(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<PointerLog>();
    }

    /// <summary>
    /// Leaves the button held on return, so further calls continue the same press; Release must
    /// come before a new one.
    /// </summary>
    private static void Hold(HeadlessHost host, Vector2 at, int frames)
    {
        host.Context.Input.SetPointer(at);
        host.Context.Input.SetPrimaryHeld(true);
        host.Step(frames);
    }

    /// <summary>
    /// The step lets the release be seen; without it the next Hold would go on with the old press.
    /// </summary>
    private static void Release(HeadlessHost host)
    {
        host.Context.Input.SetPrimaryHeld(false);
        host.Step();
    }

    private sealed class PointerLog : Component, IPointerPressReceiver, IPointerDragReceiver
    {
        public void OnPointerPress() => Journal.Add($"{Name}.press");

        public void OnPointerDrag() => Journal.Add($"{Name}.drag");
    }
}
