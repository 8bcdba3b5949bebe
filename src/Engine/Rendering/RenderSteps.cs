using System.Numerics;

namespace Gildmere.Engine.Rendering;

/// <summary>One step of a <see cref="CommandList"/>, kept as data until the list runs.</summary>
public abstract record RenderStep;

/// <summary>Draw into <paramref name="Target"/> from here on.</summary>
public sealed record SetTargetStep(RenderTargetId Target) : RenderStep;

/// <summary>Clear the current target's depth and/or colour.</summary>
public sealed record ClearTargetStep(bool Depth, bool Color, ColorF Background) : RenderStep;

/// <summary>Take a target from the temporary pool under a property id; shaders see it as a global texture of that name.</summary>
public sealed record GetTemporaryStep(int PropertyId, RenderTextureDescriptor Descriptor, FilterMode Filter) : RenderStep;

/// <summary>Give a temporary target back to the pool.</summary>
public sealed record ReleaseTemporaryStep(int PropertyId) : RenderStep;

/// <summary>Full-screen draw from <paramref name="Source"/> into <paramref name="Destination"/>: a plain copy when
/// <paramref name="Material"/> is null, else the material's pass (every pass when <paramref name="Pass"/> is −1).</summary>
public sealed record BlitStep(RenderTargetId Source, RenderTargetId Destination, Material? Material, int Pass) : RenderStep;

/// <summary>Draw a sub-mesh with a rendering matrix (column vectors) into the current target.</summary>
public sealed record DrawMeshStep(Mesh Mesh, Matrix4x4 LocalToWorld, Material Material, int SubMesh, int Pass, PropertyBlock? Block) : RenderStep;

public sealed record DispatchStep(ComputeShader Shader, int Kernel, int GroupsX, int GroupsY, int GroupsZ) : RenderStep;

/// <summary>Set a global texture to a target (null Target.Texture and no id: unset).</summary>
public sealed record SetGlobalTextureStep(int PropertyId, RenderTargetId Texture) : RenderStep;
