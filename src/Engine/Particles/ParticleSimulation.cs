using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Particles;

/// <summary>
/// The particle systems and trails of one context, simulated once per frame after the components' late callbacks.
/// The renderer reads <see cref="Systems"/> and <see cref="Trails"/> and their arrays; it changes nothing
/// (<see cref="ParticleDrawer"/> draws them).
/// The Particles folder owns particle systems, trails and their drawing; it uses Scene, Rendering, Loop, Services
/// and Core.
/// </summary>
public sealed class ParticleSimulation
{
    private readonly World _world;
    private readonly TimeState _time;
    private readonly List<ParticleSystem> _systems = [];
    private readonly List<TrailRenderer> _trails = [];

    internal ParticleSimulation(World world, TimeState time)
    {
        _world = world;
        _time = time;
    }

    /// <summary>The particle simulation of the running context.</summary>
    public static ParticleSimulation Current => Running<ParticleSimulation>.Instance;

    /// <summary>The enabled particle systems on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>The enabled trails on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    internal void Add(TrailRenderer trail) => _trails.Add(trail);

    internal void Remove(TrailRenderer trail) => _trails.Remove(trail);

    internal void RunFrame()
    {
        if (_world.EditMode)
        {
            return;
        }
        var step = _time.FrameDelta;
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(step);
        }
        for (var i = 0; i < _trails.Count; i++)
        {
            _trails[i].Simulate(step);
        }
    }
}
