namespace Gildmere.Engine.Content;

/// <summary>A bundle as a number in its catalog; two are the same bundle when their names are, whichever catalogs list them.</summary>
internal readonly record struct BundleRef(CachedCatalog Catalog, int Index)
{
    public static IEqualityComparer<BundleRef> ByName { get; } = new NameComparer();

    public long Length => Catalog.BundleLength(Index);

    public BundleInfo Info() => Catalog.Bundle(Index);

    private sealed class NameComparer : IEqualityComparer<BundleRef>
    {
        public bool Equals(BundleRef x, BundleRef y) =>
            (x.Catalog == y.Catalog && x.Index == y.Index) || x.Catalog.BundleName(x.Index).SequenceEqual(y.Catalog.BundleName(y.Index));

        public int GetHashCode(BundleRef bundle)
        {
            var hash = new HashCode();
            hash.AddBytes(bundle.Catalog.BundleName(bundle.Index));
            return hash.ToHashCode();
        }
    }
}
