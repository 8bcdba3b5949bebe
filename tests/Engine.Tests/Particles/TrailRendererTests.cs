/*
 * Checks which points a TrailRenderer keeps as its object moves, and the width it gives them. Most
 * tests place an object, step the host, and read the points through Xs and Ages, which keep the
 * renderer's own order of oldest first. The position is set before the step because the step is
 * what records it.
 */
using System.Numerics;
using Gildmere.Engine.Particles;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Particles;

public sealed class TrailRendererTests
{
    private const double Frame = 0.1;

    [Fact]
    public void A_trail_keeps_the_points_of_the_last_seconds_oldest_first_the_newest_at_the_object()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("comet");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;

        for (var frame = 0; frame < 5; frame++)
        {
            obj.Transform.Position = new Vector3(0.2f * frame, 0, 0);
            host.Step(1, Frame);
        }

        // The five frames left points aged 0.4 down to 0; the first, at x = 0, is past 0.35 and
        // gone.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f], Xs(trail), new Tolerance());
        Assert.Equal([0.3f, 0.2f, 0.1f, 0f], Ages(trail), new Tolerance());

        // Standing still, the trail shrinks to the object.
        host.Step(5, Frame);
        Assert.All(trail.Points.ToArray(), p => Assert.Equal(0.8f, p.Position.X, 1e-5f));
        Assert.All(trail.Points.ToArray(), p => Assert.True(p.Age < 0.35f));

        // Not emitting, it fades away completely.
        trail.Emitting = false;
        obj.Transform.Position = new Vector3(5, 0, 0);
        // Four frames add 0.4 to each age, so even a point of age 0 passes 0.35.
        host.Step(4, Frame);
        Assert.Equal(0, trail.Points.Length);
    }

    [Fact]
    public void A_slow_object_leaves_points_no_closer_than_the_point_distance()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("snail");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.1f;

        for (var frame = 0; frame <= 40; frame++)
        {
            obj.Transform.Position = new Vector3(0.03f * frame, 0, 0);
            host.Step(1, Frame);
        }

        var xs = Xs(trail);
        Assert.Equal(1.2f, xs[^1], 1e-5f);
        // At 0.03 a frame a new point is due after four frames, a gap of 0.12. The last gap is
        // left out, since the newest point follows the object and may lie closer than the
        // distance.
        for (var i = 1; i < xs.Length - 1; i++)
        {
            Assert.InRange(xs[i] - xs[i - 1], 0.1f, 0.13f);
        }
    }

    [Fact]
    public void The_width_goes_from_start_to_end_over_the_trails_time_times_the_multiplier()
    {
        using var host = TestHost.Start();
        var trail = new SceneObject("ribbon").AddComponent<TrailRenderer>();
        trail.Time = 2;
        trail.StartWidth = 1;
        trail.EndWidth = 0.2f;
        trail.WidthMultiplier = 2.5f;

        Assert.Equal(2.5f, trail.WidthAt(0), 1e-5f);
        // Halfway: (1 + 0.2) / 2 × 2.5 = 1.5. Ages past the trail's time, such as 7, keep the end
        // width.
        Assert.Equal(1.5f, trail.WidthAt(1), 1e-5f);
        Assert.Equal(0.5f, trail.WidthAt(2), 1e-5f);
        Assert.Equal(0.5f, trail.WidthAt(7), 1e-5f);
    }

    [Fact]
    public void A_copied_trail_has_its_own_multiplier_and_points()
    {
        using var host = TestHost.Start();
        var template = new SceneObject("shot");
        var trail = template.AddComponent<TrailRenderer>();
        trail.WidthMultiplier = 1.5f;
        trail.StartWidth = 0.3f;
        host.Step(2, Frame);

        // The template already has points at z = 0, so any that the copy took over would fail the
        // check for z = 9.
        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity).GetComponent<TrailRenderer>()!;
        copy.WidthMultiplier *= 2;
        host.Step(1, Frame);

        Assert.Equal(3f, copy.WidthMultiplier);
        Assert.Equal(1.5f, trail.WidthMultiplier);
        Assert.Equal(0.3f, copy.StartWidth);
        Assert.All(copy.Points.ToArray(), p => Assert.Equal(9, p.Position.Z));
        Assert.All(trail.Points.ToArray(), p => Assert.Equal(0, p.Position.Z));
    }

    private static float[] Xs(TrailRenderer trail) => [.. trail.Points.ToArray().Select(p => p.Position.X)];

    private static float[] Ages(TrailRenderer trail) => [.. trail.Points.ToArray().Select(p => p.Age)];

    /// <summary>
    /// Compares within 1e-4, as the ages are sums of float frame times and seldom match exactly.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values that count as equal must share a hash code, and hashing cannot tell which values
        /// are near each other, so all get the same one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
