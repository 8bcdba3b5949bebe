using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class LogTests
{
    [Theory]
    [InlineData(LogLevel.Info, new[] { "note", "careful", "broken", "InvalidOperationException: thrown" })]
    [InlineData(LogLevel.Warning, new[] { "careful", "broken", "InvalidOperationException: thrown" })]
    [InlineData(LogLevel.Error, new[] { "broken", "InvalidOperationException: thrown" })]
    [InlineData(LogLevel.Exception, new[] { "InvalidOperationException: thrown" })]
    public void The_filter_drops_lower_entries_from_the_event_and_the_file(LogLevel filter, string[] expected)
    {
        using var folder = new TempFolder();
        using var host = folder.StartHost();
        var seen = new List<(string Text, LogLevel Level)>();
        Log.MessageLogged += (text, _, level) => seen.Add((text, level));
        Log.FilterLevel = filter;

        Log.Info("note");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Exception(new InvalidOperationException("thrown"));

        Assert.Equal(expected, seen.Select(e => e.Text));
        Assert.All(seen, e => Assert.True(e.Level >= filter));
        var file = folder.ReadShared(LogService.LogFileName);
        foreach (var text in new[] { "note", "careful", "broken", "thrown" })
        {
            Assert.Equal(expected.Any(e => e.Contains(text, StringComparison.Ordinal)), file.Contains(text, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Entries_carry_their_level_and_a_stack_trace_for_warnings_and_worse()
    {
        using var host = TestHost.Start();
        var seen = new List<(string Text, string Stack, LogLevel Level)>();
        Log.MessageLogged += (text, stack, level) => seen.Add((text, stack, level));

        Log.Info(null);
        Log.Warning(42);
        Log.Exception(Thrown());

        Assert.Equal([("Null", LogLevel.Info), ("42", LogLevel.Warning), ("FormatException: bad digits", LogLevel.Exception)], seen.Select(e => (e.Text, e.Level)));
        Assert.Contains(nameof(Entries_carry_their_level_and_a_stack_trace_for_warnings_and_worse), seen[1].Stack, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), seen[2].Stack, StringComparison.Ordinal);
    }

    [Fact]
    public void Player_log_is_written_in_the_data_folder_and_the_previous_run_is_kept()
    {
        using var folder = new TempFolder();
        using (var first = folder.StartHost())
        {
            Assert.Equal(folder.File(LogService.LogFileName), first.Context.Log.FilePath);
            Log.Warning("from the first run");
        }
        Assert.False(File.Exists(folder.File(LogService.PreviousLogFileName)));

        using (var second = folder.StartHost())
        {
            Log.Warning("from the second run");
            Assert.Contains("Warning: from the first run", folder.ReadShared(LogService.PreviousLogFileName), StringComparison.Ordinal);
            var current = folder.ReadShared(LogService.LogFileName);
            Assert.Contains("Warning: from the second run", current, StringComparison.Ordinal);
            Assert.DoesNotContain("first run", current, StringComparison.Ordinal);
        }

        using var third = folder.StartHost();
        var previous = folder.ReadShared(LogService.PreviousLogFileName);
        Assert.Contains("from the second run", previous, StringComparison.Ordinal);
        Assert.DoesNotContain("first run", previous, StringComparison.Ordinal);
    }

    private static FormatException Thrown()
    {
        try
        {
            throw new FormatException("bad digits");
        }
        catch (FormatException e)
        {
            return e;
        }
    }

    [Fact]
    public void A_failing_listener_neither_fails_the_caller_nor_starves_the_other_listeners()
    {
        using var host = TestHost.Start();
        var heard = new List<string>();
        Log.MessageLogged += (_, _, _) => throw new InvalidOperationException("listener broke");
        Log.MessageLogged += (text, _, _) => heard.Add(text);

        Log.Error("first");
        Log.Info("second");

        Assert.Equal(["first", "second"], heard);
    }

    [Fact]
    public void A_full_disk_costs_the_log_file_but_never_the_frame_loop_and_the_lines_go_to_stderr()
    {
        using var host = TestHost.Start();
        var stderr = new StringWriter();
        var log = host.Context.Log;
        log.FailureOutput = stderr;
        // Every write to /dev/full fails with "No space left on device", as a full disk does.
        log.AttachFile(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full");
        var heard = new List<string>();
        Log.MessageLogged += (text, _, _) => heard.Add(text);
        new SceneObject("thrower").AddComponent<Thrower>();

        Log.Error("first");
        host.Step(3);
        Log.Error("last");

        Assert.Equal(["first", "InvalidOperationException: every frame", "InvalidOperationException: every frame", "InvalidOperationException: every frame", "last"], heard);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("Player.log stopped: writing /dev/full failed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("Error: first", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count(l => l.EndsWith("Exception: InvalidOperationException: every frame", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.EndsWith("Error: last", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("every frame");
    }
}
