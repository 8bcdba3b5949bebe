namespace Gildmere.Engine.Content;

/// <summary>The bundles one download waits for, shared between its task and its handle.</summary>
internal sealed class DownloadProgress
{
    private readonly object _lock = new();
    private BundleJob[] _jobs = [];
    private long _total;
    private bool _released;

    /// <summary>Takes the jobs; false when the handle was released first (the jobs are let go at once).</summary>
    public bool Start(BundleJob[] jobs, long total)
    {
        lock (_lock)
        {
            if (_released)
            {
                return false;
            }
            _jobs = jobs;
            _total = total;
            return true;
        }
    }

    public (long Total, long Downloaded) Read()
    {
        BundleJob[] jobs;
        long total;
        lock (_lock)
        {
            jobs = _jobs;
            total = _total;
        }
        long downloaded = 0;
        foreach (var job in jobs)
        {
            downloaded += job.Credited;
        }
        return (total, Math.Min(downloaded, total));
    }

    public void Release()
    {
        BundleJob[] jobs;
        lock (_lock)
        {
            if (_released)
            {
                return;
            }
            _released = true;
            jobs = _jobs;
        }
        foreach (var job in jobs)
        {
            job.DropInterest();
        }
    }
}
