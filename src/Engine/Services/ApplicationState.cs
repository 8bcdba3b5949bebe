namespace Gildmere.Engine;

/// <summary>Application services of one context, set by its host.</summary>
public sealed class ApplicationState
{
    private readonly object _randomLock = new();
    private readonly Random _random;

    internal ApplicationState(EngineOptions options)
    {
        Platform = options.Platform;
        Version = options.Version;
        Reachability = options.Reachability;
        Language = options.Language;
        PersistentDataPath = options.PersistentDataPath ?? throw new ArgumentException("A persistent-data folder is required.", nameof(options));
        StreamingAssetsPath = options.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        _random = options.RandomSeed is int seed ? new Random(seed) : new Random();
    }

    public Platform Platform { get; set; }

    public string Version { get; set; }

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
