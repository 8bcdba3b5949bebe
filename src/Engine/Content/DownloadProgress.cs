namespace Gildmere.Engine.Content;

/// <summary>
/// What one download has to fetch and has fetched, shared between its task and its handle. Each bundle counts
/// from what its partial file already held when the download began, so progress starts at 0 of what is missing.
/// </summary>
internal sealed class DownloadProgress
{
    private readonly object _lock = new();
    private readonly List<(BundleJob Job, long Held)> _active = [];
    private long _total;
    private long _finished;
    private bool _released;

    public bool IsReleased
    {
        get
        {
            lock (_lock)
            {
                return _released;
            }
        }
    }

    /// <summary>Sets the bytes to fetch; false when the handle was released first.</summary>
    public bool Start(long total)
    {
        lock (_lock)
        {
            _total = total;
            return !_released;
        }
    }

    /// <summary>Counts a job that this download now waits for; false when the handle was released first (the job is not kept).</summary>
    public bool Add(BundleJob job, long held)
    {
        lock (_lock)
        {
            if (_released)
            {
                return false;
            }
            _active.Add((job, held));
            return true;
        }
    }

    /// <summary>A job this download waited for has ended; lets go of it unless the release already did.</summary>
    public void End(BundleJob job, long held)
    {
        bool mine;
        lock (_lock)
        {
            mine = _active.Remove((job, held));
            if (job.Task.IsCompletedSuccessfully)
            {
                _finished += job.Bundle.Length - held;
            }
        }
        if (mine)
        {
            job.DropInterest();
        }
    }

    public (long Total, long Downloaded) Read()
    {
        lock (_lock)
        {
            var downloaded = _finished;
            foreach (var (job, held) in _active)
            {
                downloaded += Math.Clamp(job.Credited - held, 0, job.Bundle.Length - held);
            }
            return (_total, Math.Min(downloaded, _total));
        }
    }

    /// <summary>Lets go of every job still waited for; the last handle to let go of a job stops it.</summary>
    public void Release()
    {
        (BundleJob Job, long Held)[] active;
        lock (_lock)
        {
            if (_released)
            {
                return;
            }
            _released = true;
            active = [.. _active];
            _active.Clear();
        }
        foreach (var (job, _) in active)
        {
            job.DropInterest();
        }
    }
}
