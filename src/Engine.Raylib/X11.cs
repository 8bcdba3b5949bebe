/*
 * Binds the Xlib calls needed to open a display connection, look up an extension and poll its
 * events; the pointer from XOpenDisplay goes into the other calls until XCloseDisplay ends it.
 */
using System.Runtime.InteropServices;

namespace Gildmere.Engine.Raylib;

/// <summary>The few Xlib calls the backend makes on a connection of its own.</summary>
internal static unsafe partial class X11
{
    /// <summary>
    /// A zero name makes Xlib use the DISPLAY variable; a zero result means no connection.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// Returns zero when the server lacks the extension, and the out values then mean nothing.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks while no event is queued, unless XPending reported one first; xevent must have room
    /// for a whole XEvent, 24 longs.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int XNextEvent(IntPtr display, long* xevent);

    /// <summary>
    /// Nonzero means the cookie's data was fetched and must be released with XFreeEventData.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial int XGetEventData(IntPtr display, long* cookie);

    [LibraryImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial void XFreeEventData(IntPtr display, long* cookie);
}
