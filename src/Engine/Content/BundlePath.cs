namespace Gildmere.Engine.Content;

/// <summary>
/// The rules a bundle name must meet before it becomes a file path: relative, plain segments, and a file name
/// that carries the bundle's hash, so a cached file can never stand for other content than the catalog's.
/// </summary>
internal static class BundlePath
{
    private const int MaxLength = 240;

    public static void Check(string catalogId, BundleInfo bundle)
    {
        var name = bundle.Name ?? string.Empty;
        if (name.Length == 0 || name.Length > MaxLength)
        {
            throw new ContentException($"Catalog '{catalogId}' has a bundle name of {name.Length} characters; 1 to {MaxLength} are allowed.");
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.' || !segment.All(IsAllowed))
            {
                throw new ContentException($"Catalog '{catalogId}' names the bundle path '{name}', which leaves the cache folder or is not a plain relative path; it was refused.");
            }
        }
        if (bundle.Sha256 is not { Length: 64 } hash || !hash.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
        {
            throw new ContentException($"Catalog '{catalogId}' gives the bundle '{name}' the hash '{bundle.Sha256}'; 64 lower-case hex digits were expected.");
        }
        if (!name[(name.LastIndexOf('/') + 1)..].Contains(hash, StringComparison.Ordinal))
        {
            throw new ContentException($"Catalog '{catalogId}' has the bundle '{name}', whose file name does not carry its hash {hash}.");
        }
        if (bundle.Length < 0)
        {
            throw new ContentException($"Catalog '{catalogId}' gives the bundle '{name}' the negative length {bundle.Length}.");
        }
    }

    /// <summary>The file of a checked bundle name under <paramref name="root"/>; raises if it would still land outside.</summary>
    public static string Resolve(string root, string name)
    {
        var fullRoot = Path.GetFullPath(root);
        var path = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!path.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentException($"The bundle path '{name}' leaves the bundle cache {fullRoot}; it was refused.");
        }
        return path;
    }

    private static bool IsAllowed(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '_' or '-';
}
