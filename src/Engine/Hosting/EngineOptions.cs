using System.Reflection;
using Gildmere.Engine.Services;

namespace Gildmere.Engine.Hosting;

/// <summary>What a host tells the engine about the device it emulates.</summary>
public sealed class EngineOptions
{
    public Platform Platform { get; set; } = Platform.Android;

    public string Version { get; set; } = "1.0.0";

    public Reachability Reachability { get; set; } = Reachability.LocalNetwork;

    public Language Language { get; set; } = Language.Japanese;

    /// <summary>Folder for preferences, logs and downloaded content.</summary>
    public string? PersistentDataPath { get; set; }

    /// <summary>Read-only assets shipped with the application; defaults to StreamingAssets beside the executable.</summary>
    public string? StreamingAssetsPath { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public int? RandomSeed { get; set; }

    /// <summary>Write Player.log in the persistent-data folder.</summary>
    public bool WriteLogFile { get; set; } = true;

    /// <summary>Assemblies searched for start-up hooks; null searches the loaded ones and what they reference.</summary>
    public IReadOnlyList<Assembly>? StartupAssemblies { get; set; }

    /// <summary>The HTTP transport of web requests and content downloads; null uses the engine's own. The host keeps ownership.</summary>
    public HttpMessageHandler? HttpHandler { get; set; }

    /// <summary>Run the world in edit mode: only components marked to run while a scene is edited get their callbacks.</summary>
    public bool EditMode { get; set; }

    /// <summary>Builds the first scene after the start-up hooks have run.</summary>
    public Action? BuildFirstScene { get; set; }

    internal ApplicationState CreateApplicationState(string persistentDataPath) => new(
        persistentDataPath,
        StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        RandomSeed)
    {
        Platform = Platform,
        Version = Version,
        Reachability = Reachability,
        Language = Language,
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
    };
}
