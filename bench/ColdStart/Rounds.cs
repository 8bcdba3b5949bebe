using System.Diagnostics;
using System.Globalization;

namespace Gildmere.ColdStart;

/// <summary>
/// The comparison: a warm-up run of the host fills a fresh data folder's bundle cache, then rounds of one bare
/// raylib window and one host start (warm cache, embedded dev server), in rotating order, each in a process of
/// its own. With <c>--before DLL</c>, another build of this program (say, of an older commit) takes its turn in
/// every round too, with a data folder of its own, so that both builds are measured in the same run.
/// Prints the medians and each host's times as multiples of the bare window's: to the entry point's call (the
/// launcher's part) and to the frame it ran in, shown (which adds what the game code does first).
/// </summary>
internal static class Rounds
{
    public static int Run(string[] args)
    {
        var rounds = 9;
        string? before = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                rounds = n;
                i++;
            }
            else if (args[i] == "--before" && i + 1 < args.Length && File.Exists(args[i + 1]))
            {
                before = Path.GetFullPath(args[++i]);
            }
            else
            {
                Console.Error.WriteLine($"usage: Gildmere.ColdStart [--rounds N] [--before OTHER/Gildmere.ColdStart.dll]; found '{args[i]}'");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No DISPLAY: run bench/coldstart.sh, which starts Xvfb when there is none.");
            return 2;
        }
        var own = Path.Combine(AppContext.BaseDirectory, "Gildmere.ColdStart.dll");
        var hosts = new List<HostSide> { new("host", own) };
        if (before != null)
        {
            hosts.Insert(0, new HostSide("before", before));
        }
        try
        {
            foreach (var host in hosts)
            {
                var warmUp = Child(host.Program, "host", "--data-dir", host.Data);
                Console.WriteLine($"{host.Name} warm-up: {(warmUp["downloaded"] > 0 ? "downloaded the content" : "the cache was warm already")}");
            }
            var bare = new List<double>();
            for (var round = 0; round < rounds; round++)
            {
                // Rotating order, so that no side always runs right after the same other one.
                var sides = hosts.Count + 1;
                var line = $"round {round + 1}:";
                for (var turn = 0; turn < sides; turn++)
                {
                    var side = (turn + round) % sides;
                    if (side == hosts.Count)
                    {
                        bare.Add(Child(own, "bare")["open-to-first-frame"]);
                        line += FormattableString.Invariant($"  bare {bare[^1]:0.0} ms");
                        continue;
                    }
                    var host = hosts[side];
                    var run = Child(host.Program, "host", "--data-dir", host.Data);
                    if (run["downloaded"] > 0)
                    {
                        throw new InvalidOperationException($"A timed run of {host.Name} downloaded content: the cache should have been warm after its warm-up run.");
                    }
                    host.GameStartCall.Add(run["open-to-gamestart-call"]);
                    host.GameStart.Add(run["open-to-gamestart"]);
                    host.FirstFrame.Add(run["open-to-first-frame"]);
                    host.Frames.Add(run["frames-to-gamestart"]);
                    line += FormattableString.Invariant($"  {host.Name} {host.GameStartCall[^1]:0.0} / {host.GameStart[^1]:0.0} ms ({host.Frames[^1]:0} frames)");
                }
                Console.WriteLine(line);
            }
            var bareMedian = Median(bare);
            Console.WriteLine();
            foreach (var host in hosts)
            {
                var call = Median(host.GameStartCall);
                Console.WriteLine(FormattableString.Invariant(
                    $"{host.Name,-7} window open → GameStart called   median {call,7:0.0} ms  (min {host.GameStartCall.Min():0.0}, max {host.GameStartCall.Max():0.0}); ×{call / bareMedian:0.0} the bare window"));
                var median = Median(host.GameStart);
                Console.WriteLine(FormattableString.Invariant(
                    $"{host.Name,-7} window open → its frame shown    median {median,7:0.0} ms  (min {host.GameStart.Min():0.0}, max {host.GameStart.Max():0.0}), {Median(host.Frames):0} frames; ×{median / bareMedian:0.0} the bare window"));
                Console.WriteLine(FormattableString.Invariant(
                    $"{host.Name,-7} window open → first frame        median {Median(host.FirstFrame),7:0.0} ms"));
            }
            Console.WriteLine(FormattableString.Invariant(
                $"{"bare",-7} window open → first frame        median {bareMedian,7:0.0} ms  (min {bare.Min():0.0}, max {bare.Max():0.0});  {rounds} rounds"));
            return 0;
        }
        finally
        {
            foreach (var host in hosts)
            {
                try
                {
                    Directory.Delete(host.Data, recursive: true);
                }
                catch (DirectoryNotFoundException)
                {
                }
            }
        }
    }

    private static Dictionary<string, double> Child(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"'{program} {string.Join(' ', args)}' did not end within 2 minutes.");
        }
        var output = stdout.GetAwaiter().GetResult();
        var figures = Report.Parse(output);
        if (process.ExitCode != 0 || figures.Count == 0)
        {
            throw new InvalidOperationException($"'{program} {string.Join(' ', args)}' ended with exit code {process.ExitCode}:\n{output}{stderr.GetAwaiter().GetResult()}");
        }
        return figures;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>One build of the host under measurement, with its own data folder and figures.</summary>
    private sealed class HostSide(string name, string program)
    {
        public string Name { get; } = name;

        public string Program { get; } = program;

        public string Data { get; } = Path.Combine(Path.GetTempPath(), "gildmere-coldstart-" + Guid.NewGuid().ToString("N"));

        /// <summary>Window open to the entry point's call.</summary>
        public List<double> GameStartCall { get; } = [];

        /// <summary>Window open to the frame in which the entry point ran, shown.</summary>
        public List<double> GameStart { get; } = [];

        public List<double> FirstFrame { get; } = [];

        public List<double> Frames { get; } = [];
    }
}
