/*
 * Checks that a mesh replaces its contents completely when rewritten and refuses per-vertex arrays
 * whose length does not fit. SetVertices comes before SetIndices, because indices are checked
 * against the vertices the mesh holds.
 */
using System.Numerics;
using Gildmere.Engine.Rendering;

namespace Gildmere.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void A_mesh_rewritten_smaller_reads_back_only_its_new_data()
    {
        var mesh = Mesh.Cube();
        var version = mesh.Version;

        // Starts from a cube, which has more vertices, so stale data would show in the reads
        // below. An empty array means the mesh has no normals.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [new(0, 0), new(1, 0), new(0, 1)], [ColorF.White, ColorF.Black, ColorF.Clear]);
        mesh.SetIndices([0, 1, 2], MeshTopology.Triangles);

        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], mesh.Vertices);
        Assert.Empty(mesh.Normals);
        Assert.Equal([ColorF.White, ColorF.Black, ColorF.Clear], mesh.Colors);
        Assert.Equal([0, 1, 2], mesh.GetIndices());
        Assert.Equal(3, mesh.Data.Uv.Length);
        Assert.True(mesh.Version > version, "the device sees the change");
    }

    /// <summary>
    /// In each row one array is neither empty nor of length 3, and the exception must name that
    /// one.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, "normals")]
    [InlineData(0, 4, 0, "uv")]
    [InlineData(0, 0, 1, "colors")]
    public void Per_vertex_data_is_none_or_one_per_vertex(int normals, int uv, int colors, string refused)
    {
        var mesh = new Mesh();

        var error = Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[3], new Vector3[normals], new Vector2[uv], new ColorF[colors]));

        Assert.Equal(refused, error.ParamName);
        Assert.Contains("one per vertex (3)", error.Message, StringComparison.Ordinal);
        // The refused call left the new mesh without vertices, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices([0, 1, 2], MeshTopology.Triangles));
    }
}
