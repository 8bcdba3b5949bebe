/*
 * Compares the content system with curl on the same published bundles, measuring each client as a
 * whole process. RunAsync starts one server, publishes a catalog per layout, and in each round
 * runs first a child of this same program and then curl, both through MeasureAsync, which wraps
 * the client in GNU time and empties the target afterwards. The child's work is FetchAsync,
 * reached by the command word that Self puts on its command line. Medians per layout are gathered
 * and printed as a table once every layout is done.
 */
using System.Diagnostics;
using System.Globalization;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;

namespace Gildmere.Bench;

/// <summary>
/// Whole-process figures of a download: the dev server in one process, and each client (the content system in
/// a fresh process of this program, and curl) in its own, interleaved in rounds. Reports wall time and peak
/// resident memory of each, median over the rounds, and the ratios.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench -- download-processes [--rounds N] [LAYOUT...]</c>
/// with layouts like 10x16KiB (default: 10x16KiB 10000x16KiB 8x100MiB).
/// </remarks>
public static class DownloadProcesses
{
    public const string Command = "download-processes";
    /// <summary>
    /// Self puts this word before the settings file and the target folder, which FetchAsync expects
    /// as args[0] and args[1].
    /// </summary>
    public const string FetchCommand = "fetch";

    public static async Task<int> RunAsync(string[] args)
    {
        var rounds = 5;
        var layouts = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds")
            {
                rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                layouts.Add(args[i]);
            }
        }
        if (layouts.Count == 0)
        {
            layouts.AddRange(["10x16KiB", "10000x16KiB", "8x100MiB"]);
        }
        await using var server = await ContentBenchServer.StartAsync(ownProcess: true);
        var results = new List<(string Layout, Figures Ours, Figures Curl)>();
        foreach (var layout in layouts)
        {
            var (count, length) = DownloadLayout.Parse(layout);
            // A result is added at the end of each pass, so the ids run c0, c1, c2 and the
            // catalogs stay apart in the one served folder.
            var id = "c" + results.Count;
            // As many keys as bundles gives one key per bundle, so asking for all the keys covers
            // every bundle, as curl's list does.
            var catalog = server.Publish(id, count, length, count);
            var settingsFile = Path.Combine(server.Folder, id + ".settings.json");
            // The child shares no memory with this process, so its settings travel in a file.
            server.Settings(id).Save(settingsFile);
            var ours = new List<Figures>();
            var curl = new List<Figures>();
            for (var round = 0; round < rounds; round++)
            {
                var target = Path.Combine(server.Folder, "device-" + Guid.NewGuid().ToString("N"));
                ours.Add(await MeasureAsync(Self(settingsFile, target), target));
                // Both clients use the same path. curl's start info must be built only after the
                // first measurement has ended, because building it creates the folder and writes
                // the URL list there, and MeasureAsync deletes the folder when it finishes. That
                // preparation also stays outside curl's measured time.
                curl.Add(await MeasureAsync(CurlFetch.StartInfo(server.RootUrl, catalog, target), target));
            }
            results.Add((layout, Figures.Median(ours), Figures.Median(curl)));
            Console.WriteLine(FormattableString.Invariant($"{layout}: ours {results[^1].Ours}, curl {results[^1].Curl}"));
        }
        Console.WriteLine();
        Console.WriteLine($"median of {rounds} rounds, each client a process of its own, the dev server in another");
        Console.WriteLine("| layout | time ours / curl / ratio | peak RSS ours / curl |");
        Console.WriteLine("|---|---|---|");
        foreach (var (layout, ours, curl) in results)
        {
            // A ratio below 1 means the content system was faster than curl.
            Console.WriteLine(FormattableString.Invariant(
                $"| {layout} | {ours.Seconds:0.000} s / {curl.Seconds:0.000} s / {ours.Seconds / curl.Seconds:0.00} | {ours.PeakMiB:0.0} MiB / {curl.PeakMiB:0.0} MiB |"));
        }
        // Each later layout is set against the first. With the defaults, 10000x16KiB over 10x16KiB
        // shows how peak memory grows when the number of bundles rises a thousandfold. A single
        // layout prints nothing here.
        for (var i = 1; i < results.Count; i++)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"peak RSS of ours, {results[i].Layout} over {results[0].Layout}: {results[i].Ours.PeakMiB:0.0} / {results[0].Ours.PeakMiB:0.0} = {results[i].Ours.PeakMiB / results[0].Ours.PeakMiB:0.00}"));
        }
        return 0;
    }

    /// <summary>The child: one update and download of the settings' catalogs into a fresh folder, then exit; the keys go as the content update passes them, in one list.</summary>
    public static async Task<int> FetchAsync(string[] args)
    {
        var settings = ContentSettings.Load(args[0]);
        using var log = new LogService();
        using var system = new ContentSystem(settings, args[1], log);
        var updates = await system.UpdateCatalogs();
        var keys = new List<string>();
        foreach (var update in updates)
        {
            keys.AddRange(update.Keys);
        }
        await system.DownloadDependencies(keys, ContentMergeMode.Union);
        return 0;
    }

    /// <summary>
    /// Under the dotnet host the process path is dotnet itself, which needs this assembly as its
    /// first argument; a native executable takes the command directly.
    /// </summary>
    private static ProcessStartInfo Self(string settingsFile, string target)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(typeof(DownloadProcesses).Assembly.Location);
        }
        start.ArgumentList.Add(FetchCommand);
        start.ArgumentList.Add(settingsFile);
        start.ArgumentList.Add(target);
        return start;
    }

    // Wall time from start to exit, and the peak resident set as GNU time reports it.
    private static async Task<Figures> MeasureAsync(ProcessStartInfo client, string target)
    {
        var report = Path.GetTempFileName();
        var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false };
        // %M is the peak resident set in KiB, and -o keeps the report out of the client's own
        // output. What follows the client's file name belongs to the client, so time's options
        // must come before it.
        foreach (var arg in new[] { "-f", "%e %M", "-o", report, client.FileName })
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var arg in client.ArgumentList)
        {
            start.ArgumentList.Add(arg);
        }
        // The stopwatch resolves finer than the hundredths of a second in %e. It includes starting
        // the time wrapper, equally for both clients.
        var clock = Stopwatch.StartNew();
        using (var process = Process.Start(start)!)
        {
            await process.WaitForExitAsync();
            clock.Stop();
            // GNU time passes on the exit code of the command it ran, so a failed client shows up
            // here.
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{client.FileName} {string.Join(' ', client.ArgumentList)} failed with {process.ExitCode}");
            }
        }
        // The last field is %M: a report of "1.23 45056" gives 45056 KiB, which is 44.0 MiB.
        var peakKiB = long.Parse(File.ReadAllText(report).Trim().Split(' ')[^1], CultureInfo.InvariantCulture);
        File.Delete(report);
        // Leaves the next client an empty start at the same path.
        Directory.Delete(target, recursive: true);
        return new Figures(clock.Elapsed.TotalSeconds, peakKiB / 1024.0);
    }

    private readonly record struct Figures(double Seconds, double PeakMiB)
    {
        /// <summary>
        /// Each figure is sorted on its own, so the two medians may come from different rounds. An
        /// even count takes the upper middle value: of four, index 2, the third smallest. The list
        /// must not be empty.
        /// </summary>
        public static Figures Median(List<Figures> all)
        {
            var seconds = all.Select(f => f.Seconds).Order().ToArray();
            var peaks = all.Select(f => f.PeakMiB).Order().ToArray();
            return new Figures(seconds[seconds.Length / 2], peaks[peaks.Length / 2]);
        }

        public override string ToString() => FormattableString.Invariant($"{Seconds:0.000} s, {PeakMiB:0.0} MiB");
    }
}
