using Gildmere.Engine.Particles;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// Aims at the surface under the pointer and, while the primary button is held, fires a muzzle flash and a
/// projectile every <see cref="FireRate"/> seconds, counted in whole frames.
/// </summary>
public class PFX_ProjectileObjectWeapon : Component
{
    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.15f;

    public float Speed = 15;

    public float ImpactOffset = 0.15f;

    public SceneObject? FlashFX;

    public PFX_ProjectileObject? ProjectileFX;

    public SceneObject? ImpactFX;

    /// <summary>Seconds until a projectile that hit nothing is destroyed.</summary>
    public float DestroyDelay = 3;

    public float FlashFXDestroyDelay = 2;

    public float ImpactFXDestroyDelay = 2;

    [NotCopied]
    private bool _isButtonHold;

    [NotCopied]
    private float _time;

    // After every component's frame step, so that the aim follows whatever moved this frame.
    protected override void OnLateUpdate()
    {
        if (WeaponTrigger.Step(Transform, FireRate, ref _isButtonHold, ref _time))
        {
            Fire();
        }
    }

    private void Fire()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var scale = Transform.LocalScale;
        if (FlashFX != null)
        {
            var flash = SceneObject.Instantiate(FlashFX, position, rotation);
            flash.Transform.LocalScale = scale;
            Destroy(flash, FlashFXDestroyDelay);
        }
        if (ProjectileFX == null)
        {
            return;
        }
        var projectile = SceneObject.Instantiate(ProjectileFX, position, rotation);
        projectile.Transform.Forward = Transform.Forward;
        projectile.Speed = Speed;
        projectile.ImpactFX = ImpactFX;
        projectile.ImpactFXDestroyDelay = ImpactFXDestroyDelay;
        projectile.ImpactOffset = ImpactOffset;
        projectile.Transform.LocalScale = scale;
        foreach (var trail in projectile.SceneObject.GetComponentsInChildren<TrailRenderer>())
        {
            trail.WidthMultiplier *= scale.X;
        }
        Destroy(projectile.SceneObject, DestroyDelay);
    }
}
