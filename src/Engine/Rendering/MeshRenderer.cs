using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh for every camera whose layer mask holds the object's layer:
/// sub-mesh i with material i (every pass of its shader, in order). A property block overrides the materials'
/// values for this renderer's draws only.
/// </summary>
[RunInEditMode]
public sealed class MeshRenderer : Component
{
    private readonly PropertyBlock _block = new();
    private Material?[] _materials = [];

    /// <summary>The materials, one per sub-mesh (a copy of the array; the materials are shared, not copied).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = (Material?[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>The first material; setting it makes it the only one.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value == null ? [] : [value];
    }

    /// <summary>Column-vector matrix from the object's space to the world (<see cref="RenderMatrix"/>).</summary>
    public Matrix4x4 LocalToWorldMatrix => RenderMatrix.FromTransform(Transform.LocalToWorldMatrix);

    /// <summary>Column-vector matrix from the world to the object's space; translation in M14, M24, M34.</summary>
    public Matrix4x4 WorldToLocalMatrix => RenderMatrix.FromTransform(Transform.WorldToLocalMatrix);

    /// <summary>Replaces the renderer's per-renderer values with a copy of <paramref name="block"/>'s (null clears them).</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block == null)
        {
            _block.Clear();
            return;
        }
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with the renderer's current per-renderer values.</summary>
    public void GetPropertyBlock(PropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.CopyFrom(_block);
    }

    public bool HasPropertyBlock => !_block.IsEmpty;

    internal PropertyBlock Block => _block;

    /// <summary>The materials without a copy, for code that reads them every frame (a mirror hands its reflections to each).</summary>
    public ReadOnlySpan<Material?> MaterialSpan => _materials;

    protected internal override void OnEnable() => Running<RenderSystem>.Instance.Renderers.Add(this);

    protected internal override void OnDisable() => Running<RenderSystem>.Instance.Renderers.Remove(this);
}
