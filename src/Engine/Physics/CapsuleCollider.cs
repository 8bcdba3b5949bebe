using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a cylinder of <see cref="Radius"/> with half-ball ends, <see cref="Height"/>
/// long from end to end along the local <see cref="Direction"/>. A height below twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius in local units, at least 0; it scales by the larger of the two scales across the direction.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = ValueChecks.NotNegative(value, "A capsule's radius");
    }

    /// <summary>Length from end to end in local units, ends included, at least 0.</summary>
    public float Height
    {
        get => _height;
        set => _height = ValueChecks.NotNegative(value, "A capsule's height");
    }

    public Axis Direction { get; set; } = Axis.Y;

    internal override WorldShape GetWorldShape()
    {
        var matrix = Transform.LocalToWorldMatrix;
        WorldAxes(matrix, out var x, out var y, out var z, out var scale);
        var (axis, along, across) = Direction switch
        {
            Axis.X => (x, scale.X, MathF.Max(scale.Y, scale.Z)),
            Axis.Y => (y, scale.Y, MathF.Max(scale.X, scale.Z)),
            _ => (z, scale.Z, MathF.Max(scale.X, scale.Y)),
        };
        var radius = _radius * across;
        var half = MathF.Max(0, _height * along * 0.5f - radius);
        var center = Vector3.Transform(Center, matrix);
        return WorldShape.Rounded(center - axis * half, center + axis * half, radius);
    }
}
