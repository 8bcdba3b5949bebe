using Gildmere.Engine.Core;

namespace Gildmere.Engine.Services;

/// <summary>The sound output of one context: the host's device, opened on request, or none on a headless host.</summary>
public sealed class AudioOutput
{
    private readonly LogService _log;

    internal AudioOutput(IAudioDevice? device, LogService log)
    {
        Device = device;
        _log = log;
    }

    public IAudioDevice? Device { get; }

    public bool IsDeviceOpen => Device?.IsOpen ?? false;

    /// <summary>Opens the device once; where there is none, logs a warning and answers false.</summary>
    public bool OpenDevice()
    {
        var device = Device;
        if (device == null)
        {
            _log.Write(LogLevel.Warning, "This host has no audio device; sound stays off.");
            return false;
        }
        if (device.IsOpen)
        {
            return true;
        }
        if (!device.Open())
        {
            _log.Write(LogLevel.Warning, "The audio device could not be opened; sound stays off.");
            return false;
        }
        return true;
    }
}
