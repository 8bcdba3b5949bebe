using Gildmere.Engine.Core;

namespace Gildmere.Engine.Services;

/// <summary>The screen of the current context.</summary>
public static class Screen
{
    /// <summary>Sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out that follows the device's own setting.</summary>
    public const int SystemSetting = -2;

    public static int Width => Running<ApplicationState>.Instance.ScreenWidth;

    public static int Height => Running<ApplicationState>.Instance.ScreenHeight;

    public static int SleepTimeout
    {
        get => Running<ApplicationState>.Instance.SleepTimeout;
        set => Running<ApplicationState>.Instance.SleepTimeout = value;
    }
}
