namespace Gildmere.Engine.Content;

/// <summary>A dependency download: its status adds up the bundles it waits for; releasing it lets go of them.</summary>
internal sealed class DownloadHandle : ContentHandle<bool>
{
    private readonly DownloadProgress _progress;

    public DownloadHandle(string description, Task<bool> task, DownloadProgress progress, bool autoRelease)
        : base(description, task, autoRelease)
    {
        _progress = progress;
    }

    public override DownloadStatus GetDownloadStatus()
    {
        var done = IsDone;
        var (total, downloaded) = _progress.Read();
        return new DownloadStatus(total, done && Status == HandleStatus.Succeeded ? total : downloaded, done);
    }

    private protected override void OnRelease() => _progress.Release();
}
