using System.Runtime.InteropServices;
using Gildmere.Engine.Raylib;

namespace Gildmere.Desktop.Tests;

/// <summary>The host's display check on an X server that resets when its last client leaves, as a plain Xvfb does.</summary>
[Collection(DisplayCollection.Name)]
public sealed partial class DisplayCheckTests(VirtualDisplay display)
{
    [Fact]
    public void The_checks_connection_keeps_an_idle_server_from_resetting_before_the_window_connects()
    {
        using var server = VirtualDisplay.OfItsOwn(resetWhenIdle: true);
        VirtualDisplay.Use(server.Display);
        try
        {
            using var check = DisplayCheck.Run();
            Assert.Null(check.Problem);
            // A client comes and goes, then another asks for what the first left: a server that had been left
            // without a client in between has reset, and forgotten the atom (or refuses the connection mid-reset).
            var first = X11.XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, first);
            Assert.NotEqual(0u, XInternAtom(first, "GILDMERE_CHECK", onlyIfExists: 0));
            X11.XCloseDisplay(first);
            var second = X11.XOpenDisplay(IntPtr.Zero);
            Assert.True(second != IntPtr.Zero, $"the server {server.Display} refused a connection after the check");
            try
            {
                Assert.NotEqual(0u, XInternAtom(second, "GILDMERE_CHECK", onlyIfExists: 1));
            }
            finally
            {
                X11.XCloseDisplay(second);
            }
        }
        finally
        {
            VirtualDisplay.Use(display.Display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nuint XInternAtom(IntPtr connection, string name, int onlyIfExists);
}
