/*
 * Tests two world-space shapes for contact and works out the normal, depth and points that
 * describe it. Touch picks a routine by which of the shapes are boxes; a box against a rounded
 * shape is swapped so that one routine serves both orders. The rounded cases reduce to the best
 * point on a core segment, found directly or by a search, and give a single contact point. Two
 * boxes go through BoxBox, which chooses an axis, and then BoxBoxPoints, which needs that normal
 * and depth to collect points. No state is kept between calls: the caller supplies the point list,
 * and each call refills it.
 */
using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// Whether two shapes touch, and how: the normal points from <c>b</c> to <c>a</c>, the depth is how far they overlap
/// (at most 0 when they only come within the tolerance), and the points lie on <c>b</c>'s surface.
/// </summary>
internal static class ShapeContacts
{
    /// <summary>
    /// Read the normal and depth only after a true result: BoxBox can return false with values left
    /// over from an axis it tried earlier. The list is empty after a false result, because points
    /// are added only once contact is certain.
    /// </summary>
    public static bool Touch(in WorldShape a, in WorldShape b, float tolerance, List<Vector3> pointsOnB, out Vector3 normal, out float depth)
    {
        pointsOnB.Clear();
        if (!a.IsBox && !b.IsBox)
        {
            return RoundedRounded(a, b, tolerance, pointsOnB, out normal, out depth);
        }
        if (!a.IsBox)
        {
            return RoundedBox(a, b, tolerance, pointsOnB, out normal, out depth);
        }
        if (!b.IsBox)
        {
            // Worked out the other way round, then turned: the points move from a's surface to b's.
            if (!RoundedBox(b, a, tolerance, pointsOnB, out var turned, out depth))
            {
                normal = default;
                return false;
            }
            normal = -turned;
            for (var i = 0; i < pointsOnB.Count; i++)
            {
                // Example: a box a with its top at y = 1 and a ball b of radius 0.5 centred at y =
                // 1.4 give turned = +Y and depth 0.1. The point moves from y = 1 to y = 0.9, the
                // lowest point of the ball. A negative depth moves it the other way, across the
                // gap.
                pointsOnB[i] -= turned * depth;
            }
            return true;
        }
        return BoxBox(a, b, tolerance, pointsOnB, out normal, out depth);
    }

    private static bool RoundedRounded(in WorldShape a, in WorldShape b, float tolerance, List<Vector3> pointsOnB, out Vector3 normal, out float depth)
    {
        // A sphere is a segment of length 0, so this one call serves spheres and capsules in every
        // pairing.
        ClosestOnSegments(a.Start, a.End, b.Start, b.End, out var onA, out var onB);
        var gap = onA - onB;
        var distance = gap.Length();
        var reach = a.Radius + b.Radius;
        depth = reach - distance;
        // With two radii of 0.5, a distance of 1.01 and a tolerance of 0.02, this is still a
        // contact, with depth -0.01.
        if (distance > reach + tolerance)
        {
            normal = default;
            return false;
        }
        // When the core segments meet, the gap has no usable direction and dividing by its length
        // could give NaN, so the line between the centres is used instead.
        normal = distance > 1e-6f ? gap / distance : FallbackNormal(a.Center - b.Center);
        pointsOnB.Add(onB + normal * b.Radius);
        return true;
    }

    private static bool RoundedBox(in WorldShape rounded, in WorldShape box, float tolerance, List<Vector3> pointsOnBox, out Vector3 normal, out float depth)
    {
        // From here on the rounded shape is treated as a ball around its segment point deepest in,
        // or nearest to, the box. One ball gives one point, so even a capsule lying flat on a face
        // gets a single contact.
        var center = DeepestOnSegment(rounded.Start, rounded.End, box);
        var local = box.ToBoxFrame(center);
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        // Along a flat stretch the search may stop a rounding error past an edge: going back and forth between
        // the box and the segment settles it.
        for (var i = 0; i < 2 && local != clamped; i++)
        {
            center = ClosestOnSegment(rounded.Start, rounded.End, box.FromBoxFrame(clamped));
            local = box.ToBoxFrame(center);
            clamped = Vector3.Clamp(local, -box.Half, box.Half);
        }
        // Zero when the centre is in the box, since clamping then changes nothing; otherwise it
        // leads from the nearest box point to the centre.
        var outside = local - clamped;
        var distance = outside.Length();
        if (distance > 1e-6f)
        {
            depth = rounded.Radius - distance;
            if (distance > rounded.Radius + tolerance)
            {
                normal = default;
                return false;
            }
            var closest = box.FromBoxFrame(clamped);
            normal = Vector3.Normalize(center - closest);
            pointsOnBox.Add(closest);
            return true;
        }
        // The centre is in the box: out through the nearest face.
        var face = 0;
        var faceGap = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var gap = box.Half[i] - MathF.Abs(local[i]);
            if (gap < faceGap)
            {
                faceGap = gap;
                face = i;
            }
        }
        // Zero counts as positive, so a centre exactly in the middle still gets a definite
        // direction.
        var sign = local[face] < 0 ? -1f : 1f;
        normal = box.BoxAxis(face) * sign;
        // The push has to bring the centre to the face and then one radius beyond. With half
        // extent 1, local x 0.8 and radius 0.5 the depth is 0.2 + 0.5 = 0.7, which puts the centre
        // at 1.5, just touching.
        depth = rounded.Radius + faceGap;
        var onFace = local;
        onFace[face] = box.Half[face] * sign;
        pointsOnBox.Add(box.FromBoxFrame(onFace));
        return true;
    }

    // The signed distance from a box is convex, and so along a segment: a golden-section search finds its least.
    private static Vector3 DeepestOnSegment(Vector3 start, Vector3 end, in WorldShape box)
    {
        if (Vector3.DistanceSquared(start, end) < 1e-12f)
        {
            return start;
        }
        const float Golden = 0.618034f;
        float low = 0, high = 1;
        // The two probes sit at about 0.382 and 0.618 of the interval. When one side is cut off,
        // the surviving probe falls on the other probe's place in the new interval, so each step
        // needs just one new distance.
        var x1 = high - Golden * (high - low);
        var x2 = low + Golden * (high - low);
        var f1 = SignedDistance(box, Vector3.Lerp(start, end, x1));
        var f2 = SignedDistance(box, Vector3.Lerp(start, end, x2));
        // Each step keeps about 0.618 of the interval, so 48 steps leave roughly 1e-10 of the
        // segment, finer than a float can resolve near 1.
        for (var i = 0; i < 48; i++)
        {
            if (f1 <= f2)
            {
                high = x2;
                x2 = x1;
                f2 = f1;
                x1 = high - Golden * (high - low);
                f1 = SignedDistance(box, Vector3.Lerp(start, end, x1));
            }
            else
            {
                low = x1;
                x1 = x2;
                f1 = f2;
                x2 = low + Golden * (high - low);
                f2 = SignedDistance(box, Vector3.Lerp(start, end, x2));
            }
        }
        var t = (low + high) * 0.5f;
        // The ends themselves, which the search only comes near.
        var best = Vector3.Lerp(start, end, t);
        var bestDistance = SignedDistance(box, best);
        if (SignedDistance(box, start) < bestDistance)
        {
            best = start;
            bestDistance = SignedDistance(box, start);
        }
        return SignedDistance(box, end) < bestDistance ? end : best;
    }

    private static Vector3 ClosestOnSegment(Vector3 start, Vector3 end, Vector3 point)
    {
        var along = end - start;
        var lengthSquared = along.LengthSquared();
        return lengthSquared < 1e-12f ? start : start + along * Math.Clamp(Vector3.Dot(point - start, along) / lengthSquared, 0, 1);
    }

    /// <summary>
    /// Outside, the first term is the distance to the surface and the second is 0; inside, the
    /// first is 0 and the second is minus the gap to the nearest face. For half extents of 1, the
    /// point (2, 0, 0) gives 1 and (0.8, 0, 0) gives -0.2.
    /// </summary>
    private static float SignedDistance(in WorldShape box, Vector3 point)
    {
        var q = Vector3.Abs(box.ToBoxFrame(point)) - box.Half;
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0);
    }

    // Separating axes: the box faces and the crossings of their edges. The axis of least overlap gives the normal.
    private static bool BoxBox(in WorldShape a, in WorldShape b, float tolerance, List<Vector3> pointsOnB, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        var between = a.Center - b.Center;
        var bestScore = float.PositiveInfinity;
        // Axes 0 to 2 are a's faces, 3 to 5 are b's, and 6 to 14 pair each axis of a with each of
        // b. A gap wider than the tolerance on any of them proves the boxes apart.
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            var isEdge = i >= 6;
            if (i < 3)
            {
                axis = a.BoxAxis(i);
            }
            else if (i < 6)
            {
                axis = b.BoxAxis(i - 3);
            }
            else
            {
                axis = Vector3.Cross(a.BoxAxis((i - 6) / 3), b.BoxAxis((i - 6) % 3));
                var length = axis.Length();
                // Near-parallel edges have no usable cross product, and normalizing it would only
                // magnify rounding errors.
                if (length < 1e-5f)
                {
                    continue;
                }
                axis /= length;
            }
            var separation = Vector3.Dot(between, axis);
            var overlap = a.BoxReach(axis) + b.BoxReach(axis) - MathF.Abs(separation);
            if (overlap < -tolerance)
            {
                return false;
            }
            // Edge axes win only when clearly better, so that resting faces keep a face normal.
            var score = isEdge ? overlap * 1.05f + 1e-4f : overlap;
            // Against a face overlap of 0.1, an edge overlap of 0.098 scores 0.103 and loses. The
            // score only ranks the axes; the depth keeps the unweighted overlap.
            if (score < bestScore)
            {
                bestScore = score;
                depth = overlap;
                // An axis has no preferred direction, so it is flipped where needed to point from
                // b towards a.
                normal = separation >= 0 ? axis : -axis;
            }
        }
        BoxBoxPoints(a, b, normal, depth, tolerance, pointsOnB);
        return true;
    }

    // The corners of each box that reach into the other, carried onto b's surface; for two crossing edges, the
    // closest points of those edges.
    private static void BoxBoxPoints(in WorldShape a, in WorldShape b, Vector3 normal, float depth, float tolerance, List<Vector3> pointsOnB)
    {
        // Heights along the normal of b's outermost plane and, next, of a's plane facing it; the
        // first minus the second equals the depth.
        var surfaceOfB = Vector3.Dot(b.Center, normal) + b.BoxReach(normal);
        var surfaceOfA = Vector3.Dot(a.Center, normal) - a.BoxReach(normal);
        // Slack for counting corners as part of the touching face or edge even when the boxes are
        // slightly tilted: the tolerance plus 1% of the largest half extent.
        var feature = tolerance + 0.01f * MathF.Max(MaxComponent(a.Half), MaxComponent(b.Half));
        // Touching corners can lie outside the other box by the tolerance, or by the overlap along
        // the normal, so the inside test is widened by both.
        var margin = MathF.Max(depth, 0) + tolerance;
        Span<Vector3> deepA = stackalloc Vector3[8];
        Span<Vector3> deepB = stackalloc Vector3[8];
        var countA = 0;
        var countB = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = a.Corner(i);
            if (Vector3.Dot(corner, normal) <= surfaceOfA + feature)
            {
                deepA[countA++] = corner;
                if (Inside(b, corner, margin))
                {
                    AddOnce(pointsOnB, corner - normal * (Vector3.Dot(corner, normal) - surfaceOfB));
                }
            }
        }
        for (var i = 0; i < 8; i++)
        {
            var corner = b.Corner(i);
            if (Vector3.Dot(corner, normal) >= surfaceOfB - feature)
            {
                deepB[countB++] = corner;
                if (Inside(a, corner, margin))
                {
                    AddOnce(pointsOnB, corner);
                }
            }
        }
        if (pointsOnB.Count > 0)
        {
            return;
        }
        // Two corners on each side mean that an edge of a meets an edge of b, with no corner of
        // either inside the other.
        if (countA == 2 && countB == 2)
        {
            ClosestOnSegments(deepA[0], deepA[1], deepB[0], deepB[1], out _, out var onB);
            pointsOnB.Add(onB);
            return;
        }
        // Reached, for example, by two planks laid crosswise, whose corners all lie outside each
        // other. The average of a's touching corners gives one point; countA is not 0 because a's
        // lowest corner along the normal lies on surfaceOfA itself.
        var middle = Vector3.Zero;
        for (var i = 0; i < countA; i++)
        {
            middle += deepA[i];
        }
        middle /= countA;
        pointsOnB.Add(middle - normal * (Vector3.Dot(middle, normal) - surfaceOfB));
    }

    private static bool Inside(in WorldShape box, Vector3 point, float margin)
    {
        var local = Vector3.Abs(box.ToBoxFrame(point));
        return local.X <= box.Half.X + margin && local.Y <= box.Half.Y + margin && local.Z <= box.Half.Z + margin;
    }

    private static void AddOnce(List<Vector3> points, Vector3 point)
    {
        foreach (var existing in points)
        {
            // Points closer than 0.0001 count as one. Equal cubes stacked exactly give 4 points
            // rather than 8, as the corners of both coincide.
            if (Vector3.DistanceSquared(existing, point) < 1e-8f)
            {
                return;
            }
        }
        points.Add(point);
    }

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>
    /// Gives a unit vector even for coinciding centres, where up is an arbitrary but stable choice.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 direction) =>
        direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;

    /// <summary>The closest points of two segments (parallel ones and points included).</summary>
    internal static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and the steps
                // below still find a valid t for it.
                s = denominator > 1e-12f ? Math.Clamp((b * f - c * e) / denominator, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t makes the earlier s out of date, so s is solved again for that end.
                // For (0,0,0)-(4,0,0) and (1,1,0)-(2,2,0), s = 0 gives t = -1; with t set to 0, s
                // becomes 0.25 and the closest points are (1,0,0) and (1,1,0).
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
