namespace Gildmere.Engine.Services;

/// <summary>
/// Application services of one context, set by its host.
/// The Services folder owns the application services (platform, reachability, screen, randomness, quit) and sound output; it uses Core.
/// </summary>
public sealed class ApplicationState
{
    private readonly object _randomLock = new();
    private readonly Random _random;

    /// <summary>The folders are fixed for the run; the device's other facts are set by the host as properties.</summary>
    internal ApplicationState(string persistentDataPath, string streamingAssetsPath, int? randomSeed)
    {
        PersistentDataPath = persistentDataPath;
        StreamingAssetsPath = streamingAssetsPath;
        _random = randomSeed is int seed ? new Random(seed) : new Random();
    }

    public Platform Platform { get; set; }

    public string Version { get; set; } = string.Empty;

    public Reachability Reachability { get; set; }

    public Language Language { get; set; }

    public string PersistentDataPath { get; }

    public string StreamingAssetsPath { get; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public int SleepTimeout { get; set; } = Screen.SystemSetting;

    public bool RunInBackground { get; set; }

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Raised once, on the thread that asked to quit.</summary>
    public event Action? Quitting;

    public void RequestQuit(int exitCode = 0)
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        ExitCode = exitCode;
        Quitting?.Invoke();
    }

    public int RandomRange(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        lock (_randomLock)
        {
            return _random.Next(minInclusive, maxExclusive);
        }
    }
}
