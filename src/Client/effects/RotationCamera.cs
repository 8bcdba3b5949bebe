using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Effects;

/// <summary>
/// Turns its object by dragging with the primary button, on top of a steady turn of <see cref="SpeedAutoRotation"/>
/// degrees per second about the vertical axis. The last horizontal drag step goes on turning the object after the
/// button is released, until the next drag. Pointer y is read upwards from the bottom of the screen here, so a
/// drag upwards tilts the object by a negative angle.
/// </summary>
public class RotationCamera : Component
{
    public float speed = 0.5f;

    /// <summary>Degrees per second about the vertical axis.</summary>
    public float SpeedAutoRotation = 10;

    /// <summary>Kept with the scene; the turn does not use it.</summary>
    public Transform? targetObj;

    [NotCopied]
    private float r;

    [NotCopied]
    private float mp;

    [NotCopied]
    private float mpY;

    [NotCopied]
    private Vector2 oldPosDown;

    protected override void OnUpdate()
    {
        var deltaTime = Time.DeltaTime;
        if (UserInput.PrimaryWentDown)
        {
            oldPosDown = PointerUp();
        }
        if (UserInput.PrimaryHeld)
        {
            var pointer = PointerUp();
            mp = (pointer.X - oldPosDown.X) * speed * deltaTime;
            mpY = (pointer.Y - oldPosDown.Y) * speed * (deltaTime * -0.3f);
            Transform.Rotate(new Vector3(mpY, mp, 0));
            oldPosDown = pointer;
        }
        r += SpeedAutoRotation * deltaTime + mp;
        Transform.EulerAngles = new Vector3(Transform.EulerAngles.X, r, 0);
    }

    // The engine's pointer counts y down from the top; the drag's figures count it up from the bottom.
    private static Vector2 PointerUp()
    {
        var pointer = UserInput.PointerPosition;
        return new Vector2(pointer.X, Screen.Height - pointer.Y);
    }
}
