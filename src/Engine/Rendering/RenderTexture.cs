using Gildmere.Engine.Core;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// A texture that cameras and draws render into. Settings (depth bits, format, random write) are fixed once it
/// is created: at <see cref="Create"/>, or at its first use. <see cref="Release"/> frees the device storage; the
/// object can be created again. Temporary ones come from a pool by descriptor (<see cref="GetTemporary(RenderTextureDescriptor)"/>).
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _depthBits;
    private bool _randomWrite;

    public RenderTexture(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba8)
        : this(new RenderTextureDescriptor(width, height, format, depthBits))
    {
    }

    public RenderTexture(RenderTextureDescriptor descriptor)
        : base(descriptor.Width, descriptor.Height, descriptor.Format)
    {
        descriptor.Validate();
        _depthBits = descriptor.DepthBits;
        _randomWrite = descriptor.RandomWrite;
    }

    public RenderTextureDescriptor Descriptor => new(Width, Height, Format, _depthBits) { RandomWrite = _randomWrite };

    /// <summary>Depth-buffer bits: 0, 16 or 24.</summary>
    public int DepthBits
    {
        get => _depthBits;
        set
        {
            if (value is not (0 or 16 or 24))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Expected 0, 16 or 24 depth-buffer bits.");
            }
            ThrowIfCreatedChange(_depthBits != value, nameof(DepthBits));
            _depthBits = value;
        }
    }

    /// <summary>Compute kernels may write it as an image; set before it is created (setting the same value later is allowed).</summary>
    public bool RandomWrite
    {
        get => _randomWrite;
        set
        {
            ThrowIfCreatedChange(_randomWrite != value, nameof(RandomWrite));
            _randomWrite = value;
        }
    }

    /// <summary>Marks a texture meant to be a power of two in size; creating one that is not raises.</summary>
    public bool IsPowerOfTwo { get; set; }

    /// <summary>Whether it came from the temporary pool.</summary>
    public bool IsTemporary { get; internal set; }

    /// <summary>Creates the device storage now; answers true (a created texture stays as it is).</summary>
    public bool Create()
    {
        EnsureCreated();
        return true;
    }

    internal override void CreateOnDevice()
    {
        if (IsPowerOfTwo && (!int.IsPow2(Width) || !int.IsPow2(Height)))
        {
            throw new InvalidOperationException($"Render texture '{Name}' is marked power-of-two but is {Width} × {Height}.");
        }
        base.CreateOnDevice();
    }

    /// <summary>A texture from the pool of temporary targets, created; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(RenderTextureDescriptor descriptor) =>
        Running<RenderSystem>.Instance.Temporaries.Get(descriptor, FilterMode.Bilinear);

    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, TextureFormat format = TextureFormat.Rgba8) =>
        GetTemporary(new RenderTextureDescriptor(width, height, format, depthBits));

    /// <summary>Returns a temporary texture to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture texture) => Running<RenderSystem>.Instance.Temporaries.Return(texture);

    private void ThrowIfCreatedChange(bool changes, string setting)
    {
        if (changes && IsCreated)
        {
            throw new InvalidOperationException($"{setting} of render texture '{Name}' cannot change once it is created; release it first.");
        }
    }
}
