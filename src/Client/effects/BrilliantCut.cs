using System.Numerics;
using Gildmere.Engine.Rendering;

namespace Gildmere.Client.Effects;

/// <summary>
/// A round brilliant-cut gem mesh, flat-shaded for <c>DiamondRenderer</c>: every corner of a facet carries the
/// facet's normal. Girdle radius 1 in the x-z plane at y = 0, table up (+Y), culet down. 57 facets: the table,
/// 8 star, 8 bezel, 16 upper girdle, 8 pavilion main and 16 lower girdle facets.
/// </summary>
public static class BrilliantCut
{
    private const int Mains = 8;

    /// <summary>
    /// Builds the gem. <paramref name="table"/> is the table's corner radius, <paramref name="crownAngle"/> and
    /// <paramref name="pavilionAngle"/> are the slopes of the bezel and pavilion main facets in degrees. Each facet's
    /// triangles are cut into <paramref name="facetSplits"/>² smaller ones, for what is worked out at the corners
    /// (the gem shader traces a mirror's image of the gem there).
    /// </summary>
    public static Mesh Build(float table = 0.56f, float crownAngle = 34.5f, float pavilionAngle = 40.8f, int facetSplits = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(facetSplits, 1);
        if (table is <= 0 or >= 1)
        {
            throw new ArgumentOutOfRangeException(nameof(table), table, "Expected a table radius between 0 and 1 (the girdle's radius).");
        }
        if (crownAngle is <= 0 or >= 90 || pavilionAngle is <= 0 or >= 90)
        {
            throw new ArgumentOutOfRangeException(nameof(crownAngle), $"Expected facet angles between 0° and 90°, found crown {crownAngle}° and pavilion {pavilionAngle}°.");
        }
        var step = MathF.PI / Mains;
        var crownHeight = (1 - table) * MathF.Tan(crownAngle * MathF.PI / 180);
        var pavilionDepth = MathF.Tan(pavilionAngle * MathF.PI / 180);
        var culet = new Vector3(0, -pavilionDepth, 0);

        Vector3 At(float angle, float radius, float height) => new(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle));

        // Girdle points every half step; main points (even) sit under the table's corners.
        var girdle = new Vector3[2 * Mains];
        for (var k = 0; k < girdle.Length; k++)
        {
            girdle[k] = At(k * step, 1, 0);
        }
        var corners = new Vector3[Mains];
        var stars = new Vector3[Mains];
        var lowers = new Vector3[Mains];
        // A kite is flat when the middle of its two side points lies on the line from its top to its bottom point.
        var starReach = 0.5f * (1 + table);
        var lowerReach = 0.22f;
        for (var i = 0; i < Mains; i++)
        {
            corners[i] = At(2 * i * step, table, crownHeight);
            stars[i] = At((2 * i + 1) * step, starReach / MathF.Cos(step), crownHeight * (1 - starReach) / (1 - table));
            lowers[i] = At((2 * i + 1) * step, lowerReach / MathF.Cos(step), -pavilionDepth * (1 - lowerReach));
        }

        var builder = new FacetList(facetSplits);
        builder.Add(corners);
        for (var i = 0; i < Mains; i++)
        {
            var next = (i + 1) % Mains;
            var previous = (i + Mains - 1) % Mains;
            builder.Add(corners[i], corners[next], stars[i]);
            builder.Add(corners[i], stars[previous], girdle[2 * i], stars[i]);
            builder.Add(stars[i], girdle[2 * i], girdle[2 * i + 1]);
            builder.Add(stars[i], girdle[2 * i + 1], girdle[(2 * i + 2) % girdle.Length]);
            builder.Add(culet, lowers[previous], girdle[2 * i], lowers[i]);
            builder.Add(lowers[i], girdle[2 * i], girdle[2 * i + 1]);
            builder.Add(lowers[i], girdle[2 * i + 1], girdle[(2 * i + 2) % girdle.Length]);
        }
        return builder.ToMesh("Brilliant cut");
    }

    // Facets of a convex solid that holds the origin, each turned to face outwards, cut into a fan of triangles and
    // each of those into splits² smaller ones. A point on an edge is found from the edge's ends in one fixed order,
    // so that two facets meeting there get the very same point and the solid stays closed.
    private sealed class FacetList(int splits)
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<int> _triangles = [];

        public void Add(params Vector3[] facet)
        {
            var corners = (Vector3[])facet.Clone();
            var centre = Vector3.Zero;
            foreach (var c in corners)
            {
                centre += c;
            }
            centre /= corners.Length;
            var normal = Vector3.Zero;
            for (var i = 0; i < corners.Length; i++)
            {
                normal += Vector3.Cross(corners[i] - centre, corners[(i + 1) % corners.Length] - centre);
            }
            normal = Vector3.Normalize(normal);
            // The origin is inside, so an outward normal points away from it.
            if (Vector3.Dot(normal, centre) < 0)
            {
                normal = -normal;
                Array.Reverse(corners);
            }
            var shared = new Dictionary<Vector3, int>();
            for (var i = 1; i + 1 < corners.Length; i++)
            {
                AddSplit(corners[0], corners[i], corners[i + 1], normal, shared);
            }
        }

        private void AddSplit(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Dictionary<Vector3, int> shared)
        {
            int Corner(int i, int j)
            {
                var k = splits - i - j;
                var p = i == 0 ? OnEdge(a, c, j) : j == 0 ? OnEdge(a, b, i) : k == 0 ? OnEdge(b, c, j) : a + (b - a) * i / splits + (c - a) * j / splits;
                if (!shared.TryGetValue(p, out var index))
                {
                    index = _vertices.Count;
                    shared[p] = index;
                    _vertices.Add(p);
                    _normals.Add(normal);
                }
                return index;
            }

            // Grid point (i, j) is a + i/n of the way to b and j/n of the way to c; rows of small triangles between them.
            for (var i = 0; i < splits; i++)
            {
                for (var j = 0; i + j < splits; j++)
                {
                    _triangles.AddRange([Corner(i, j), Corner(i + 1, j), Corner(i, j + 1)]);
                    if (i + j + 1 < splits)
                    {
                        _triangles.AddRange([Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1)]);
                    }
                }
            }
        }

        // The point on the edge from `from` to `to` that lies `steps` of `splits` along it (from the first of the two in a fixed order).
        private Vector3 OnEdge(Vector3 from, Vector3 to, int steps)
        {
            var t = steps / (float)splits;
            var swap = from.X > to.X || (from.X == to.X && (from.Y > to.Y || (from.Y == to.Y && from.Z > to.Z)));
            return swap ? Vector3.Lerp(to, from, 1 - t) : Vector3.Lerp(from, to, t);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh { Name = name, Vertices = [.. _vertices], Normals = [.. _normals] };
            mesh.SetTriangles([.. _triangles]);
            return mesh;
        }
    }
}
