using System.Numerics;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>The frame step both weapons share: aim at the surface under the pointer, follow the button, count time.</summary>
internal static class WeaponTrigger
{
    /// <summary>
    /// Turns <paramref name="weapon"/> towards the point under the pointer and answers whether it fires in this
    /// frame. A frame whose ray hits nothing changes nothing: no turn, no change of the hold flag or the timer.
    /// </summary>
    public static bool Step(Transform weapon, float fireRate, ref bool isButtonHold, ref float time)
    {
        // Without a main camera there is no ray: the frame counts as one over empty space.
        if (Camera.Main is not { } camera
            || !PhysicsWorld.Current.RayCast(camera.ScreenPointToRay(UserInput.PointerPosition), out var hit))
        {
            return false;
        }
        weapon.Rotation = Orientation.Look(hit.Point - weapon.Position, Vector3.UnitY);
        if (UserInput.PrimaryWentDown)
        {
            isButtonHold = true;
        }
        else if (UserInput.PrimaryWentUp)
        {
            isButtonHold = false;
        }
        time += Time.DeltaTime;
        if (isButtonHold && time >= fireRate)
        {
            time = 0;
            return true;
        }
        return false;
    }
}
