using System.Numerics;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// Records rendering steps as data; nothing happens until the list runs (<see cref="RenderContext.ExecuteCommandList"/>
/// inside a render pass, or <see cref="Gpu.Execute"/> at once). Steps run in the order they were recorded.
/// Temporary targets taken by property id and not released are given back to the pool when the camera that
/// ran the list finishes (or, outside a camera, at the end of the frame).
/// </summary>
public sealed class CommandList
{
    private readonly List<RenderStep> _steps = [];

    public CommandList(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<RenderStep> Steps => _steps;

    public void SetTarget(RenderTargetId target) => _steps.Add(new SetTargetStep(target));

    public void ClearTarget(bool depth, bool color, ColorF background) => _steps.Add(new ClearTargetStep(depth, color, background));

    public void GetTemporaryTarget(int propertyId, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point)
    {
        descriptor.Validate();
        _steps.Add(new GetTemporaryStep(propertyId, descriptor, filter));
    }

    public void GetTemporaryTarget(int propertyId, int width, int height, int depthBits = 0, FilterMode filter = FilterMode.Point, TextureFormat format = TextureFormat.Rgba8) =>
        GetTemporaryTarget(propertyId, new RenderTextureDescriptor(width, height, format, depthBits), filter);

    public void ReleaseTemporaryTarget(int propertyId) => _steps.Add(new ReleaseTemporaryStep(propertyId));

    /// <summary>Plain copy of the whole image.</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination) => _steps.Add(new BlitStep(source, destination, null, -1));

    /// <summary>Full-screen draw of a material pass (−1: all passes) with <paramref name="source"/> as its source image.</summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material material, int pass = -1) =>
        _steps.Add(new BlitStep(source, destination, material ?? throw new ArgumentNullException(nameof(material)), pass));

    public void DrawMesh(Mesh mesh, Matrix4x4 localToWorld, Material material, int subMesh = 0, int pass = -1, PropertyBlock? block = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _steps.Add(new DrawMeshStep(mesh, localToWorld, material, subMesh, pass, block));
    }

    public void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _steps.Add(new DispatchStep(shader, kernel, groupsX, groupsY, groupsZ));
    }

    public void SetGlobalTexture(int propertyId, RenderTargetId texture) => _steps.Add(new SetGlobalTextureStep(propertyId, texture));

    public void SetGlobalTexture(string name, RenderTargetId texture) => SetGlobalTexture(ShaderProperty.Id(name), texture);

    /// <summary>Forgets every recorded step.</summary>
    public void Reset() => _steps.Clear();

    internal void CopyStepsTo(List<RenderStep> destination) => destination.AddRange(_steps);

    public override string ToString() => $"CommandList '{Name}' ({_steps.Count} steps)";
}
