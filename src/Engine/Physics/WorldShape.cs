using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// A collider's shape in world space: either a box (centre, unit axes, half extents) or a rounded segment
/// (every point within <see cref="Radius"/> of the segment from <see cref="Start"/> to <see cref="End"/>), which
/// covers spheres (a segment of length 0) and capsules.
/// </summary>
internal readonly struct WorldShape
{
    private WorldShape(bool isBox, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, Vector3 start, Vector3 end, float radius)
    {
        IsBox = isBox;
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        Half = half;
        Start = start;
        End = end;
        Radius = radius;
    }

    public bool IsBox { get; }

    public Vector3 Center { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Vector3 Half { get; }

    public Vector3 Start { get; }

    public Vector3 End { get; }

    public float Radius { get; }

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) =>
        new(true, center, axisX, axisY, axisZ, half, center, center, 0);

    public static WorldShape Rounded(Vector3 start, Vector3 end, float radius) =>
        new(false, (start + end) * 0.5f, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, start, end, radius);

    /// <summary>The corners of the world-space box that holds the shape.</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        if (IsBox)
        {
            var reach = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            min = Center - reach;
            max = Center + reach;
        }
        else
        {
            min = Vector3.Min(Start, End) - new Vector3(Radius);
            max = Vector3.Max(Start, End) + new Vector3(Radius);
        }
    }

    /// <summary>A world point in the box's own frame (box shapes only).</summary>
    public Vector3 ToBoxFrame(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 FromBoxFrame(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Vector3 BoxAxis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    /// <summary>Corner <paramref name="index"/> (0 to 7) of a box shape.</summary>
    public Vector3 Corner(int index) => FromBoxFrame(new Vector3(
        (index & 1) == 0 ? -Half.X : Half.X,
        (index & 2) == 0 ? -Half.Y : Half.Y,
        (index & 4) == 0 ? -Half.Z : Half.Z));

    /// <summary>How far the box reaches from its centre along the unit direction <paramref name="axis"/>.</summary>
    public float BoxReach(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));
}
