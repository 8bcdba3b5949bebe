using System.Numerics;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Range;

/// <summary>
/// A crate on the floor, on its own rigid body: a hit knocks it along the shot, up a little and spinning about the
/// vertical, and it slides to a stop as if on a rough floor (the engine's contacts have no friction). Once it has
/// lain still away from its stand for <see cref="ReturnAfter"/> seconds, or has fallen out of the range, it is put
/// back on its stand.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
public sealed class KnockableCrate : RangeTarget
{
    /// <summary>The speed a hit gives it along the shot, in units per second.</summary>
    public float Knock = 3.5f;

    /// <summary>The speed upwards a hit gives it, in units per second.</summary>
    public float Lift = 2;

    /// <summary>The spin a hit gives it about the vertical, in radians per second.</summary>
    public float Spin = 4;

    /// <summary>How fast its sliding and spinning die down, per second.</summary>
    public float Drag = 2.5f;

    public float ReturnAfter = 3;

    /// <summary>Below this height it has fallen out of the range.</summary>
    public float FallenBelow = -3;

    [NotCopied]
    private Vector3 _home;

    [NotCopied]
    private Quaternion _homeRotation;

    [NotCopied]
    private float _still;

    [NotCopied]
    private int _hits;

    protected override void OnStart()
    {
        _home = Transform.Position;
        _homeRotation = Transform.Rotation;
    }

    protected override void OnFixedUpdate()
    {
        var body = GetComponent<RigidBody>();
        if (body == null || body.IsKinematic)
        {
            return;
        }
        var step = Time.DeltaTime;
        var keep = MathF.Max(0, 1 - Drag * step);
        var velocity = body.Velocity;
        body.Velocity = new Vector3(velocity.X * keep, velocity.Y, velocity.Z * keep);
        body.AngularVelocity *= keep;
        var away = Vector3.DistanceSquared(Transform.Position, _home) > 0.04f;
        _still = away && body.Velocity.LengthSquared() < 0.01f ? _still + step : 0;
        if (_still >= ReturnAfter || Transform.Position.Y < FallenBelow)
        {
            Transform.Position = _home;
            Transform.Rotation = _homeRotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            _still = 0;
        }
    }

    protected override void Hit(Vector3 direction, Vector3 point)
    {
        var body = GetComponent<RigidBody>();
        if (body == null || body.IsKinematic)
        {
            return;
        }
        var flat = new Vector3(direction.X, 0, direction.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        // Turns one way and then the other, so a row of hits does not wind it up ever faster.
        var turn = (_hits++ % 2 == 0) ? 1 : -1;
        body.Velocity += flat * Knock + Vector3.UnitY * Lift;
        body.AngularVelocity += Vector3.UnitY * (Spin * turn);
    }
}
