namespace Gildmere.Engine.Raylib;

/// <summary>
/// Whether a window can be opened here, asked before anything starts: without a display raylib's window set-up
/// ends the process before it can say why. The connection that asked stays open until the check is disposed, once
/// the window is open: an X server that resets when its last client leaves (Xvfb's default) would otherwise be
/// resetting just as the window connects, and refuse it.
/// </summary>
public sealed class DisplayCheck : IDisposable
{
    private IntPtr _connection;

    private DisplayCheck(string? problem, IntPtr connection)
    {
        Problem = problem;
        _connection = connection;
    }

    /// <summary>What is missing for a window, in one sentence; null when an X display answers.</summary>
    public string? Problem { get; }

    /// <summary>Asks the display in DISPLAY.</summary>
    public static DisplayCheck Run()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on: DISPLAY is not set (no X11 or Wayland session)."
                : "no X display to open the window on: DISPLAY is not set, and the window draws through X11 (XWayland sets DISPLAY).", IntPtr.Zero);
        }
        try
        {
            var connection = X11.XOpenDisplay(IntPtr.Zero);
            return connection == IntPtr.Zero ? new($"the X display '{display}' (DISPLAY) does not answer.", IntPtr.Zero) : new(null, connection);
        }
        catch (DllNotFoundException)
        {
            return new("libX11.so.6 is missing, so no window can be opened (Debian: apt-get install libx11-6).", IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero)
        {
            X11.XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }
    }
}
