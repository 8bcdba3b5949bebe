namespace Gildmere.Engine;

/// <summary>The host's sound output; a host without one leaves <see cref="EngineContext.AudioDevice"/> empty.</summary>
public interface IAudioDevice
{
    bool IsOpen { get; }

    /// <summary>Opens the device; answers false when the machine has none that works.</summary>
    bool Open();

    void Close();
}
