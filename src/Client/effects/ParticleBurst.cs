using Gildmere.Engine.Particles;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>Emits <see cref="Count"/> particles from the particle system of its object once, when it starts: a flash or a splash.</summary>
public class ParticleBurst : Component
{
    public int Count = 20;

    protected override void OnStart() => GetComponent<ParticleSystem>()?.Emit(Count);
}
