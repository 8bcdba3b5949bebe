using Gildmere.Engine.Core;

namespace Gildmere.Engine.Services;

/// <summary>Sound output of the current context.</summary>
public static class Audio
{
    public static bool IsDeviceOpen => Running<AudioOutput>.Instance.IsDeviceOpen;

    /// <summary>Opens the host's audio device once; where there is none, logs a warning and answers false.</summary>
    public static bool OpenDevice() => Running<AudioOutput>.Instance.OpenDevice();
}
