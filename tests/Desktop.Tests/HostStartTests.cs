/*
 * Starts copies of the built host as separate processes and checks their exit codes, their output
 * and the files they leave: with no display, with bad settings or a bad data folder, with a taken
 * port, on a stop signal, and in a plain window run. xUnit makes a new instance of the class for
 * each test case, so each one gets its own host copy and data path and can write a devserver.json
 * without disturbing another. Dispose removes both.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Gildmere.Desktop.Tests;

/// <summary>The desktop host as a process: what it says and how it ends when something beside it is wrong, and when it is told to stop.</summary>
[Collection(DisplayCollection.Name)]
public sealed class HostStartTests(VirtualDisplay display) : IDisposable
{
    private readonly HostProcess _host = HostProcess.Copy();
    /// <summary>
    /// Only the path is made up here. Creating the folder is left to the host, so a test can check
    /// that it did not get that far.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gildmere-start-" + Guid.NewGuid().ToString("N"));

    private Dictionary<string, string?> WithDisplay => new() { ["DISPLAY"] = display.Display };

    public void Dispose()
    {
        _host.Dispose();
        // Some runs end before the host has made the folder, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_display_the_host_says_so_in_one_line_and_exits_1_before_anything_starts()
    {
        // A null value removes the variable from the child's environment, so a display of the
        // machine running the tests cannot leak in.
        var (code, stdout, stderr) = await _host.RunAsync(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", _data, "--frames", "3");

        Assert.Equal(1, code);
        Assert.Equal(string.Empty, stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: no display to open the window on: DISPLAY is not set", line, StringComparison.Ordinal);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("virtual display", line, StringComparison.Ordinal);
        // Not even the data folder was made.
        Assert.False(Directory.Exists(_data));
    }

    public static TheoryData<string, string, int, string> BadSurroundings => new()
    {
        { "broken devserver.json", "{ \"port\": ", 2, "devserver.json" },
        { "port out of range", "{ \"port\": 70000 }", 2, "port 70000" },
        { "data folder is a file", "", 2, "is a file, not a folder" },
        { "data folder cannot be made", "", 1, "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(BadSurroundings))]
    public async Task Bad_files_and_folders_beside_the_host_give_one_line_naming_them_and_no_port_advice(string what, string settings, int expected, string named)
    {
        // Empty settings mean that the fault lies in the data folder, and the case's name then
        // picks which: a plain file put at the path, or a path that cannot be made.
        var dataDir = _data;
        if (settings.Length > 0)
        {
            _host.WriteBeside("devserver.json", settings);
        }
        else if (what.Contains("is a file", StringComparison.Ordinal))
        {
            File.WriteAllText(_data, "not a folder");
        }
        else
        {
            // The proc file system lets nobody create a folder here, root included, so the case
            // also holds where the tests run as root.
            dataDir = "/proc/self/gildmere-data";
        }
        try
        {
            var (code, stdout, stderr) = await _host.RunAsync(WithDisplay, "--data-dir", dataDir, "--frames", "3");

            Assert.True(code == expected, $"{what}: exit {code}\n{stdout}{stderr}");
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", line, StringComparison.Ordinal);
            Assert.Contains(named, line, StringComparison.Ordinal);
            Assert.DoesNotContain("in use", line, StringComparison.Ordinal);
        }
        finally
        {
            // Dispose looks only for a folder at this path, so the plain file of the "is a file"
            // case has to go here.
            if (File.Exists(_data))
            {
                File.Delete(_data);
            }
        }
    }

    [Fact]
    public async Task A_port_in_use_is_named_with_the_way_to_point_the_client_at_another()
    {
        // Port 0 lets the system pick a free port, whose number is known only after Start. The
        // listener holds it until the test ends, so the host cannot bind it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        _host.WriteBeside("devserver.json", $"{{ \"port\": {port} }}");

        var (code, _, stderr) = await _host.RunAsync(WithDisplay, "--data-dir", _data, "--frames", "3");

        Assert.Equal(1, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"port {port} on 127.0.0.1 is in use", line, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(_data, "Hb3TqN8sVf2KpZr5.json"), line, StringComparison.Ordinal);
        Assert.Contains("--server none", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected codes follow the shell convention of 128 plus the signal's number: 128 + 2 =
    /// 130 for SIGINT and 128 + 15 = 143 for SIGTERM.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGINT, "INT", 130)]
    [InlineData(PosixSignal.SIGTERM, "TERM", 143)]
    public async Task A_signal_ends_a_headless_host_with_its_embedded_server_and_frees_the_port(PosixSignal signal, string name, int expected)
    {
        _host.WriteBeside("devserver.json", "{ \"port\": 0 }");
        using var process = _host.Start(null, "--headless", "--data-dir", _data);
        var stderr = process.StandardError.ReadToEndAsync();
        var startLine = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) ?? string.Empty;
        var address = new Uri(startLine[(startLine.IndexOf("http://", StringComparison.Ordinal))..]);
        var watch = Stopwatch.StartNew();

        using (var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await process.WaitForExitAsync(timeout.Token);

        Assert.True(process.ExitCode == expected, $"{signal}: exit {process.ExitCode}\n{await stderr}");
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 5);
        // Listening on the same port succeeds only if the ended host has let go of it.
        using var again = new TcpListener(IPAddress.Loopback, address.Port);
        again.Start();
        Assert.Contains("Player.log", startLine, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_data, "Player.log")));
    }

    [Fact]
    public async Task A_window_run_prints_one_start_line_and_nothing_on_stderr()
    {
        var (code, stdout, stderr) = await _host.RunAsync(WithDisplay, "--data-dir", _data, "--server", "none", "--frames", "30", "--width", "640", "--height", "360");

        Assert.True(code == 0, stdout + stderr);
        Assert.Equal(string.Empty, stderr);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Gildmere client 1.0.0: data folder {_data}, log {Path.Combine(_data, "Player.log")}, no server of its own (--server none): "
            + "the client asks its built-in address, or the one in the developer override file", line);
        var log = await File.ReadAllLinesAsync(Path.Combine(_data, "Player.log"));
        Assert.Single(log, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }
}
