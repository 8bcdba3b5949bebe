using Gildmere.Engine.Loop;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// A projectile that flies straight ahead at every physics step and, at its first contact with anything but
/// another projectile, leaves an impact effect and its trail behind and destroys itself. The weapon that fires
/// it sets the hidden fields on every copy.
/// </summary>
public class PFX_ProjectileObject : Component, IContactReceiver
{
    /// <summary>Objects whose name holds this (case-sensitive, anywhere) are other projectiles, flown through.</summary>
    public const string ProjectileMark = "Projectile";

    /// <summary>The trail effect, a child of the projectile: detached and stopped at the impact.</summary>
    public ParticleSystem? FXToDeatch;

    [InspectorHidden]
    public float Speed = 15;

    [InspectorHidden]
    public SceneObject? ImpactFX;

    [InspectorHidden]
    public float ImpactFXDestroyDelay = 2;

    [InspectorHidden]
    public float ImpactOffset = 0.15f;

    // Contacts of the same physics step, or of later steps before the end-of-frame destruction, come after the first.
    [NotCopied]
    private bool _hit;

    protected override void OnFixedUpdate()
    {
        if (Speed != 0)
        {
            Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
        }
    }

    public void OnContactStart(Contact contact)
    {
        ArgumentNullException.ThrowIfNull(contact);
        if (_hit || contact.Points.Count == 0)
        {
            return;
        }
        var point = contact.Points[0];
        var other = contact.OtherBody != null ? contact.OtherBody.SceneObject : contact.OtherObject;
        if (other.Name.Contains(ProjectileMark, StringComparison.Ordinal))
        {
            return;
        }
        _hit = true;
        Speed = 0;
        if (ImpactFX != null)
        {
            var impact = SceneObject.Instantiate(ImpactFX, point.Point + point.Normal * ImpactOffset, System.Numerics.Quaternion.Identity);
            impact.Transform.LocalScale = Transform.LocalScale;
            Destroy(impact, ImpactFXDestroyDelay);
        }
        if (FXToDeatch != null)
        {
            FXToDeatch.Transform.SetParent(null);
            FXToDeatch.Stop(withChildren: true);
            Destroy(FXToDeatch.SceneObject, ImpactFXDestroyDelay);
        }
        Destroy(SceneObject);
    }
}
