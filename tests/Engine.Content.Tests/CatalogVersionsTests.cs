/*
 * Checks that catalog versions only rise for one signing key. Three tests call CatalogVersions
 * directly: with reservations at once, with a requested version, and with a counter file that
 * holds no number. The last runs the content builder as a child process and reads the versions
 * back from the catalogs it wrote. All work in a temporary folder per test, and the counter is
 * found from KeyPath, so the builds within one test share it and their order matters.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Gildmere.ContentBuilder;

namespace Gildmere.Engine.Content.Tests;

/// <summary>The counter beside a signing key: every build publishes versions above the last, also when builds run at once.</summary>
public sealed partial class CatalogVersionsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gildmere-versions-" + Guid.NewGuid().ToString("N"));

    public CatalogVersionsTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The tests pass this path on but write no key there themselves; CatalogVersions derives the
    /// place of the counter from it.
    /// </summary>
    private string KeyPath => Path.Combine(_folder, "content-signing.key");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Builds_at_once_each_take_versions_of_their_own_above_the_last()
    {
        // The starting point is read rather than assumed, so the test does not depend on where a
        // new counter begins.
        var before = CatalogVersions.Last(KeyPath);
        var firsts = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => Task.Run(() => CatalogVersions.ReserveAsync(KeyPath, 2))));

        // Each call answers the first of its two versions, so f stands for f and f + 1. Twelve
        // calls must cover 24 versions without a gap or a repeat: with a last version of 10,
        // exactly 11 to 34. An overlap between two tasks would show up as a duplicate.
        var taken = firsts.SelectMany(f => new[] { f, f + 1 }).Order().ToList();
        Assert.Equal(Enumerable.Range(0, 24).Select(i => before + 1 + i), taken);
        Assert.Equal(taken[^1], CatalogVersions.Last(KeyPath));
    }

    [Fact]
    public async Task A_requested_version_may_go_above_the_counter_but_never_to_or_below_it()
    {
        var first = await CatalogVersions.ReserveAsync(KeyPath, 2);

        // Reserving two from first + 100 also takes first + 101. Asking for first + 101 is then a
        // request for the last version itself and is refused, the counter stays where it was, and
        // the next plain reservation gets first + 102.
        Assert.Equal(first + 100, await CatalogVersions.ReserveAsync(KeyPath, 2, requested: first + 100));
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => CatalogVersions.ReserveAsync(KeyPath, 2, requested: first + 101));
        Assert.Contains($"The catalog version {first + 101} is not above {first + 101}", refused.Message);
        Assert.Equal(first + 101, CatalogVersions.Last(KeyPath));
        Assert.Equal(first + 102, await CatalogVersions.ReserveAsync(KeyPath, 2));
    }

    [Fact]
    public async Task A_counter_that_does_not_hold_a_version_fails_the_build_rather_than_start_over()
    {
        File.WriteAllText(CatalogVersions.CounterPath(KeyPath), "seven\n");

        var failure = await Assert.ThrowsAsync<InvalidDataException>(() => CatalogVersions.ReserveAsync(KeyPath, 2));
        Assert.Contains("found 'seven'", failure.Message);
    }

    [Fact]
    public void The_builder_publishes_each_build_above_the_last_and_refuses_a_lower_version_option()
    {
        var code = Path.GetDirectoryName(BuiltContent.GameCodeAssembly)!;
        var first = Build(code, "a");
        Assert.True(first.ExitCode == 0, first.Error);
        var v = first.Version;
        // Resource version 1 is an update of 0: the same game-code catalog, the data catalog one above.
        Assert.Equal((v, v), Versions("a", 0));
        Assert.Equal((v, v + 1), Versions("a", 1));
        Assert.Equal(File.ReadAllBytes(CatalogFile("a", 0, GameContentBuild.GameCodeCatalog)), File.ReadAllBytes(CatalogFile("a", 1, GameContentBuild.GameCodeCatalog)));

        var raised = Build(code, "b", "--catalog-version", (v + 50).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(raised.ExitCode == 0, raised.Error);
        // The requested version goes to the game-code catalog and the one above it to the updated
        // data catalog, so this build leaves the counter at v + 51.
        Assert.Equal((v + 50, v + 51), Versions("b", 1));

        // v + 51 equals the last version taken, which is already too low. The refusal must come
        // before any output, so the folder for "c" must not exist.
        var lower = Build(code, "c", "--catalog-version", (v + 51).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1, lower.ExitCode);
        Assert.Contains("versions only go up", lower.Error);
        Assert.False(Directory.Exists(Path.Combine(_folder, "c")));
    }

    // Runs the content builder on the built game code into <folder>/<name>; answers its exit code, the first version it reported and its errors.
    private (int ExitCode, long Version, string Error) Build(string code, string name, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The builder's own assembly is the first argument to dotnet. ArgumentList quotes each
        // entry, so paths with spaces stay whole.
        start.ArgumentList.Add(typeof(CatalogVersions).Assembly.Location);
        foreach (var arg in new[] { "--code", code, "--out", Path.Combine(_folder, name), "--key-file", KeyPath }.Concat(extra))
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Standard output is read in the background while standard error is read to its end.
        // Reading one after the other could hang, with the child blocked on a full pipe that
        // nobody empties.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var match = ReportedVersions().Match(output.GetAwaiter().GetResult());
        // The version is 0 when the builder reported none, as in a refused build, so callers check
        // the exit code before they use it.
        return (process.ExitCode, match.Success ? long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0, error);
    }

    // The versions of the code and data catalogs of one resource version that a build wrote.
    private (long Code, long Data) Versions(string name, int resourceVersion)
    {
        long Of(string id)
        {
            // Reads the version straight from the JSON body, without opening the catalog through
            // its signature.
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(CatalogFile(name, resourceVersion, id)));
            return json.RootElement.GetProperty("body").GetProperty("version").GetInt64();
        }
        return (Of(GameContentBuild.GameCodeCatalog), Of(GameContentBuild.GameDataCatalog));
    }

    private string CatalogFile(string name, int resourceVersion, string id) =>
        Path.Combine(GameContentBuild.RootOf(Path.Combine(_folder, name), "1.0.0", resourceVersion), $"catalog_{id}.json");

    [GeneratedRegex(@"catalog versions (\d+) and")]
    private static partial Regex ReportedVersions();
}
