namespace Gildmere.Engine.Content;

/// <summary>A verified catalog as the system holds it: its body, the hashes of its file and of its signed body, and its keys and bundles by name.</summary>
internal sealed class CachedCatalog
{
    public CachedCatalog(CatalogBody body, string hash, string bodyHash)
    {
        Body = body;
        Hash = hash;
        BodyHash = bodyHash;
        var bundles = body.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        foreach (var location in body.Keys)
        {
            // Each key names its bundle in a text of its own; one copy of each name serves them all.
            if (bundles.TryGetValue(location.Bundle, out var bundle))
            {
                location.Bundle = bundle.Name;
            }
        }
        Bundles = bundles;
        Keys = body.Keys.ToDictionary(k => k.Key, StringComparer.Ordinal);
    }

    public string Id => Body.Id;

    public long Version => Body.Version;

    public CatalogBody Body { get; }

    public string Hash { get; }

    /// <summary>SHA-256 of the signed body: two catalogs of one version must have the same.</summary>
    public string BodyHash { get; }

    public IReadOnlyDictionary<string, BundleInfo> Bundles { get; }

    public IReadOnlyDictionary<string, ContentLocation> Keys { get; }
}
