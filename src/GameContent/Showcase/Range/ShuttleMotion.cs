using System.Numerics;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Range;

/// <summary>Moves its object to and fro along its parent's x axis, <see cref="Travel"/> either side of where it started, easing at the ends.</summary>
public sealed class ShuttleMotion : Component
{
    /// <summary>How far either side of the start it goes, in units.</summary>
    public float Travel = 4;

    /// <summary>Its speed through the middle, in units per second.</summary>
    public float Speed = 2;

    [NotCopied]
    private Vector3 _middle;

    [NotCopied]
    private double _phase;

    protected override void OnStart() => _middle = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        if (Travel <= 0)
        {
            return;
        }
        _phase = (_phase + Speed / Travel * Time.DeltaTime) % (2 * Math.PI);
        Transform.LocalPosition = _middle + new Vector3(Travel * (float)Math.Sin(_phase), 0, 0);
    }
}
