using System.Numerics;

namespace Gildmere.Engine.Rendering;

public enum MeshTopology
{
    Triangles,
    Quads,
    Lines,
    Points,
}

/// <summary>
/// Vertex data (positions, normals, texture coordinates, colours) and sub-meshes, each an index list with a
/// topology. Readers get copies; the device uploads a mesh again when its <see cref="Version"/> changed. A mesh
/// keeps its arrays when new data fits in them, so one rewritten every frame (<see cref="SetVertices"/>, the
/// span form of <see cref="SetIndices(ReadOnlySpan{int}, MeshTopology, int)"/>) allocates only when it grows.
/// Front faces wind clockwise seen from outside (the scene's axes are x right, y up, z forward).
/// </summary>
public sealed class Mesh
{
    private Attribute<Vector3> _vertices;
    private Attribute<Vector3> _normals;
    private Attribute<Vector2> _uv;
    private Attribute<ColorF> _colors;
    private readonly List<SubMesh> _subMeshes = [new()];

    public string Name { get; set; } = string.Empty;

    public int Version { get; private set; }

    public int VertexCount => _vertices.Count;

    /// <summary>Positions in the mesh's own space (a copy).</summary>
    public Vector3[] Vertices
    {
        get => _vertices.ToArray();
        set => Set(ref _vertices, value);
    }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => _normals.ToArray();
        set => Set(ref _normals, value);
    }

    /// <summary>Texture coordinates, (0, 0) at the top left of an image.</summary>
    public Vector2[] Uv
    {
        get => _uv.ToArray();
        set => Set(ref _uv, value);
    }

    /// <summary>One colour per vertex (shaders read it as <c>gm_Color</c>), or none: then every vertex is white.</summary>
    public ColorF[] Colors
    {
        get => _colors.ToArray();
        set => Set(ref _colors, value);
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(new SubMesh());
            }
            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }
            Version++;
        }
    }

    /// <summary>
    /// Replaces all vertex data at once, copied into the mesh's own arrays. Normals, texture coordinates and colours
    /// are each empty (none) or one per position.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<ColorF> colors)
    {
        CheckPerVertex(normals.Length, positions.Length, nameof(normals));
        CheckPerVertex(uv.Length, positions.Length, nameof(uv));
        CheckPerVertex(colors.Length, positions.Length, nameof(colors));
        _vertices.CopyFrom(positions);
        _normals.CopyFrom(normals);
        _uv.CopyFrom(uv);
        _colors.CopyFrom(colors);
        Version++;
    }

    /// <summary>Sets a sub-mesh's indices and topology; every index must name a vertex already set.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        SetIndices(indices.AsSpan(), topology, subMesh);
    }

    /// <summary>Sets a sub-mesh's indices and topology from a span, into the sub-mesh's own array when it fits.</summary>
    public void SetIndices(ReadOnlySpan<int> indices, MeshTopology topology, int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        var vertexCount = (uint)_vertices.Count;
        foreach (var index in indices)
        {
            if ((uint)index >= vertexCount)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Expected indices below the vertex count {vertexCount}, found {index}.");
            }
        }
        var target = _subMeshes[subMesh];
        target.Indices.CopyFrom(indices);
        target.Topology = topology;
        Version++;
    }

    public void SetTriangles(int[] triangles, int subMesh = 0) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    /// <summary>A copy of a sub-mesh's index list.</summary>
    public int[] GetIndices(int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh].Indices.ToArray();
    }

    public MeshTopology GetTopology(int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh].Topology;
    }

    /// <summary>The data without copies, for devices.</summary>
    internal ReadOnlySpan<Vector3> VertexData => _vertices.Span;

    internal ReadOnlySpan<Vector3> NormalData => _normals.Span;

    internal ReadOnlySpan<Vector2> UvData => _uv.Span;

    internal ReadOnlySpan<ColorF> ColorData => _colors.Span;

    internal ReadOnlySpan<int> IndexData(int subMesh) => _subMeshes[subMesh].Indices.Span;

    /// <summary>Devices read the data through these views (no copies).</summary>
    public MeshData Data => new(this);

    /// <summary>A cube of edge 1 around the origin: 24 vertices with flat normals, 12 triangles.</summary>
    public static Mesh Cube()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        foreach (var (normal, up) in new[]
        {
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        })
        {
            AddFace(normal * 0.5f, normal, up * 0.5f, vertices, normals, uv, indices);
        }
        var mesh = new Mesh { Name = "Cube", Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv] };
        mesh.SetTriangles([.. indices]);
        return mesh;
    }

    /// <summary>A square of edge 1 in the x-z plane facing +Y (a floor or mirror).</summary>
    public static Mesh Plane()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        AddFace(Vector3.Zero, Vector3.UnitY, new Vector3(0, 0, 0.5f), vertices, normals, uv, indices);
        var mesh = new Mesh { Name = "Plane", Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv] };
        mesh.SetTriangles([.. indices]);
        return mesh;
    }

    // Corners top-left, top-right, bottom-right, bottom-left as seen from outside (looking along −normal): clockwise.
    private static void AddFace(Vector3 centre, Vector3 normal, Vector3 up, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> indices)
    {
        var right = Vector3.Cross(up, -normal);
        var first = vertices.Count;
        vertices.AddRange([centre - right + up, centre + right + up, centre + right - up, centre - right - up]);
        normals.AddRange([normal, normal, normal, normal]);
        uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    private void CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Expected a sub-mesh below {_subMeshes.Count}.");
        }
    }

    private static void CheckPerVertex(int length, int vertexCount, string name)
    {
        if (length != 0 && length != vertexCount)
        {
            throw new ArgumentException($"Expected no {name} or one per vertex ({vertexCount}), found {length}.", name);
        }
    }

    private void Set<T>(ref Attribute<T> attribute, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        attribute.CopyFrom(value);
        Version++;
    }

    private sealed class SubMesh
    {
        public Attribute<int> Indices;

        public MeshTopology Topology = MeshTopology.Triangles;
    }

    // An array that is kept while what is copied into it fits, and the part of it in use; it at least doubles when
    // it grows, so data that creeps up frame by frame reallocates only now and then.
    private struct Attribute<T>
    {
        private T[]? _items;

        public int Count { get; private set; }

        public readonly ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

        public readonly T[] ToArray() => Span.ToArray();

        public void CopyFrom(ReadOnlySpan<T> values)
        {
            if (_items == null || _items.Length < values.Length)
            {
                _items = new T[Math.Max(values.Length, (_items?.Length ?? 0) * 2)];
            }
            values.CopyTo(_items);
            Count = values.Length;
        }
    }
}

/// <summary>A view of a mesh's arrays for a device, without copies.</summary>
public readonly ref struct MeshData
{
    private readonly Mesh _mesh;

    internal MeshData(Mesh mesh)
    {
        _mesh = mesh;
    }

    public ReadOnlySpan<Vector3> Vertices => _mesh.VertexData;

    public ReadOnlySpan<Vector3> Normals => _mesh.NormalData;

    public ReadOnlySpan<Vector2> Uv => _mesh.UvData;

    public ReadOnlySpan<ColorF> Colors => _mesh.ColorData;

    public ReadOnlySpan<int> Indices(int subMesh) => _mesh.IndexData(subMesh);
}
