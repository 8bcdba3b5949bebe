namespace Gildmere.Engine.Content;

/// <summary>
/// A running or finished content operation. Poll <see cref="IsDone"/> and <see cref="GetDownloadStatus"/> from
/// the frame loop, or await it: a failed operation raises its failure at the await.
/// </summary>
public abstract class ContentHandle
{
    private volatile bool _released;

    private protected ContentHandle(string description)
    {
        Description = description;
    }

    /// <summary>What the operation does, for messages.</summary>
    public string Description { get; }

    public abstract Task Task { get; }

    public bool IsDone => Task.IsCompleted;

    public HandleStatus Status => !Task.IsCompleted ? HandleStatus.None : Task.IsCompletedSuccessfully ? HandleStatus.Succeeded : HandleStatus.Failed;

    /// <summary>The failure of a failed operation, else null.</summary>
    public Exception? Failure => Task.Exception is { } e ? (e.InnerExceptions.Count == 1 ? e.InnerException : e) : null;

    /// <summary>False once released.</summary>
    public bool IsValid => !_released;

    /// <summary>Bytes to download and downloaded; operations that download nothing report 0 of 0.</summary>
    public virtual DownloadStatus GetDownloadStatus() => new(0, 0, IsDone);

    /// <summary>Frees what the handle holds; a download still running is stopped (its partial files stay for later).</summary>
    public void Release()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        OnRelease();
    }

    private protected virtual void OnRelease()
    {
    }
}
