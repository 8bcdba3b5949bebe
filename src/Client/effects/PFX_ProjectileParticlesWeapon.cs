using Gildmere.Engine.Particles;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>
/// Aims at the surface under the pointer and, while the primary button is held, emits one particle from each of
/// its systems every <see cref="FireRate"/> seconds, counted in whole frames.
/// </summary>
public class PFX_ProjectileParticlesWeapon : Component
{
    public ParticleSystem?[]? ParticleSystems;

    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.15f;

    [NotCopied]
    private bool _isButtonHold;

    [NotCopied]
    private float _time;

    // After every component's frame step, so that the aim follows whatever moved this frame.
    protected override void OnLateUpdate()
    {
        if (!WeaponTrigger.Step(Transform, FireRate, ref _isButtonHold, ref _time) || ParticleSystems == null)
        {
            return;
        }
        foreach (var system in ParticleSystems)
        {
            if (system != null)
            {
                system.Emit(1);
            }
        }
    }
}
