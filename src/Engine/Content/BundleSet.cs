namespace Gildmere.Engine.Content;

/// <summary>
/// Which bundles a walk over keys has met: a mark per bundle of each catalog, and, once a second catalog comes in,
/// a set by name too, since two catalogs may list the same bundle.
/// </summary>
internal sealed class BundleSet
{
    private readonly Dictionary<CachedCatalog, bool[]> _marks = [];
    private HashSet<BundleRef>? _byName;

    /// <summary>False when the bundle, or one of the same name, was met before.</summary>
    public bool Add(BundleRef bundle)
    {
        if (!_marks.TryGetValue(bundle.Catalog, out var marks))
        {
            if (_marks.Count == 1)
            {
                _byName = new HashSet<BundleRef>(BundleRef.ByName);
                foreach (var (catalog, met) in _marks)
                {
                    for (var i = 0; i < met.Length; i++)
                    {
                        if (met[i])
                        {
                            _byName.Add(new BundleRef(catalog, i));
                        }
                    }
                }
            }
            marks = new bool[bundle.Catalog.BundleCount];
            _marks[bundle.Catalog] = marks;
        }
        if (marks[bundle.Index])
        {
            return false;
        }
        marks[bundle.Index] = true;
        return _byName?.Add(bundle) ?? true;
    }
}
