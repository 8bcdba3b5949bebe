/*
 * Builds the gem mesh with BrilliantCut and checks its geometry, then runs the mesh through the
 * diamond renderer. The first loop turns each triangle into an outward plane, the next holds every
 * vertex against those planes, and the edge count shows that the surface has no gaps. The closing
 * step reads the plane count and table size from the renderer's property block.
 */
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;

namespace Gildmere.Client.Tests.Effects;

public sealed class BrilliantCutTests
{
    [Fact]
    public void The_gem_is_a_closed_convex_flat_shaded_solid_of_57_facets_wound_to_face_outwards()
    {
        using var bed = new DiamondBed();
        var mesh = BrilliantCut.Build();
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.GetIndices();

        var planes = new List<(Vector3 Normal, float Distance)>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var (a, b, c) = (vertices[triangles[t]], vertices[triangles[t + 1]], vertices[triangles[t + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            foreach (var corner in triangles.AsSpan(t, 3))
            {
                Assert.True(Vector3.Distance(face, normals[corner]) < 1e-5f, $"triangle {t / 3}: corner normal {normals[corner]}, face normal {face}");
            }
            // The dot product is the plane's distance from the origin, so it is positive only when
            // the winding faces away from an origin inside the gem.
            Assert.True(Vector3.Dot(face, a) > 0, $"triangle {t / 3} faces inwards");
            planes.Add((face, Vector3.Dot(face, a)));
        }
        foreach (var (normal, distance) in planes)
        {
            Assert.All(vertices, v => Assert.True(Vector3.Dot(normal, v) <= distance + 1e-5f, $"{v} lies outside the plane {normal} · x = {distance}"));
        }
        // Closed: every edge is shared by exactly two triangles (corners matched by position, facets have their own vertices).
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < triangles.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var (p, q) = (vertices[triangles[t + e]], vertices[triangles[t + (e + 1) % 3]]);
                // Orders the end points by X, then Y, then Z, so neighbours walking an edge in
                // opposite directions share one key. The comparison is exact, so shared corners
                // need equal coordinates.
                var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        Assert.All(edges.Values, count => Assert.Equal(2, count));

        var gem = DiamondBed.Gem(mesh, new Material(DiamondBed.ShaderWith("GemTest", "Gem")));
        gem.Setup();
        Assert.Equal(57, DiamondBed.BlockOf(gem).GetInt("_PlaneCount"));
        // 57 planes overflow 4 × 4 = 16 texels and fit in 8 × 8 = 64.
        Assert.Equal(8, DiamondBed.BlockOf(gem).GetInt("_SizeX"));
    }
}
