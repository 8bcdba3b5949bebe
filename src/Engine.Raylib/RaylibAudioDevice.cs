using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// raylib's audio device; a machine without sound hardware answers false to opening, once: the sound library's
/// own complaints are kept off stderr, and a device that failed is not tried again.
/// </summary>
internal sealed unsafe partial class RaylibAudioDevice : IAudioDevice
{
    private bool _failed;

    public bool IsOpen { get; private set; }

    public bool Open()
    {
        if (IsOpen || _failed)
        {
            return IsOpen;
        }
        QuietSoundLibrary();
        var lines = RaylibLog.Capture(RL.InitAudioDevice);
        IsOpen = RL.IsAudioDeviceReady();
        _failed = !IsOpen;
        if (IsOpen && EngineContext.CurrentOrNull is { } context)
        {
            foreach (var (level, text) in lines)
            {
                context.Log.Write(level, text, string.Empty);
            }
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

    // ALSA prints every card it fails to find straight to stderr; the one warning of a failed open says enough.
    private static void QuietSoundLibrary()
    {
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to quiet.
        }
    }

    // The handler is variadic in C; the arguments past the fixed ones are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
