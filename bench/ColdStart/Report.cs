/*
 * Carries timing and count figures between processes as prefixed text lines: the child prints them
 * with culture-independent numbers, and the parent rebuilds them by name, ignoring whatever else
 * the child printed.
 */
using System.Globalization;

namespace Gildmere.ColdStart;

/// <summary>The lines a child process hands its parent on standard output: "coldstart NAME MILLISECONDS".</summary>
internal static class Report
{
    public const string Prefix = "coldstart ";

    public static void Line(string name, TimeSpan time) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{name} {time.TotalMilliseconds:0.0}"));

    public static void Line(string name, int count) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{name} {count}"));

    /// <summary>The figures of a child's output, by name.</summary>
    public static Dictionary<string, double> Parse(string output)
    {
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }
            // Trim also removes the carriage return that a Windows line end leaves after splitting
            // on the newline. A name with a space in it would give three parts and be dropped.
            var parts = line[Prefix.Length..].Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                // A name printed twice keeps its last value.
                figures[parts[0]] = value;
            }
        }
        return figures;
    }
}
