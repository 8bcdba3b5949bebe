namespace Gildmere.Engine.Content;

/// <summary>A snapshot of a download: bytes to fetch, bytes fetched so far, and whether it is over.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>Downloaded over total; with nothing to fetch, 1 once done and 0 before.</summary>
    public float Percent => TotalBytes > 0 ? (float)((double)DownloadedBytes / TotalBytes) : IsDone ? 1f : 0f;
}
