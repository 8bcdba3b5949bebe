using System.Buffers;
using System.Text;

namespace Gildmere.Engine.Content;

/// <summary>
/// The rules a bundle name must meet before it becomes a file path: relative, plain segments, and a file name
/// that carries the bundle's hash, so a cached file can never stand for other content than the catalog's. A name
/// that meets them cannot leave the folder it is joined to; <see cref="Resolve"/> checks the path rules again at
/// each use.
/// </summary>
internal static class BundlePath
{
    private const int MaxLength = 240;

    private const string Allowed = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789._-";
    private static readonly SearchValues<byte> s_allowed = SearchValues.Create(Encoding.ASCII.GetBytes(Allowed));
    private static readonly SearchValues<char> s_allowedChars = SearchValues.Create(Allowed);
    private static readonly SearchValues<byte> s_lowerHex = SearchValues.Create("0123456789abcdef"u8);

    /// <summary>Checks a bundle as the catalog's UTF-8 gives it; texts for the message are made only on failure.</summary>
    public static void Check(string catalogId, ReadOnlySpan<byte> name, ReadOnlySpan<byte> sha256, long length)
    {
        if (name.Length == 0 || name.Length > MaxLength)
        {
            throw new ContentException($"Catalog '{catalogId}' has a bundle name of {Encoding.UTF8.GetCharCount(name)} characters; 1 to {MaxLength} are allowed.");
        }
        foreach (var range in name.Split((byte)'/'))
        {
            var segment = name[range];
            if (segment.Length == 0 || segment[0] == '.' || segment.ContainsAnyExcept(s_allowed))
            {
                throw new ContentException($"Catalog '{catalogId}' names the bundle path '{Encoding.UTF8.GetString(name)}', which leaves the cache folder or is not a plain relative path; it was refused.");
            }
        }
        if (sha256.Length != 64 || sha256.ContainsAnyExcept(s_lowerHex))
        {
            throw new ContentException($"Catalog '{catalogId}' gives the bundle '{Encoding.UTF8.GetString(name)}' the hash '{Encoding.UTF8.GetString(sha256)}'; 64 lower-case hex digits were expected.");
        }
        if (name[(name.LastIndexOf((byte)'/') + 1)..].IndexOf(sha256) < 0)
        {
            throw new ContentException($"Catalog '{catalogId}' has the bundle '{Encoding.UTF8.GetString(name)}', whose file name does not carry its hash {Encoding.UTF8.GetString(sha256)}.");
        }
        if (length < 0)
        {
            throw new ContentException($"Catalog '{catalogId}' gives the bundle '{Encoding.UTF8.GetString(name)}' the negative length {length}.");
        }
    }

    /// <summary>The file of a checked bundle name under <paramref name="root"/> (a full path); raises for a name that would not stay inside it.</summary>
    public static string Resolve(string root, string name)
    {
        if (name.Length == 0 || name.Length > MaxLength)
        {
            throw Leaves(root, name);
        }
        foreach (var range in name.AsSpan().Split('/'))
        {
            var segment = name.AsSpan()[range];
            if (segment.Length == 0 || segment[0] == '.' || segment.ContainsAnyExcept(s_allowedChars))
            {
                throw Leaves(root, name);
            }
        }
        return Path.Join(root, name);
    }

    private static ContentException Leaves(string root, string name) => new($"The bundle path '{name}' leaves the bundle cache {root}; it was refused.");
}
