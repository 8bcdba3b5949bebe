/*
 * Runs this test assembly again as a child process and turns what it prints into events a test can
 * query. StartAsync builds the command line, waits for the exit and parses standard output; All
 * then picks details by kind from the finished record. A non-zero exit code is handed back as
 * data, while overrunning the time limit throws.
 */
using System.Diagnostics;

namespace Gildmere.EndToEnd.Tests;

/// <summary>One run of the desktop host under the driver, in its own process: exit code, events and output.</summary>
internal sealed record DesktopRun(int ExitCode, IReadOnlyList<(string Kind, string Detail)> Events, string Output)
{
    public IEnumerable<string> All(string kind) => Events.Where(e => e.Kind == kind).Select(e => e.Detail);

    public static async Task<DesktopRun> StartAsync(string display, string shots, bool killAtHalf, bool showcase, params string[] desktopArgs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gildmere.EndToEnd.Tests.dll"));
        start.ArgumentList.Add("drive");
        start.ArgumentList.Add("--shots");
        start.ArgumentList.Add(shots);
        if (killAtHalf)
        {
            start.ArgumentList.Add("--kill-at-half");
        }
        if (showcase)
        {
            start.ArgumentList.Add("--showcase");
        }
        // Driver.Run splits at this mark: its own flags must stand before it, and what follows
        // goes to the desktop host's option parser.
        start.ArgumentList.Add("--");
        foreach (var arg in desktopArgs)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block on writing and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop host did not end within 3 minutes:\n" + await stdout + await stderr);
        }
        var output = await stdout;
        // Undoes Driver.Emit: "e2e box-ok a\nb", with the newline escaped, becomes ("box-ok", "a",
        // newline, "b"). Lines without the prefix stay only in Output.
        var events = output.Split('\n')
            .Where(l => l.StartsWith("e2e ", StringComparison.Ordinal))
            .Select(l => l[4..].TrimEnd('\r'))
            .Select(l => l.IndexOf(' ', StringComparison.Ordinal) is var i and >= 0 ? (l[..i], l[(i + 1)..].Replace("\\n", "\n", StringComparison.Ordinal)) : (l, string.Empty))
            .ToList();
        return new DesktopRun(process.ExitCode, events, output + await stderr);
    }
}
