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
/// Vertex data (positions, normals, texture coordinates) and sub-meshes, each an index list with a topology.
/// Readers get copies; the device uploads a mesh again when its <see cref="Version"/> changed. Front faces wind
/// clockwise seen from outside (the scene's axes are x right, y up, z forward).
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private readonly List<(int[] Indices, MeshTopology Topology)> _subMeshes = [([], MeshTopology.Triangles)];

    public string Name { get; set; } = string.Empty;

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Positions in the mesh's own space (a copy).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _vertices = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _normals = (Vector3[])value.Clone();
            Version++;
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the top left of an image.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _uv = (Vector2[])value.Clone();
            Version++;
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(([], MeshTopology.Triangles));
            }
            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            }
            Version++;
        }
    }

    /// <summary>Sets a sub-mesh's indices and topology; every index must name a vertex already set.</summary>
    public void SetIndices(int[] indices, MeshTopology topology, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(indices);
        CheckSubMesh(subMesh);
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Expected indices below the vertex count {_vertices.Length}, found {index}.");
            }
        }
        _subMeshes[subMesh] = ((int[])indices.Clone(), topology);
        Version++;
    }

    public void SetTriangles(int[] triangles, int subMesh = 0) => SetIndices(triangles, MeshTopology.Triangles, subMesh);

    /// <summary>A copy of a sub-mesh's index list.</summary>
    public int[] GetIndices(int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        return (int[])_subMeshes[subMesh].Indices.Clone();
    }

    public MeshTopology GetTopology(int subMesh = 0)
    {
        CheckSubMesh(subMesh);
        return _subMeshes[subMesh].Topology;
    }

    /// <summary>The data without copies, for devices.</summary>
    internal ReadOnlySpan<Vector3> VertexData => _vertices;

    internal ReadOnlySpan<Vector3> NormalData => _normals;

    internal ReadOnlySpan<Vector2> UvData => _uv;

    internal ReadOnlySpan<int> IndexData(int subMesh) => _subMeshes[subMesh].Indices;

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

    public ReadOnlySpan<int> Indices(int subMesh) => _mesh.IndexData(subMesh);
}
