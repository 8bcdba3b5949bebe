using System.Numerics;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Range;

/// <summary>
/// A target plate hanging from its parent, the pivot: each hit swings the pivot about its own x axis away from the
/// shot, and the swing dies down like a damped pendulum's back to where it hung.
/// </summary>
public sealed class SwingingTarget : RangeTarget
{
    /// <summary>The swing rate a hit straight on adds, in degrees per second.</summary>
    public float Kick = 90;

    /// <summary>How hard the plate is pulled back to where it hung, per second squared.</summary>
    public float Stiffness = 28;

    /// <summary>How fast the swing dies down, per second.</summary>
    public float Damping = 2.5f;

    /// <summary>The swing never goes further than this either way, in degrees.</summary>
    public float MaxAngle = 70;

    [NotCopied]
    private float _angle;

    [NotCopied]
    private float _rate;

    [NotCopied]
    private Quaternion _rest;

    [NotCopied]
    private bool _started;

    /// <summary>The pivot's turn from where it hung, in degrees about its x axis; negative swings what hangs below it towards the pivot's forward axis.</summary>
    public float Angle => _angle;

    protected override void OnStart()
    {
        if (Transform.Parent is { } pivot)
        {
            _rest = pivot.LocalRotation;
            _started = true;
        }
    }

    protected override void OnUpdate()
    {
        if (!_started || Transform.Parent is not { } pivot || (_angle == 0 && _rate == 0))
        {
            return;
        }
        // Long frames are cut up, so a slow frame cannot make the swing grow.
        var left = Time.DeltaTime;
        while (left > 0)
        {
            var step = MathF.Min(left, 1 / 60f);
            left -= step;
            _rate += (-Stiffness * _angle - Damping * _rate) * step;
            _angle = Math.Clamp(_angle + _rate * step, -MaxAngle, MaxAngle);
        }
        if (MathF.Abs(_angle) < 0.01f && MathF.Abs(_rate) < 0.05f)
        {
            _angle = 0;
            _rate = 0;
        }
        pivot.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle * MathF.PI / 180);
    }

    protected override void Hit(Vector3 direction, Vector3 point)
    {
        if (!_started || Transform.Parent is not { } pivot)
        {
            return;
        }
        // A shot along the pivot's forward axis, as it hung, pushes the plate that way: a turn below zero.
        var hung = pivot.Parent != null ? pivot.Parent.Rotation * _rest : _rest;
        _rate -= Kick * Vector3.Dot(direction, Vector3.Transform(Vector3.UnitZ, hung));
    }
}
