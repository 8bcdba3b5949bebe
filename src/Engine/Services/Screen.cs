namespace Gildmere.Engine;

/// <summary>The screen of the current context.</summary>
public static class Screen
{
    /// <summary>Sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out that follows the device's own setting.</summary>
    public const int SystemSetting = -2;

    public static int Width => EngineContext.Current.App.ScreenWidth;

    public static int Height => EngineContext.Current.App.ScreenHeight;

    public static int SleepTimeout
    {
        get => EngineContext.Current.App.SleepTimeout;
        set => EngineContext.Current.App.SleepTimeout = value;
    }
}
