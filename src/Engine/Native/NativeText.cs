using System.Runtime.InteropServices;

namespace Gildmere.Engine.Native;

/// <summary>A zero-terminated UTF-8 copy of a text for one native call, freed on dispose; a missing text is a null pointer.</summary>
public readonly struct NativeText : IDisposable
{
    private NativeText(nint pointer)
    {
        Pointer = pointer;
    }

    public nint Pointer { get; }

    public static NativeText From(string? text) => new(text == null ? 0 : Marshal.StringToCoTaskMemUTF8(text));

    /// <summary>Reads a zero-terminated UTF-8 text that native code handed over; null for a null pointer.</summary>
    public static string? Read(nint pointer) => pointer == 0 ? null : Marshal.PtrToStringUTF8(pointer);

    public void Dispose()
    {
        if (Pointer != 0)
        {
            Marshal.FreeCoTaskMem(Pointer);
        }
    }
}
