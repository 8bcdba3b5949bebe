using System.Numerics;
using Core.Showcase;

namespace Gildmere.GameContent.Tests;

public sealed class ShapeMeshesTests
{
    [Theory]
    [InlineData(32, 16)]
    [InlineData(3, 2)]
    public void Every_triangle_of_the_sphere_faces_outwards_with_an_area_and_every_normal_is_the_unit_radius(int segments, int rings)
    {
        var mesh = ShapeMeshes.Sphere(segments, rings);
        var vertices = mesh.Vertices;
        var triangles = mesh.GetIndices();

        // Each band has two triangles per slice, less one at each pole.
        Assert.Equal(((2 * rings) - 2) * segments * 3, triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
            // The engine's front faces wind so that (b − a) × (c − a) points out of the surface.
            var normal = Vector3.Cross(b - a, c - a);
            Assert.True(normal.Length() > 1e-6f, $"triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(normal, a + b + c) > 0, $"triangle {i / 3} faces inwards");
        }
        Assert.All(mesh.Vertices.Zip(mesh.Normals), p =>
        {
            Assert.Equal(0.5f, p.First.Length(), 4);
            Assert.Equal(p.First * 2, p.Second, new NearVector());
        });
    }

    [Fact]
    public void The_quad_faces_the_camera_looking_along_z_with_the_images_top_left_at_its_top_left()
    {
        var mesh = ShapeMeshes.Quad();
        var vertices = mesh.Vertices;
        var triangles = mesh.GetIndices();

        Assert.Equal(6, triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
            Assert.Equal(-Vector3.UnitZ, Vector3.Normalize(Vector3.Cross(b - a, c - a)), new NearVector());
        }
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Seen from −Z, x grows to the right: texture u follows x, and v = 0 is the top edge.
        Assert.All(vertices.Zip(mesh.Uv), p => Assert.Equal(new Vector2(p.First.X + 0.5f, 0.5f - p.First.Y), p.Second));
    }

    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-5f;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
