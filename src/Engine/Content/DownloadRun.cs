namespace Gildmere.Engine.Content;

/// <summary>The bundles one download still has to hand to its slots, how many ended well, and its first failure.</summary>
internal sealed class DownloadRun(IReadOnlyList<BundleRef> bundles, long[] held)
{
    private readonly object _lock = new();
    private int _next;
    private int _done;
    private Exception? _failure;

    public int Done
    {
        get
        {
            lock (_lock)
            {
                return _done;
            }
        }
    }

    public Exception? Failure
    {
        get
        {
            lock (_lock)
            {
                return _failure;
            }
        }
    }

    /// <summary>The next bundle and what its partial file held at the start; false when none is left or one failed.</summary>
    public bool TryTake(out BundleInfo bundle, out long heldBytes)
    {
        lock (_lock)
        {
            if (_failure != null || _next >= bundles.Count)
            {
                bundle = null!;
                heldBytes = 0;
                return false;
            }
            bundle = bundles[_next].Info();
            heldBytes = held[_next];
            _next++;
            return true;
        }
    }

    public void Succeeded()
    {
        lock (_lock)
        {
            _done++;
        }
    }

    public void Fail(Exception failure)
    {
        lock (_lock)
        {
            _failure ??= failure;
        }
    }
}
