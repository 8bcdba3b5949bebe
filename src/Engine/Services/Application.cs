/*
 * Forwards each static member to the current context's ApplicationState, which holds the values
 * and handles quit requests, so nothing is stored here.
 */
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Services;

/// <summary>Application services of the current context.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on each access; a copy kept in a static field would go on pointing at one
    /// context's state.
    /// </summary>
    private static ApplicationState State => Running<ApplicationState>.Instance;

    public static Platform Platform => State.Platform;

    public static string Version => State.Version;

    public static Reachability InternetReachability => State.Reachability;

    public static Language SystemLanguage => State.Language;

    public static string PersistentDataPath => State.PersistentDataPath;

    public static string StreamingAssetsPath => State.StreamingAssetsPath;

    public static bool RunInBackground
    {
        get => State.RunInBackground;
        set => State.RunInBackground = value;
    }

    /// <summary>
    /// Stays true after the first request; Quit(2) followed by Quit(0) leaves exit code 2.
    /// </summary>
    public static bool IsQuitRequested => State.QuitRequested;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit(int exitCode = 0) => State.RequestQuit(exitCode);
}
