using System.Runtime.InteropServices;
using Gildmere.Engine.Input;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// The mouse's button presses and releases as the X server reports them, each one, through a connection of our
/// own that listens to the input extension's raw button events. raylib only keeps whether a button is held at
/// each frame, which loses a click whose press and release fall between two frames.
/// </summary>
internal sealed unsafe partial class PointerEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private bool _pressAccepted;

    private PointerEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the X display in DISPLAY; null where there is none or it lacks the input extension 2.1.</summary>
    public static PointerEvents? TryOpen()
    {
        try
        {
            return Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Feeds the presses and releases of the left button since the last call; presses only while the pointer is over the window.</summary>
    public void Feed(InputState input, bool pointerOverWindow)
    {
        var xevent = stackalloc long[24];
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, xevent);
            var cookie = (byte*)xevent;
            if (*(int*)cookie != GenericEvent || *(int*)(cookie + 32) != _opcode || X11.XGetEventData(_display, xevent) == 0)
            {
                continue;
            }
            try
            {
                var type = *(int*)(cookie + 36);
                var raw = *(byte**)(cookie + 48);
                if (raw == null || *(int*)(raw + 56) != LeftButton)
                {
                    continue;
                }
                if (type == RawButtonPress && pointerOverWindow)
                {
                    _pressAccepted = true;
                    input.SetPrimaryHeld(true);
                }
                else if (type == RawButtonRelease && _pressAccepted)
                {
                    // A press taken over the window is released wherever the pointer ends up.
                    _pressAccepted = false;
                    input.SetPrimaryHeld(false);
                }
            }
            finally
            {
                X11.XFreeEventData(_display, xevent);
            }
        }
    }

    public void Dispose() => X11.XCloseDisplay(_display);

    private static PointerEvents? Open()
    {
        var display = X11.XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        int major = 2, minor = 1;
        if (X11.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0
            || major < 2 || (major == 2 && minor < 1))
        {
            X11.XCloseDisplay(display);
            return null;
        }
        var bits = stackalloc byte[3];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 3, Bits = bits };
        XISelectEvents(display, X11.XDefaultRootWindow(display), &mask, 1);
        X11.XFlush(display);
        return new PointerEvents(display, opcode);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport("libXi.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
