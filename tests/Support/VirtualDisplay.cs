using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gildmere.Tests.Support;

/// <summary>
/// An X display for the tests that open a window: the one in DISPLAY when set, else an Xvfb of our own on a
/// free display number, stopped when the tests are done. DISPLAY is set for this process and its children.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        (_xvfb, Display) = StartServer(resetWhenIdle: false);
        Use(Display);
    }

    private VirtualDisplay(bool resetWhenIdle)
    {
        (_xvfb, Display) = StartServer(resetWhenIdle);
    }

    public string Display { get; }

    /// <summary>
    /// An Xvfb of its own that leaves DISPLAY as it is; <paramref name="resetWhenIdle"/> keeps the server's default
    /// of resetting whenever its last client leaves.
    /// </summary>
    public static VirtualDisplay OfItsOwn(bool resetWhenIdle) => new(resetWhenIdle);

    /// <summary>Points DISPLAY at <paramref name="display"/>, for this process and its children.</summary>
    public static void Use(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // The managed environment is not the native one that GLFW reads in this process.
        if (NativeSetEnv("DISPLAY", display, 1) != 0)
        {
            throw new InvalidOperationException("Could not set DISPLAY for this process.");
        }
    }

    public void Dispose() => Stop(_xvfb);

    private static (Process Xvfb, string Display) StartServer(bool resetWhenIdle)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd picks a free display number and writes it once the server accepts clients.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "2560x1440x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        // By default the server resets when its last client leaves, and a window opened during that reset (the
        // next test's, right after one closed its own) is refused with "Failed to open display".
        if (!resetWhenIdle)
        {
            start.ArgumentList.Add("-noreset");
        }
        var xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start; install xvfb.");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out var number))
        {
            Stop(xvfb);
            throw new InvalidOperationException($"Xvfb did not report its display number (got '{line}').");
        }
        return (xvfb, ":" + number);
    }

    private static void Stop(Process? xvfb)
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(10_000);
        }
        xvfb?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int NativeSetEnv(string name, string value, int overwrite);
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "display";
}
