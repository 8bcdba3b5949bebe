using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Particles;

/// <summary>Where a particle system's particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>In the system object's local space: they move, turn and scale with it.</summary>
    Local,

    /// <summary>In world space: they stay where they were emitted when the system object moves.</summary>
    World,
}
