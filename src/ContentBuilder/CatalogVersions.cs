using System.Globalization;

namespace Gildmere.ContentBuilder;

/// <summary>
/// The catalog versions published with a signing key: a counter beside the key file holds the last one, and
/// each build takes the next ones from it, so no build ever publishes a version a client may already hold.
/// Builds that share a key on one machine take turns through a lock file; the counter is replaced atomically.
/// </summary>
public static class CatalogVersions
{
    // Builds made before the counter existed published the versions 1 and 2: a missing counter starts above them.
    private const long LastBeforeCounter = 2;

    /// <summary>The counter of the key at <paramref name="keyPath"/>: the last version published, as decimal text.</summary>
    public static string CounterPath(string keyPath) => Path.GetFullPath(keyPath) + ".version";

    /// <summary>
    /// Takes <paramref name="count"/> versions in a row for a build and answers the first. They follow the last
    /// published one, or start at <paramref name="requested"/>, which may lie above it but never at or below it.
    /// </summary>
    public static async Task<long> ReserveAsync(string keyPath, int count, long? requested = null, TimeSpan? wait = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var counter = CounterPath(keyPath);
        await using var held = await LockAsync(counter + ".lock", wait ?? TimeSpan.FromMinutes(2)).ConfigureAwait(false);
        var last = ReadLast(counter);
        var first = last + 1;
        if (requested is long asked)
        {
            if (asked <= last)
            {
                throw new ArgumentException(FormattableString.Invariant(
                    $"The catalog version {asked} is not above {last}, the last version published with the key {Path.GetFullPath(keyPath)}; versions only go up."));
            }
            first = asked;
        }
        var temporary = $"{counter}.{Environment.ProcessId}.tmp";
        await File.WriteAllTextAsync(temporary, (first + count - 1).ToString(CultureInfo.InvariantCulture) + "\n").ConfigureAwait(false);
        File.Move(temporary, counter, overwrite: true);
        return first;
    }

    /// <summary>The last version published with the key, as its counter holds it.</summary>
    public static long Last(string keyPath) => ReadLast(CounterPath(keyPath));

    private static long ReadLast(string counter)
    {
        if (!File.Exists(counter))
        {
            return LastBeforeCounter;
        }
        var text = File.ReadAllText(counter).Trim();
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var last) || last < LastBeforeCounter)
        {
            // Starting over would hand out versions that clients already hold.
            throw new InvalidDataException($"The catalog version counter {counter} should hold the last version published with its key (at least {LastBeforeCounter}), found '{text}'.");
        }
        return last;
    }

    // The open lock file is the lock (an exclusive open fails while another build holds it); it is never deleted,
    // so every build locks the same file.
    private static async Task<FileStream> LockAsync(string path, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (File.Exists(path))
            {
                if (DateTime.UtcNow >= deadline)
                {
                    throw new IOException($"Another build has held the catalog version lock {path} for {wait.TotalSeconds:0} s; the version counter beside the key was left as it is.", e);
                }
                await Task.Delay(25).ConfigureAwait(false);
            }
        }
    }
}
