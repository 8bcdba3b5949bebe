/*
 * Pins down the matrix conventions that rendering code relies on: column vectors, translation in
 * the last column, a camera looking along minus z, and clip depth from -1 to 1. Transforms use
 * System.Numerics row-vector matrices, and RenderMatrix converts them, so the tests compare both
 * sides on the same points. Camera tests build a view and a projection, multiply them as
 * projection * view, and check where known points land. A change of handedness, element order or
 * multiplication order shows up here as a moved point.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class MatrixConventionTests
{
    /// <summary>
    /// Compares by distance, not by component, so one tolerance bounds the whole error. Callers
    /// widen it where a round trip loses more float precision.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, found {actual}");

    [Fact]
    public void Transform_matrices_convert_once_into_column_vector_matrices_with_translation_in_the_last_column()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var m = RenderMatrix.FromTransform(obj.Transform.LocalToWorldMatrix);

        Assert.Equal((1f, 2f, 3f), (m.M14, m.M24, m.M34));
        // Flat indices run down the columns, index = column * 4 + row, so 12, 13 and 14 are the
        // first three rows of the last column.
        Assert.Equal((1f, 2f, 3f), (RenderMatrix.GetFlat(m, 12), RenderMatrix.GetFlat(m, 13), RenderMatrix.GetFlat(m, 14)));
        // Get takes a zero-based row and then column, while the M fields count from one: row 3,
        // column 2 is M43.
        Assert.Equal(m.M43, RenderMatrix.Get(m, 3, 2));
        // Vector3.Transform treats the point as a row vector and MultiplyPoint as a column. Equal
        // results show that the conversion transposes exactly once; the quarter turn makes a
        // missing transpose visible.
        Near(Vector3.Transform(Vector3.UnitZ, obj.Transform.LocalToWorldMatrix), RenderMatrix.MultiplyPoint(m, Vector3.UnitZ));
        // P × V applies V first, as written.
        var v = RenderMatrix.Translation(new Vector3(0, 0, -5));
        var p = RenderMatrix.Perspective(60, 1, 1, 100);
        Near(RenderMatrix.MultiplyPoint(p, RenderMatrix.MultiplyPoint(v, Vector3.UnitX)), RenderMatrix.MultiplyPoint(p * v, Vector3.UnitX));
    }

    [Fact]
    public void Camera_space_looks_along_minus_z_and_the_device_projection_flips_y_for_textures()
    {
        using var host = TestHost.Start();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var view = camera.WorldToCameraMatrix;
        // The camera stands at z = -10 facing +z, so the world origin is 10 units ahead of it,
        // which camera space writes as z = -10.
        Near(new Vector3(0, 0, -10), RenderMatrix.MultiplyPoint(view, Vector3.Zero));

        var projection = camera.ProjectionMatrix;
        // World z is the clip distance minus 10 because the camera itself sits at -10. These
        // points therefore lie exactly on the near and far planes, which must map to depths -1 and
        // 1.
        var near = RenderMatrix.MultiplyPoint(projection * view, new Vector3(0, 0, camera.NearClip - 10));
        var far = RenderMatrix.MultiplyPoint(projection * view, new Vector3(0, 0, camera.FarClip - 10));
        Assert.Equal(-1, near.Z, 3);
        Assert.Equal(1, far.Z, 3);

        var device = Camera.DeviceProjection(projection, renderIntoTexture: true);
        var up = new Vector3(0, 1, 0);
        Assert.True(RenderMatrix.MultiplyPoint(projection * view, up).Y > 0);
        // The flip negates y and applies only when rendering into a texture; for the screen the
        // projection comes back unchanged.
        Assert.Equal(-RenderMatrix.MultiplyPoint(projection * view, up).Y, RenderMatrix.MultiplyPoint(device * view, up).Y, 5);
        Assert.Equal(projection, Camera.DeviceProjection(projection, renderIntoTexture: false));
    }

    [Fact]
    public void Screen_points_count_pixels_from_the_top_left_and_round_trip_through_the_world()
    {
        using var host = TestHost.Start();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2, 1, -4);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0);
        var world = new Vector3(2.5f, 1.7f, 3);

        var screen = camera.WorldToScreenPoint(world);
        Near(world, camera.ScreenToWorldPoint(screen), 1e-3f);
        // The z of a screen point is the distance along the camera's forward axis, not the length
        // of the line to the point. ScreenToWorldPoint needs that same measure to undo the
        // projection.
        Assert.Equal(Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f, $"ray {ray} misses {world}");
        Assert.Equal(1, ray.Direction.Length(), 4);

        camera.Transform.Rotation = Quaternion.Identity;
        // The image is 1280 × 720 here, so (640, 360) is its centre and the ray must follow the
        // forward axis.
        var centre = camera.ScreenPointToRay(new Vector2(640, 360));
        Near(Vector3.UnitZ, centre.Direction);
        Assert.True(camera.WorldToScreenPoint(camera.Transform.Position + new Vector3(0, 1, 5)).Y < 360, "up is towards row 0");

        camera.Orthographic = true;
        camera.OrthographicSize = 2;
        // Pixel (1280, 0) is the top right corner. An orthographic size of 2 is half the height,
        // so half the width is 2 * 16 / 9, about 3.56, and depth 7 adds only to z because the
        // rotation is identity.
        Near(camera.Transform.Position + new Vector3(2 * 16f / 9f, 2, 7), camera.ScreenToWorldPoint(new Vector3(1280, 0, 7)));
    }

    [Fact]
    public void Oblique_projection_puts_the_near_plane_on_the_clip_plane()
    {
        using var host = TestHost.Start();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        // Keep what lies beyond z = −4 in camera space, tilted: the plane through (0, 0, −4) with normal (0, 0.3, −1).
        var normal = Vector3.Normalize(new Vector3(0, 0.3f, -1));
        var point = new Vector3(0, 0, -4);
        // The plane is stored as (normal, d) with dot(normal, p) + d = 0 for points on it. Here
        // dot(normal, point) is 4 / √1.09, about 3.83, so d is about -3.83.
        var plane = new Vector4(normal, -Vector3.Dot(normal, point));
        var oblique = camera.CalculateObliqueMatrix(plane);

        // A cross product with the normal is perpendicular to it, so adding one to the point stays
        // on the plane. Testing off-axis points proves that the tilt is honoured, not just the
        // distance.
        foreach (var onPlane in new[] { point, point + Vector3.Cross(normal, Vector3.UnitX), point + Vector3.Cross(normal, Vector3.UnitY) * 0.5f })
        {
            Assert.Equal(-1, RenderMatrix.MultiplyPoint(oblique, onPlane).Z, 3);
        }
        // At z = -3 the plane equation gives about 2.87 - 3.83, which is negative, so the point is
        // on the discarded side. Comparing Z with -W tests clipping without the perspective
        // divide.
        var clipBehind = RenderMatrix.Multiply(oblique, new Vector4(0, 0, -3, 1));
        Assert.True(clipBehind.Z < -clipBehind.W, "a point in front of the clip plane is clipped");
        var clipBeyond = RenderMatrix.Multiply(oblique, new Vector4(0, 0, -6, 1));
        Assert.InRange(clipBeyond.Z / clipBeyond.W, -1, 1);
    }

    [Fact]
    public void The_clip_to_world_arithmetic_of_the_effects_inverts_the_device_projection()
    {
        using var host = TestHost.Start();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.1f, 0);
        var p = Camera.DeviceProjection(camera.ProjectionMatrix, renderIntoTexture: true);
        // Projected before p is edited below, because it must hold the real device coordinates of
        // a point 10 units ahead of the camera.
        var projected = RenderMatrix.MultiplyPoint(p * camera.WorldToCameraMatrix, new Vector3(1, 2, 13));

        // Flat 11 and 15 form the w row, so w becomes 1 and the perspective divide disappears.
        // Clearing 14 leaves clip z = p[10] * z.
        RenderMatrix.SetFlat(ref p, 11, 0);
        RenderMatrix.SetFlat(ref p, 14, 0);
        RenderMatrix.SetFlat(ref p, 15, 1);
        // The translation turns clip z 0 into -p[10], which the inverse maps to camera z = -1. x
        // and y are then divided by their scales alone, giving the point on the pixel's ray at
        // depth 1.
        var clipToWorld = RenderMatrix.Inverse(p * camera.WorldToCameraMatrix) * RenderMatrix.Translation(new Vector3(0, 0, -RenderMatrix.GetFlat(p, 10)));

        // (ndc x, ndc y, 0) goes back to the point one unit in front of the camera on the ray through that pixel.
        var back = RenderMatrix.MultiplyPoint(clipToWorld, new Vector3(projected.X, projected.Y, 0));
        var offset = back - camera.Transform.Position;
        Assert.Equal(1, Vector3.Dot(offset, camera.Transform.Forward), 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(offset), Vector3.Normalize(new Vector3(1, 2, 13) - camera.Transform.Position)) > 0.99999f, $"{back}");
    }
}
