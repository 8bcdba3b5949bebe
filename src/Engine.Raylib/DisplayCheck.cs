namespace Gildmere.Engine.Raylib;

/// <summary>
/// Whether a window can be opened here, asked before anything starts: without a display raylib's window set-up
/// ends the process before it can say why.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What is missing for a window, in one sentence; null when an X display answers.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on: DISPLAY is not set (no X11 or Wayland session)."
                : "no X display to open the window on: DISPLAY is not set, and the window draws through X11 (XWayland sets DISPLAY).";
        }
        try
        {
            var connection = X11.XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                return $"the X display '{display}' (DISPLAY) does not answer.";
            }
            X11.XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is missing, so no window can be opened (Debian: apt-get install libx11-6).";
        }
    }
}
