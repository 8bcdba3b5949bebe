using System.Numerics;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// A compute shader asset (<c>@compute Name</c>, then one <c>@kernel Name</c> section per kernel, numbered from 0).
/// Integer, float, vector and matrix parameters belong to the shader and reach every kernel; textures are bound
/// per kernel; all stay set between frames. A kernel texture whose GLSL uniform is an <c>image2D</c> is bound for
/// load/store and must be a render texture with random-write access; a <c>sampler2D</c> is sampled. Compute
/// texel (0, 0) is the top-left of the image (see <see cref="Texture"/>). Every dispatch ends with a memory
/// barrier, so the next draw, copy, read or dispatch sees what it wrote.
/// <para>Where the device has no compute (an OpenGL context older than 4.3), <see cref="FindKernel"/> answers −1,
/// <see cref="Dispatch"/> raises, and the engine log says why once.</para>
/// </summary>
public sealed class ComputeShader
{
    private readonly PropertyTable _values = new();
    private readonly PropertyTable[] _kernelValues;

    private ComputeShader(ShaderFile.Parsed parsed)
    {
        Name = parsed.Name;
        Kernels = parsed.Kernels.Select((k, i) => new ComputeKernel(i, k.Name, k.Source)).ToArray();
        _kernelValues = Kernels.Select(_ => new PropertyTable()).ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<ComputeKernel> Kernels { get; }

    public int KernelCount => Kernels.Count;

    /// <summary>The kernel's number, or −1 when there is no such kernel or the device has no compute.</summary>
    public int FindKernel(string name)
    {
        if (!Running<RenderSystem>.Instance.CheckCompute())
        {
            return -1;
        }
        for (var i = 0; i < Kernels.Count; i++)
        {
            if (Kernels[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public bool HasKernel(string name) => FindKernel(name) >= 0;

    public (int X, int Y, int Z) GetKernelGroupSize(int kernel) => Kernel(kernel).GroupSize;

    public void SetInt(string name, int value) => _values.SetInt(name, value);

    public void SetInt(int id, int value) => _values.SetInt(id, value);

    public void SetFloat(string name, float value) => _values.SetFloat(name, value);

    public void SetFloat(int id, float value) => _values.SetFloat(id, value);

    public void SetVector(string name, Vector4 value) => _values.SetVector(name, value);

    public void SetVector(int id, Vector4 value) => _values.SetVector(id, value);

    public void SetMatrix(string name, Matrix4x4 value) => _values.SetMatrix(name, value);

    public void SetTexture(int kernel, string name, Texture? texture) => SetTexture(kernel, ShaderProperty.Id(name), texture);

    public void SetTexture(int kernel, int id, Texture? texture)
    {
        Kernel(kernel);
        _kernelValues[kernel].SetTexture(id, texture);
    }

    public Texture? GetTexture(int kernel, string name)
    {
        Kernel(kernel);
        return _kernelValues[kernel].GetTexture(name);
    }

    public float GetFloat(string name) => _values.GetFloat(name);

    public int GetInt(string name) => _values.GetInt(name);

    public Vector4 GetVector(string name) => _values.GetVector(name);

    /// <summary>Runs the kernel now with this many thread groups in each direction.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ) =>
        Running<RenderSystem>.Instance.Dispatch(this, kernel, groupsX, groupsY, groupsZ);

    internal PropertyContainer Values => _values;

    internal PropertyContainer KernelValues(int kernel) => _kernelValues[kernel];

    internal ComputeKernel Kernel(int kernel) => (uint)kernel < (uint)Kernels.Count
        ? Kernels[kernel]
        : throw new ArgumentOutOfRangeException(nameof(kernel), kernel, $"Expected a kernel number below {Kernels.Count} of compute shader '{Name}'.");

    public static ComputeShader Parse(string text, string origin = "compute shader text")
    {
        var parsed = ShaderFile.Parse(text, origin);
        if (!parsed.IsCompute)
        {
            throw new FormatException($"{origin} is not a compute shader: expected @compute Name, found @shader.");
        }
        var shader = new ComputeShader(parsed);
        if (Running<RenderSystem>.InstanceOrNull is { } context && context.Device.ComputeUnavailableReason == null)
        {
            using (context.DeviceScope())
            {
                context.Device.Prepare(shader);
            }
        }
        return shader;
    }

    public static ComputeShader Load(string path) => Parse(File.ReadAllText(path), path);

    public override string ToString() => $"ComputeShader '{Name}' ({KernelCount} kernels)";
}
