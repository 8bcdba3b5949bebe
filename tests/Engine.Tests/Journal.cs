namespace Gildmere.Engine.Tests;

/// <summary>What test components saw, in order. Tests run one at a time, so one list serves all.</summary>
public static class Journal
{
    private static readonly List<string> s_entries = [];

    public static void Add(string entry)
    {
        lock (s_entries)
        {
            s_entries.Add(entry);
        }
    }

    /// <summary>The entries so far, leaving the journal empty.</summary>
    public static string[] Take()
    {
        lock (s_entries)
        {
            var taken = s_entries.ToArray();
            s_entries.Clear();
            return taken;
        }
    }
}
