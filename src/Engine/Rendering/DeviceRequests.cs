namespace Gildmere.Engine.Rendering;

/// <summary>One draw of a sub-mesh with a shader pass; <see cref="Cull"/> already accounts for inverted culling.</summary>
public readonly record struct DrawRequest(Mesh Mesh, int SubMesh, Shader Shader, int Pass, CullMode Cull, PropertyLookup Properties);

/// <summary>One compute dispatch; the lookup holds the kernel's textures, then the shader's values, then the globals.</summary>
public readonly record struct DispatchRequest(ComputeShader Shader, int Kernel, int GroupsX, int GroupsY, int GroupsZ, PropertyLookup Properties);
