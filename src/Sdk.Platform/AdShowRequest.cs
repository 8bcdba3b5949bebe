namespace Gildmere.Sdk.Platform;

/// <summary>One ad that the native library asked the host to show; ending it sends the signed result to the game.</summary>
public sealed class AdShowRequest
{
    private readonly Action<long, bool> _finished;
    private int _done;

    internal AdShowRequest(long id, int type, string? unionId, string? placementName, double seconds, Action<long, bool> finished)
    {
        Id = id;
        Type = type;
        UnionId = unionId;
        PlacementName = placementName;
        Seconds = seconds;
        _finished = finished;
    }

    public long Id { get; }

    /// <summary>1 rewarded ad, 2 full-screen video ad.</summary>
    public int Type { get; }

    public string? UnionId { get; }

    public string? PlacementName { get; }

    /// <summary>How long the ad plays before it ends by itself.</summary>
    public double Seconds { get; }

    public bool IsFinished => Volatile.Read(ref _done) != 0;

    public string Title => Type == 1 ? "Rewarded video" : "Video ad";

    /// <summary>Ends the ad: <paramref name="watched"/> when it played to the end, false when the player closed it early. Later calls do nothing.</summary>
    public void Finish(bool watched)
    {
        if (Interlocked.Exchange(ref _done, 1) == 0)
        {
            _finished(Id, watched);
        }
    }
}
