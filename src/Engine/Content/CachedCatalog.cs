namespace Gildmere.Engine.Content;

/// <summary>A verified catalog as the system holds it: its body, the hash of its file, and its keys and bundles by name.</summary>
internal sealed class CachedCatalog
{
    public CachedCatalog(CatalogBody body, string hash)
    {
        Body = body;
        Hash = hash;
        Bundles = body.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        Keys = body.Keys.ToDictionary(k => k.Key, StringComparer.Ordinal);
    }

    public string Id => Body.Id;

    public long Version => Body.Version;

    public CatalogBody Body { get; }

    public string Hash { get; }

    public IReadOnlyDictionary<string, BundleInfo> Bundles { get; }

    public IReadOnlyDictionary<string, ContentLocation> Keys { get; }
}
