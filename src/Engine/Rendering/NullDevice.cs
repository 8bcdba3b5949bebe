namespace Gildmere.Engine.Rendering;

/// <summary>The device of a host without a GPU: every step is accepted and nothing is drawn; read-backs are black.</summary>
public sealed class NullDevice : IGraphicsDevice
{
    public string? ComputeUnavailableReason => null;

    public void Begin()
    {
    }

    public void End()
    {
    }

    public void Prepare(Shader shader)
    {
    }

    public void Prepare(ComputeShader shader)
    {
    }

    public void Upload(Texture texture)
    {
    }

    public void Release(Texture texture)
    {
    }

    public void SetTarget(RenderTexture? target)
    {
    }

    public void SetTarget(CubeMap cube, CubeFace face)
    {
    }

    public void Clear(bool depth, bool color, ColorF background)
    {
    }

    public void Draw(in DrawRequest request)
    {
    }

    public void Dispatch(in DispatchRequest request)
    {
    }

    public ColorF[] Read(Texture texture, CubeFace face) => new ColorF[texture.Width * texture.Height];
}
