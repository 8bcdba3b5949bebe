namespace Gildmere.Engine.Rendering;

/// <summary>
/// Per-renderer property values that override the material's for that renderer's draws only; the material
/// itself is not changed. Hand it over with <see cref="MeshRenderer.SetPropertyBlock"/> (which copies it).
/// </summary>
public sealed class PropertyBlock : PropertyContainer
{
    public bool IsEmpty => Count == 0;
}
