using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
[RunInEditMode]
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
