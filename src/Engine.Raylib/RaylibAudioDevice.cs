using Gildmere.Engine.Services;

using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>raylib's audio device; a machine without sound hardware answers false to opening.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    public bool IsOpen { get; private set; }

    public bool Open()
    {
        if (!IsOpen)
        {
            RL.InitAudioDevice();
            IsOpen = RL.IsAudioDeviceReady();
        }
        return IsOpen;
    }

    public void Close()
    {
        if (IsOpen)
        {
            RL.CloseAudioDevice();
            IsOpen = false;
        }
    }
}
