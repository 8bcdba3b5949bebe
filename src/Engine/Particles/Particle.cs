using System.Numerics;

namespace Gildmere.Engine.Particles;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>. The position and velocity are in the system's simulation
/// space (see <see cref="ParticleSystem.SimulationToWorld"/>); colour and size are this frame's, after the
/// changes over its life.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Red, green, blue and alpha, 0 to 1 (above 1 brightens under additive blending).</summary>
    public Vector4 Color;

    /// <summary>Edge length of the particle's square, in the simulation space's units: a local system's squares scale with its object.</summary>
    public float Size;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    public float Lifetime;

    public Vector4 StartColor;

    public float StartSize;
}
