using System.Numerics;
using Gildmere.Engine.Rendering;

namespace Core.Showcase;

/// <summary>Meshes the scenes make in code, beside the engine's cube and plane.</summary>
public static class ShapeMeshes
{
    /// <summary>
    /// A square of edge 1 in the x-y plane around the origin, facing −Z (towards a camera that looks along +Z at it),
    /// with the image's top left, texture coordinate (0, 0), at its top left as that camera sees it.
    /// </summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh
        {
            Name = "Quad",
            Vertices = [new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        return mesh;
    }

    /// <summary>
    /// A sphere of diameter 1 around the origin, with smooth normals: <paramref name="segments"/> slices around
    /// the y axis and <paramref name="rings"/> bands from top to bottom. Texture coordinates run once around
    /// (u) and from the top pole (v = 0) to the bottom one, so the seam's vertices are doubled.
    /// </summary>
    public static Mesh Sphere(int segments = 32, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var columns = segments + 1;
        var vertices = new Vector3[(rings + 1) * columns];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2 * MathF.PI * s / segments;
                var normal = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var i = r * columns + s;
                normals[i] = normal;
                vertices[i] = normal * 0.5f;
                uv[i] = new Vector2((float)s / segments, (float)r / rings);
            }
        }
        // Each band is quads of two triangles, clockwise seen from outside; at the poles one of the two has no area and is left out.
        var triangles = new List<int>(rings * segments * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * columns + s;
                var b = a + 1;
                var c = b + columns;
                var d = a + columns;
                if (r > 0)
                {
                    triangles.AddRange([a, b, c]);
                }
                if (r < rings - 1)
                {
                    triangles.AddRange([a, c, d]);
                }
            }
        }
        var mesh = new Mesh { Name = "Sphere", Vertices = vertices, Normals = normals, Uv = uv };
        mesh.SetTriangles([.. triangles]);
        return mesh;
    }
}
