namespace Gildmere.Engine.Rendering;

/// <summary>
/// What executes the engine's rendering steps. The engine keeps all state logic (cameras, passes, property
/// lookup, temporaries); a device only does what it is told. The engine brackets its work in
/// <see cref="Begin"/> / <see cref="End"/> (nested calls are counted by the engine, the device sees the outer pair).
/// <para>Conventions a device keeps: matrices in <see cref="PropertyValue.Matrix"/> act on column vectors
/// (<see cref="RenderMatrix"/>); image row 0 is the top of every texture (<see cref="Texture"/>); front faces are
/// counter-clockwise in clip space after the engine's projection; meshes are uploaded again when their
/// <see cref="Mesh.Version"/> changes; a texture met before it was created is created through
/// <see cref="Texture.EnsureCreated"/>.</para>
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Null when compute kernels can run; otherwise why not (one line).</summary>
    string? ComputeUnavailableReason { get; }

    void Begin();

    void End();

    /// <summary>Compiles and links every pass; raises <see cref="ShaderCompileException"/> with the compiler's log.</summary>
    void Prepare(Shader shader);

    void Prepare(ComputeShader shader);

    /// <summary>Makes the texture's storage (a render texture's target, a cube map's faces) and uploads a 2D texture's pixels.</summary>
    void Upload(Texture texture);

    void Release(Texture texture);

    /// <summary>Draw into a render texture from now on, or into the screen when null.</summary>
    void SetTarget(RenderTexture? target);

    /// <summary>Draw into one face of a cube map from now on.</summary>
    void SetTarget(CubeMap cube, CubeFace face);

    void Clear(bool depth, bool color, ColorF background);

    void Draw(in DrawRequest request);

    void Dispatch(in DispatchRequest request);

    /// <summary>The texture's pixels (of <paramref name="face"/> for a cube map), row 0 at the top.</summary>
    ColorF[] Read(Texture texture, CubeFace face);
}
