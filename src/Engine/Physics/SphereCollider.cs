using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; it stays round under the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units, at least 0.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = ValueChecks.NotNegative(value, "A sphere's radius");
    }

    internal override WorldShape GetWorldShape()
    {
        var matrix = Transform.LocalToWorldMatrix;
        WorldAxes(matrix, out _, out _, out _, out var scale);
        var center = Vector3.Transform(Center, matrix);
        return WorldShape.Rounded(center, center, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
