namespace Gildmere.Engine.Services;

/// <summary>The host's sound output; a host without one has none (see <see cref="AudioOutput"/>).</summary>
public interface IAudioDevice
{
    bool IsOpen { get; }

    /// <summary>Opens the device; answers false when the machine has none that works.</summary>
    bool Open();

    void Close();
}
