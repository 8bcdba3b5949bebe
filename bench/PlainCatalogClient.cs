using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using Gildmere.Engine.Content;
using NSec.Cryptography;

namespace Gildmere.Bench;

/// <summary>
/// The catalog check and update as a .NET developer would write them from the platform's own pieces: HttpClient,
/// SHA-256, Ed25519 through NSec and source-generated System.Text.Json. It does the content system's work on the
/// same catalog: the hash file, the catalog and its hash, the signature over the body's exact bytes, the body's
/// records, the file in the cache folder, and lookups of keys and bundles by name.
/// </summary>
public sealed class PlainCatalogClient(HttpClient http, string root, string publicKey, string cacheFolder)
{
    private readonly PublicKey _key = PublicKey.Import(SignatureAlgorithm.Ed25519, Convert.FromBase64String(publicKey), KeyBlobFormat.RawPublicKey);
    private string? _cachedHash;

    public Dictionary<string, ContentLocation> Keys { get; private set; } = [];

    public Dictionary<string, BundleInfo> Bundles { get; private set; } = [];

    /// <summary>Reads and verifies the cached catalog, if there is one.</summary>
    public async Task LoadCachedAsync(string id)
    {
        var path = Path.Combine(cacheFolder, id + ".json");
        if (File.Exists(path))
        {
            var document = await File.ReadAllBytesAsync(path);
            _cachedHash = Convert.ToHexStringLower(SHA256.HashData(document));
            Use(Verify(document, id));
        }
    }

    /// <summary>The remote hash when it differs from the cached catalog's, else null.</summary>
    public async Task<string?> CheckAsync(string id)
    {
        var remote = (await http.GetStringAsync($"{root}/catalog_{id}.hash")).Trim();
        return remote == _cachedHash ? null : remote;
    }

    /// <summary>Fetches, verifies and caches the catalog whose hash the check answered; answers its keys.</summary>
    public async Task<List<string>> UpdateAsync(string id, string hash)
    {
        var document = await http.GetByteArrayAsync($"{root}/catalog_{id}.json");
        if (Convert.ToHexStringLower(SHA256.HashData(document)) != hash)
        {
            throw new InvalidDataException($"catalog {id} does not match its hash file");
        }
        var body = Verify(document, id);
        Directory.CreateDirectory(cacheFolder);
        var path = Path.Combine(cacheFolder, id + ".json");
        await File.WriteAllBytesAsync(path + ".tmp", document);
        File.Move(path + ".tmp", path, overwrite: true);
        _cachedHash = hash;
        Use(body);
        return [.. body.Keys.Select(k => k.Key)];
    }

    private CatalogBody Verify(byte[] document, string id)
    {
        var envelope = JsonSerializer.Deserialize(document, PlainCatalogJson.Default.SignedCatalog) ?? throw new InvalidDataException("empty catalog");
        if (!SignatureAlgorithm.Ed25519.Verify(_key, JsonMarshal.GetRawUtf8Value(envelope.Body), Convert.FromBase64String(envelope.Signature)))
        {
            throw new InvalidDataException($"catalog {id} is not signed with the key");
        }
        var body = envelope.Body.Deserialize(PlainCatalogJson.Default.CatalogBody) ?? throw new InvalidDataException("empty body");
        return body.Id == id ? body : throw new InvalidDataException($"catalog {id} names {body.Id}");
    }

    private void Use(CatalogBody body)
    {
        Bundles = body.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        Keys = body.Keys.ToDictionary(k => k.Key, StringComparer.Ordinal);
    }
}
