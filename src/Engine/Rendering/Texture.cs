using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// Base of the GPU images. Image rows: row 0 is the top of the image everywhere in the engine — in pixel
/// arrays, in read-backs, at texture coordinate v = 0 and at compute texel y = 0 — so a truncating dispatch
/// leaves its unwritten texels at the right and bottom edges. Rendering into a texture flips the projection
/// to keep it so (<see cref="Camera.DeviceProjection"/>); only the final copy to the screen flips back.
/// </summary>
public abstract class Texture
{
    private static int s_nextInstanceId;

    protected Texture(int width, int height, TextureFormat format)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Expected a texture of at least 1 × 1 texels, found {width} × {height}.");
        }
        Width = width;
        Height = height;
        Format = format;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        Name = string.Empty;
    }

    public int InstanceId { get; }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public TextureFormat Format { get; protected set; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Whether the texture has its storage on the current device.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>Gives the texture its device storage now if it has none; devices call this for textures they meet unmade.</summary>
    public void EnsureCreated()
    {
        if (!IsCreated)
        {
            CreateOnDevice();
        }
    }

    /// <summary>Frees the device storage; the texture keeps its settings and pixels and can be created again.</summary>
    public void Release()
    {
        if (!IsCreated)
        {
            return;
        }
        var context = Running<RenderSystem>.InstanceOrNull;
        if (context != null)
        {
            using (context.DeviceScope())
            {
                context.Device.Release(this);
            }
        }
        IsCreated = false;
    }

    internal virtual void CreateOnDevice()
    {
        var system = Running<RenderSystem>.Instance;
        using (system.DeviceScope())
        {
            system.Device.Upload(this);
        }
        IsCreated = true;
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}×{Height} {Format}";
}
