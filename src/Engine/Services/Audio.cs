namespace Gildmere.Engine;

/// <summary>Sound output of the current context.</summary>
public static class Audio
{
    public static bool IsDeviceOpen => EngineContext.Current.AudioDevice?.IsOpen ?? false;

    /// <summary>Opens the host's audio device once; where there is none, logs a warning and answers false.</summary>
    public static bool OpenDevice()
    {
        var device = EngineContext.Current.AudioDevice;
        if (device == null)
        {
            Log.Warning("This host has no audio device; sound stays off.");
            return false;
        }
        if (device.IsOpen)
        {
            return true;
        }
        if (!device.Open())
        {
            Log.Warning("The audio device could not be opened; sound stays off.");
            return false;
        }
        return true;
    }
}
