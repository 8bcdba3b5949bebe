using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gildmere.Engine.Content;

/// <summary>
/// What this device has trusted of each catalog: the highest version it accepted and the SHA-256 of that
/// version's signed body, per signing key. A catalog below that version, or at it with another body, is refused,
/// so no earlier build's signed content comes back. This is trust state, not cache: its file lies directly in the
/// persistent-data folder, outside the folders that clearing the cache and repair delete, and is replaced atomically.
/// </summary>
internal sealed class CatalogTrust
{
    public const string FileName = "ContentTrust.json";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private readonly string _keyId;

    // Signing key (base64) → catalog id → what was accepted. Other keys' entries are kept as they are.
    private Dictionary<string, Dictionary<string, Accepted>> _keys = new(StringComparer.Ordinal);

    public CatalogTrust(string persistentDataPath, string publicKey)
    {
        FilePath = Path.Combine(Path.GetFullPath(persistentDataPath), FileName);
        _keyId = publicKey;
    }

    public string FilePath { get; }

    /// <summary>Reads the file; none means nothing was accepted yet. A file that cannot be read fails, as trust must not silently start over.</summary>
    public void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            _keys = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, Accepted>>>(File.ReadAllBytes(FilePath), s_json)
                ?? throw new JsonException("the file holds null");
        }
        catch (JsonException e)
        {
            throw new ContentException($"The content trust store {FilePath} is not readable ({e.Message}); without it older catalogs could come back, so no catalog is used. Delete it only to start this device's trust over.", e);
        }
    }

    /// <summary>Raises when the catalog goes below what was accepted, or reuses the accepted version with another body.</summary>
    public void Check(string id, long version, string bodyHash, string source)
    {
        if (!Mine().TryGetValue(id, out var accepted))
        {
            return;
        }
        if (version < accepted.Version)
        {
            throw new ContentException($"Catalog '{id}' from {source} has version {version}, older than version {accepted.Version}, which this device accepted before; going back is refused.");
        }
        if (version == accepted.Version && !string.Equals(bodyHash, accepted.Body, StringComparison.Ordinal))
        {
            throw new ContentException($"Catalog '{id}' from {source} has version {version}, which this device accepted before with another body; a published version never changes, so it was refused.");
        }
    }

    /// <summary>Records catalogs that passed <see cref="Check"/>; the file is written before memory changes, so a failed write keeps both as they were.</summary>
    public void Accept(IEnumerable<CachedCatalog> catalogs)
    {
        var mine = new Dictionary<string, Accepted>(Mine(), StringComparer.Ordinal);
        var changed = false;
        foreach (var catalog in catalogs)
        {
            if (!mine.TryGetValue(catalog.Id, out var accepted) || catalog.Version > accepted.Version)
            {
                mine[catalog.Id] = new Accepted { Version = catalog.Version, Body = catalog.BodyHash };
                changed = true;
            }
        }
        if (!changed)
        {
            return;
        }
        var next = new Dictionary<string, Dictionary<string, Accepted>>(_keys, StringComparer.Ordinal) { [_keyId] = mine };
        Write(next);
        _keys = next;
    }

    private Dictionary<string, Accepted> Mine() => _keys.GetValueOrDefault(_keyId) ?? [];

    private void Write(Dictionary<string, Dictionary<string, Accepted>> keys)
    {
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, keys, s_json);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            FolderSync.Sync([Path.GetDirectoryName(FilePath)!]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"The content trust store {FilePath} could not be written ({e.Message}); the catalog was not kept.", e);
        }
    }

    private sealed class Accepted
    {
        [JsonPropertyName("version")]
        public long Version { get; set; }

        [JsonPropertyName("body")]
        public string Body { get; set; } = string.Empty;
    }
}
