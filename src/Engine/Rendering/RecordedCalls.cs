namespace Gildmere.Engine.Rendering;

/// <summary>One call that a <see cref="RecordingDevice"/> received.</summary>
public abstract record RecordedCall;

public sealed record RecordedPrepare(string Shader) : RecordedCall;

public sealed record RecordedUpload(Texture Texture) : RecordedCall;

public sealed record RecordedRelease(Texture Texture) : RecordedCall;

/// <summary>A target switch: a render texture, a cube face, or the screen (both null).</summary>
public sealed record RecordedTarget(Texture? Target, CubeFace? Face) : RecordedCall;

public sealed record RecordedClear(Texture? Target, bool Depth, bool Color, ColorF Background) : RecordedCall;

/// <summary>A draw with the values its pass's uniforms resolved to (uniforms without a value are left out).</summary>
public sealed record RecordedDraw(Texture? Target, Mesh Mesh, int SubMesh, Shader Shader, int Pass, CullMode Cull, IReadOnlyDictionary<string, PropertyValue> Values) : RecordedCall
{
    public Texture? Texture(string name) => Values.TryGetValue(name, out var v) ? v.Texture : null;
}

public sealed record RecordedDispatch(ComputeShader Shader, int Kernel, int GroupsX, int GroupsY, int GroupsZ, IReadOnlyDictionary<string, PropertyValue> Values) : RecordedCall;
