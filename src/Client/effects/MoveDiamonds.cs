using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// Lets the player pick its object up with the pointer, drag it at the depth it had when pressed and set it
/// spinning, and puts it back into a box of half-edge <see cref="MaxDistance"/> around the world origin when it
/// leaves: below −0.3 × <see cref="MaxDistance"/> it goes back up to height 3, beyond the sides to 0 on that axis.
/// </summary>
public class MoveDiamonds : Component, IPointerPressReceiver, IPointerDragReceiver
{
    public float MaxDistance = 8;

    /// <summary>The torque added about each axis at a press.</summary>
    public float SpeedRotation = 8;

    [NotCopied]
    private float mZCoord;

    [NotCopied]
    private Vector3 mOffset;

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        var kept = position;
        // In double precision: at MaxDistance 8 the floor is just above −2.4, so a height of −2.4f is below it.
        if (-0.3 * MaxDistance > position.Y)
        {
            position.Y = 3;
        }
        if (position.X < -MaxDistance || position.X > MaxDistance)
        {
            position.X = 0;
        }
        if (position.Z < -MaxDistance || position.Z > MaxDistance)
        {
            position.Z = 0;
        }
        if (position != kept)
        {
            Transform.Position = position;
        }
    }

    public void OnPointerPress()
    {
        mZCoord = MainCamera().WorldToScreenPoint(Transform.Position).Z;
        GetComponent<RigidBody>()?.AddTorque(new Vector3(SpeedRotation, SpeedRotation, SpeedRotation));
        mOffset = Transform.Position - GetMouseAsWorldPoint();
    }

    public void OnPointerDrag() => Transform.Position = GetMouseAsWorldPoint() + mOffset;

    // The pointer and the camera's screen points both count y down from the top, so the depth and the point agree.
    private Vector3 GetMouseAsWorldPoint()
    {
        var pointer = UserInput.PointerPosition;
        return MainCamera().ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, mZCoord));
    }

    private Camera MainCamera() => Camera.Main
        ?? throw new InvalidOperationException($"'{Name}' is moved under the pointer through the main camera, but no camera is marked main and enabled.");
}
