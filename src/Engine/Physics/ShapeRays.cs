/*
 * Finds the first entry of a ray into a world-space shape, with the surface normal there. Cast
 * sends boxes to a slab test in the box's own frame and rounded shapes to CastRounded, which tries
 * the side of the capsule first and then, through CastBall, the balls at its ends. The direction
 * must have length 1, since the quadratics leave out its squared length and the result is read as
 * a distance. On a miss the distance is 0 and the normal is zero, so only the returned bool tells
 * a miss from a hit at distance 0.
 */
using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>Where a ray with a unit direction first enters a shape. A ray that starts inside a shape does not hit it.</summary>
internal static class ShapeRays
{
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        shape.IsBox
            ? CastBox(shape, origin, direction, out distance, out normal)
            : CastRounded(shape.Start, shape.End, shape.Radius, origin, direction, out distance, out normal);

    // Slabs in the box's frame: the ray is inside all three between its last entry and its first exit.
    private static bool CastBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = box.ToBoxFrame(origin);
        // The direction is only rotated, not moved by the centre. The axes have unit length, so
        // distances in the box's frame equal world distances.
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = box.Half[i];
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, and otherwise they set no limit. This also avoids dividing by 0.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            var near = (-hi - oi) / di;
            var far = (hi - oi) / di;
            // A ray moving along +axis enters through the negative face, whose normal is -axis;
            // the swap below handles the opposite direction.
            var sign = -1f;
            if (near > far)
            {
                (near, far) = (far, near);
                sign = 1f;
            }
            // On a tie, as when the ray meets an edge exactly, the earlier axis keeps the normal.
            if (near > enter)
            {
                enter = near;
                enterAxis = i;
                enterSign = sign;
            }
            exit = MathF.Min(exit, far);
        }
        // A negative entry means that the ray starts inside or that the box is behind it. For half
        // extent 1, a ray from x = -3 along +X enters at 2 and exits at 4, so it hits at 2 with
        // normal -X.
        if (enterAxis < 0 || enter < 0 || exit < enter)
        {
            return false;
        }
        distance = enter;
        normal = box.BoxAxis(enterAxis) * enterSign;
        return true;
    }

    private static bool CastRounded(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var axis = b - a;
        var axisLengthSquared = axis.LengthSquared();
        var fromA = origin - a;
        // Finds the axis point nearest to the origin, so that a start inside the rounded shape can
        // be ruled out first; the tests below rely on that.
        var along = axisLengthSquared > 0 ? Math.Clamp(Vector3.Dot(fromA, axis) / axisLengthSquared, 0, 1) : 0;
        if (Vector3.DistanceSquared(origin, a + axis * along) < radius * radius)
        {
            return false;
        }
        var best = float.PositiveInfinity;
        if (axisLengthSquared > 1e-12f)
        {
            // The side: a cylinder around the axis, limited to the part between the two ends.
            var axisDotDir = Vector3.Dot(axis, direction);
            var axisDotFrom = Vector3.Dot(axis, fromA);
            var qa = axisLengthSquared - axisDotDir * axisDotDir;
            // A ray nearly parallel to the axis cannot enter through the side, so only the ends
            // are left to test.
            if (qa > 1e-12f)
            {
                // The equation is multiplied through by the squared axis length to avoid
                // divisions, and qb is half the usual linear term, which is why no factors of 4 or
                // 2 appear below.
                var qb = axisLengthSquared * Vector3.Dot(fromA, direction) - axisDotFrom * axisDotDir;
                var qc = axisLengthSquared * fromA.LengthSquared() - axisDotFrom * axisDotFrom - radius * radius * axisLengthSquared;
                var discriminant = qb * qb - qa * qc;
                // The end balls lie within the endless cylinder too, so a ray that misses it
                // misses the whole shape.
                if (discriminant < 0)
                {
                    return false;
                }
                var t = (-qb - MathF.Sqrt(discriminant)) / qa;
                // The hit's position along the axis, scaled by the axis length: 0 is at a and
                // axisLengthSquared is at b. A hit between them is the first entry, as nothing of
                // the shape lies outside the cylinder.
                var y = axisDotFrom + t * axisDotDir;
                if (t >= 0 && y >= 0 && y <= axisLengthSquared)
                {
                    distance = t;
                    normal = Vector3.Normalize(fromA + direction * t - axis * (y / axisLengthSquared));
                    return true;
                }
            }
        }
        // The ends: a ball at each.
        if (CastBall(a, radius, origin, direction, out var ta) && ta < best)
        {
            best = ta;
            normal = Vector3.Normalize(origin + direction * ta - a);
        }
        // Skipped for a sphere, whose two ends are the same ball. For a capsule the nearer of the
        // two hits wins.
        if (axisLengthSquared > 0 && CastBall(b, radius, origin, direction, out var tb) && tb < best)
        {
            best = tb;
            normal = Vector3.Normalize(origin + direction * tb - b);
        }
        if (float.IsPositiveInfinity(best))
        {
            return false;
        }
        distance = best;
        return true;
    }

    private static bool CastBall(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        var fromCenter = origin - center;
        var b = Vector3.Dot(fromCenter, direction);
        var c = fromCenter.LengthSquared() - radius * radius;
        // Starting outside and heading away, the ray would meet the ball only behind its origin.
        if (c > 0 && b > 0)
        {
            return false;
        }
        var discriminant = b * b - c;
        if (discriminant < 0)
        {
            return false;
        }
        // For a ball of radius 1 centred 5 ahead, b = -5 and c = 24, so the distance is 5 - 1 = 4.
        // A start on the surface, where rounding could give a slightly negative value, is held at
        // 0.
        distance = MathF.Max(0, -b - MathF.Sqrt(discriminant));
        return true;
    }
}
