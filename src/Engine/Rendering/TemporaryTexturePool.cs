/*
 * Lends render textures by descriptor and takes them back for reuse. Get moves a matching free
 * texture, or a new one, into the lent set; Return moves it to the free list, stamped with the
 * frame count. EndFrame advances that count and releases what has idled too long.
 */
namespace Gildmere.Engine.Rendering;

/// <summary>
/// Render textures lent by descriptor. A returned texture waits for the next request with the same descriptor;
/// one left unused for <see cref="FramesKept"/> frames is released.
/// </summary>
internal sealed class TemporaryTexturePool
{
    public const int FramesKept = 8;

    private readonly List<(RenderTexture Texture, long ReturnedAt)> _free = [];
    private readonly HashSet<RenderTexture> _inUse = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int InUseCount => _inUse.Count;

    public int FreeCount => _free.Count;

    public bool IsLent(RenderTexture texture) => _inUse.Contains(texture);

    public RenderTexture Get(RenderTextureDescriptor descriptor, FilterMode filter)
    {
        descriptor.Validate();
        RenderTexture? texture = null;
        for (var i = 0; i < _free.Count; i++)
        {
            if (_free[i].Texture.Descriptor == descriptor)
            {
                texture = _free[i].Texture;
                _free.RemoveAt(i);
                break;
            }
        }
        if (texture == null)
        {
            texture = new RenderTexture(descriptor) { IsTemporary = true };
            texture.Name = $"Temporary {descriptor.Width}x{descriptor.Height}";
        }
        // The match ignores the filter, so a reused texture still has its last borrower's until
        // this sets it.
        texture.Filter = filter;
        texture.EnsureCreated();
        _inUse.Add(texture);
        return texture;
    }

    public void Return(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Removal doubles as the check: a second return throws, so one texture cannot enter the
        // free list twice and be lent to two borrowers.
        if (!_inUse.Remove(texture))
        {
            throw new InvalidOperationException($"{texture} is not a temporary texture on loan; it cannot be returned to the pool.");
        }
        _free.Add((texture, _frame));
    }

    public void EndFrame()
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            // Returned at count 0, a texture survives counts 1 to 8 and goes at 9.
            if (_frame - _free[i].ReturnedAt > FramesKept)
            {
                _free[i].Texture.Release();
                _free.RemoveAt(i);
            }
        }
    }

    public void ReleaseAll()
    {
        // Lent textures are untouched and can still be returned afterwards.
        foreach (var (texture, _) in _free)
        {
            texture.Release();
        }
        _free.Clear();
    }
}
