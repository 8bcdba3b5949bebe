using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>A box of <see cref="Size"/> along the object's local axes, around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local units, each at least 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size needs finite edges of at least 0.");
            }
            _size = value;
        }
    }

    internal override WorldShape GetWorldShape()
    {
        var matrix = Transform.LocalToWorldMatrix;
        WorldAxes(matrix, out var x, out var y, out var z, out var scale);
        return WorldShape.Box(Vector3.Transform(Center, matrix), x, y, z, _size * 0.5f * scale);
    }
}
