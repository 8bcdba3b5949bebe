using System.Diagnostics;

namespace Gildmere.Bench;

/// <summary>
/// The dev server in a process of its own, so that a client measured in this process shares neither its
/// threads nor its heap with the server, as curl does not.
/// </summary>
public sealed class DevServerProcess : IAsyncDisposable
{
    private const string ListeningOn = "listening on ";
    private readonly Process _process;

    private DevServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Starts the server built beside this benchmark on a free loopback port, serving <paramref name="contentDir"/>.</summary>
    public static async Task<DevServerProcess> StartAsync(string contentDir, string dataDir)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Gildmere.DevServer"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "--port", "0", "--content-dir", contentDir, "--data-dir", dataDir })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The dev server process did not start.");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                Console.Error.WriteLine("dev server: " + e.Data);
            }
        };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var at = line.IndexOf(ListeningOn, StringComparison.Ordinal);
            if (at >= 0)
            {
                var address = line[(at + ListeningOn.Length)..].Split(' ')[0];
                // Keep draining its output so that the server never blocks on a full pipe.
                _ = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
                return new DevServerProcess(process, new Uri(address));
            }
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"The dev server exited with {process.ExitCode} before it said where it listens.");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
