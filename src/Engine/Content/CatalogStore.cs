using Gildmere.Engine.Core;
using NSec.Cryptography;

namespace Gildmere.Engine.Content;

/// <summary>
/// Verified catalogs kept in the system's cache folder, one file each, written atomically. It runs on worker
/// threads, so it logs into the log of the engine that made it, never into whichever engine is current.
/// </summary>
internal sealed class CatalogStore
{
    private readonly string _folder;
    private readonly PublicKey _key;
    private readonly LogService _log;

    public CatalogStore(string cacheFolder, PublicKey key, LogService log)
    {
        _folder = Path.Combine(cacheFolder, "catalogs");
        _key = key;
        _log = log;
    }

    /// <summary>Reads the cached catalogs; one that no longer verifies is deleted, so the next check fetches it anew.</summary>
    public Dictionary<string, CachedCatalog> LoadAll(IEnumerable<string> ids)
    {
        var result = new Dictionary<string, CachedCatalog>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            var path = PathOf(id);
            if (!File.Exists(path))
            {
                continue;
            }
            try
            {
                var bytes = File.ReadAllBytes(path);
                result[id] = CatalogDocument.Open(bytes, _key, id, CatalogDocument.Sha256Hex(bytes));
            }
            catch (ContentException e)
            {
                Drop(id, e.Message);
            }
        }
        return result;
    }

    /// <summary>Deletes a cached catalog that may not be used, so the next check fetches it anew.</summary>
    public void Drop(string id, string reason)
    {
        var path = PathOf(id);
        _log.Write(LogLevel.Warning, $"The cached catalog {path} was dropped: {reason}");
        File.Delete(path);
    }

    public void Save(string id, byte[] document)
    {
        Directory.CreateDirectory(_folder);
        var path = PathOf(id);
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(document);
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    private string PathOf(string id) => Path.Combine(_folder, id + ".json");
}
