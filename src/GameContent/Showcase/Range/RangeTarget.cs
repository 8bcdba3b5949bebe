using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Range;

/// <summary>
/// A target of the range, on the object of its collider (or of its rigid body): a projectile that touches it is
/// counted on <see cref="Tally"/> and makes the target react along the projectile's flight.
/// </summary>
public abstract class RangeTarget : Component, IContactReceiver
{
    public RangeTally? Tally;

    public void OnContactStart(Contact contact)
    {
        ArgumentNullException.ThrowIfNull(contact);
        var other = contact.OtherBody != null ? contact.OtherBody.SceneObject : contact.OtherObject;
        // The same test the projectile makes, so a target counts exactly the projectiles that stop on it.
        if (contact.Points.Count == 0 || !other.Name.Contains(PFX_ProjectileObject.ProjectileMark, StringComparison.Ordinal))
        {
            return;
        }
        Tally?.Count(TallyKind.TargetHit);
        Hit(other.Transform.Forward, contact.Points[0].Point);
    }

    /// <summary>A projectile flying along <paramref name="direction"/> (unit length) hit the target at <paramref name="point"/>.</summary>
    protected abstract void Hit(Vector3 direction, Vector3 point);
}
