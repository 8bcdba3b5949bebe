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
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd picks a free display number and writes it once the server accepts clients. -noreset: by
        // default the server resets when its last client leaves, and a window opened during that reset (the next
        // test's, right after one closed its own) is refused with "Failed to open display".
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "2560x1440x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start; install xvfb.");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out var number))
        {
            Dispose();
            throw new InvalidOperationException($"Xvfb did not report its display number (got '{line}').");
        }
        Display = ":" + number;
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        // The managed environment is not the native one that GLFW reads in this process.
        if (NativeSetEnv("DISPLAY", Display, 1) != 0)
        {
            throw new InvalidOperationException("Could not set DISPLAY for this process.");
        }
    }

    public string Display { get; }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(10_000);
        }
        _xvfb?.Dispose();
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
