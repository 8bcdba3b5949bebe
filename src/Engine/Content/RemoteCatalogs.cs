using Gildmere.Engine.Core;
using Gildmere.Engine.Net;
using NSec.Cryptography;

namespace Gildmere.Engine.Content;

/// <summary>
/// The catalogs the system knows: the verified ones of its cache folder, read once, and remote ones fetched,
/// matched against their hash file, checked for signature and against the versions this device trusted before,
/// and then kept. The set in use is replaced whole, so a reader always sees one consistent snapshot.
/// </summary>
internal sealed class RemoteCatalogs
{
    private const int MaxCatalogBytes = 64 << 20;
    private const int MaxHashFileBytes = 1024;

    private readonly object _lock = new();
    private readonly ContentSettings _settings;
    private readonly PublicKey _publicKey;
    private readonly CatalogStore _store;
    private readonly CatalogTrust _trust;
    private readonly HttpClient _http;
    private readonly CancellationToken _shutdown;
    private readonly TransferLimits _limits;
    private Dictionary<string, CachedCatalog> _catalogs = new(StringComparer.Ordinal);

    // The hashes the latest check read, by hash-file URL, each kept for the one update that follows it: a check
    // and its update read every hash file once.
    private readonly Dictionary<string, string> _checkedHashes = new(StringComparer.Ordinal);
    private Task<IReadOnlyList<string>>? _initialization;

    public RemoteCatalogs(ContentSettings settings, PublicKey publicKey, string cacheFolder, CatalogTrust trust, HttpClient http, LogService log, CancellationToken shutdown)
    {
        _settings = settings;
        _publicKey = publicKey;
        _store = new CatalogStore(cacheFolder, publicKey, log);
        _trust = trust;
        _http = http;
        _shutdown = shutdown;
        _limits = settings.Limits;
    }

    /// <summary>The catalogs in use; never changed once handed out.</summary>
    public IReadOnlyDictionary<string, CachedCatalog> Current
    {
        get
        {
            lock (_lock)
            {
                return _catalogs;
            }
        }
    }

    /// <summary>Reads the cached catalogs once; answers the ids of those that verified, in the settings' order.</summary>
    public Task<IReadOnlyList<string>> EnsureInitialized()
    {
        lock (_lock)
        {
            return _initialization ??= Task.Run<IReadOnlyList<string>>(() =>
            {
                _trust.Load();
                var loaded = _store.LoadAll(_settings.Catalogs);
                foreach (var catalog in loaded.Values.ToList())
                {
                    try
                    {
                        _trust.Check(catalog.Id, catalog.Version, catalog.BodyHash, "the cache");
                    }
                    catch (ContentException e)
                    {
                        _store.Drop(catalog.Id, e.Message);
                        loaded.Remove(catalog.Id);
                    }
                }
                // A cache from before the trust store sets its first versions.
                _trust.Accept(loaded.Values);
                lock (_lock)
                {
                    _catalogs = loaded;
                }
                return [.. _settings.Catalogs.Where(loaded.ContainsKey)];
            });
        }
    }

    /// <summary>The first catalog, in the settings' order, that lists the key: its bundle and the entry of the key's asset.</summary>
    public (BundleInfo Bundle, string Entry) Locate(string key)
    {
        var catalogs = Current;
        foreach (var id in _settings.Catalogs)
        {
            if (catalogs.TryGetValue(id, out var catalog) && catalog.FindKey(key) is var found and >= 0)
            {
                return (catalog.Bundle(catalog.BundleOf(found)), catalog.Entry(found));
            }
        }
        throw new ContentException($"No catalog lists the content key '{key}'; update the catalogs first.");
    }

    /// <summary>Ids of the catalogs whose remote hash differs from the cached one, in the settings' order.</summary>
    public async Task<IReadOnlyList<string>> CheckAsync(string root)
    {
        await EnsureInitialized().ConfigureAwait(false);
        var ids = _settings.Catalogs;
        var hashes = await Task.WhenAll(ids.Select(id => FetchHashAsync(root, id))).ConfigureAwait(false);
        lock (_lock)
        {
            _checkedHashes.Clear();
            for (var i = 0; i < ids.Count; i++)
            {
                _checkedHashes[HashUrl(root, ids[i])] = hashes[i];
            }
        }
        var catalogs = Current;
        var changed = new List<string>();
        for (var i = 0; i < ids.Count; i++)
        {
            if (!catalogs.TryGetValue(ids[i], out var cached) || cached.Hash != hashes[i])
            {
                changed.Add(ids[i]);
            }
        }
        return changed;
    }

    /// <summary>Fetches, verifies and caches the given catalogs (all changed ones when null); one entry per catalog with its keys.</summary>
    public async Task<IReadOnlyList<CatalogUpdate>> UpdateAsync(string root, string[]? ids)
    {
        ids ??= [.. await CheckAsync(root).ConfigureAwait(false)];
        await EnsureInitialized().ConfigureAwait(false);
        foreach (var id in ids)
        {
            if (!_settings.Catalogs.Contains(id))
            {
                throw new ContentException($"The catalog '{id}' is not one of the settings' catalogs ({string.Join(", ", _settings.Catalogs)}).");
            }
        }
        // Every catalog is fetched and verified before any is kept: a bad one leaves the cache as it was.
        var fetched = await Task.WhenAll(ids.Distinct(StringComparer.Ordinal).Select(id => FetchCatalogAsync(root, id))).ConfigureAwait(false);
        lock (_lock)
        {
            // Checked again here, where updates take turns: one that ran alongside may have gone higher meanwhile.
            var fresh = fetched.Where(f => f.Document != null).Select(f => f.Catalog).ToList();
            foreach (var catalog in fresh)
            {
                _trust.Check(catalog.Id, catalog.Version, catalog.BodyHash, $"{root}/catalog_{catalog.Id}.json");
            }
            // Trust first: a cache write that fails then leaves an older catalog, which the next start drops.
            _trust.Accept(fresh);
            var next = new Dictionary<string, CachedCatalog>(_catalogs, StringComparer.Ordinal);
            foreach (var (catalog, document) in fetched)
            {
                if (document != null)
                {
                    _store.Save(catalog.Id, document);
                }
                next[catalog.Id] = catalog;
            }
            _catalogs = next;
        }
        var byId = fetched.ToDictionary(f => f.Catalog.Id, f => f.Catalog, StringComparer.Ordinal);
        return [.. ids.Select(id => byId[id]).Select(c => new CatalogUpdate(c.Id, c.Version, c.KeyNames()))];
    }

    // Answers the catalog to use, and its file when it is new and must be written to the cache.
    private async Task<(CachedCatalog Catalog, byte[]? Document)> FetchCatalogAsync(string root, string id)
    {
        var hash = TakeCheckedHash(root, id);
        var checkedBefore = hash != null;
        hash ??= await FetchHashAsync(root, id).ConfigureAwait(false);
        if (Current.TryGetValue(id, out var cached) && cached.Hash == hash)
        {
            return (cached, null);
        }
        var url = $"{root}/catalog_{id}.json";
        var document = await FetchSmallAsync(url, MaxCatalogBytes).ConfigureAwait(false);
        var actual = CatalogDocument.Sha256Hex(document);
        if (actual != hash && checkedBefore)
        {
            // Published since the check: the hash file as it is now decides.
            hash = await FetchHashAsync(root, id).ConfigureAwait(false);
        }
        if (actual != hash)
        {
            throw new ContentException($"Catalog '{id}' at {url} has the SHA-256 {actual}, but its hash file says {hash}; the server's files do not match, so it was refused.");
        }
        var catalog = CatalogDocument.Open(document, _publicKey, id, actual);
        _trust.Check(id, catalog.Version, catalog.BodyHash, url);
        return (catalog, document);
    }

    private string? TakeCheckedHash(string root, string id)
    {
        lock (_lock)
        {
            return _checkedHashes.Remove(HashUrl(root, id), out var hash) ? hash : null;
        }
    }

    private static string HashUrl(string root, string id) => $"{root}/catalog_{id}.hash";

    private async Task<string> FetchHashAsync(string root, string id)
    {
        var url = HashUrl(root, id);
        var text = System.Text.Encoding.ASCII.GetString(await FetchSmallAsync(url, MaxHashFileBytes).ConfigureAwait(false)).Trim().ToLowerInvariant();
        if (text.Length != 64 || !text.All(Uri.IsHexDigit))
        {
            throw new ContentException($"The hash file {url} should hold a SHA-256 in hex, found '{text}'.");
        }
        return text;
    }

    private async Task<byte[]> FetchSmallAsync(string url, int maxBytes)
    {
        using var watch = new TransferWatch(_limits, _shutdown);
        HttpResponseMessage response;
        try
        {
            response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, watch.Token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ContentException($"The content server could not be reached at {url}: {e.Message}", e);
        }
        catch (OperationCanceledException e) when (watch.Tripped)
        {
            throw new ContentException($"The content server did not answer {url}: {watch.Failure}.", e);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw new ContentException($"The content server answered {(int)response.StatusCode} ({response.ReasonPhrase}) for {url}.");
            }
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                throw new ContentException($"{url} is {response.Content.Headers.ContentLength} bytes; at most {maxBytes} are accepted.");
            }
            try
            {
                watch.BeginBody();
                var stream = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    // A body of announced length goes into one array of that length, so a large catalog is not copied as it grows.
                    if (response.Content.Headers.ContentLength is long announced)
                    {
                        var bytes = new byte[announced];
                        var filled = 0;
                        while (filled < bytes.Length)
                        {
                            var n = await stream.ReadAsync(bytes.AsMemory(filled), watch.Token).ConfigureAwait(false);
                            if (n == 0)
                            {
                                throw new IOException($"the body ended after {filled} of {announced} bytes");
                            }
                            watch.Moved(n);
                            filled += n;
                        }
                        return bytes;
                    }
                    using var memory = new MemoryStream();
                    var buffer = new byte[81920];
                    int read;
                    while ((read = await stream.ReadAsync(buffer, watch.Token).ConfigureAwait(false)) > 0)
                    {
                        watch.Moved(read);
                        if (memory.Length + read > maxBytes)
                        {
                            throw new ContentException($"{url} is longer than the {maxBytes} bytes that are accepted.");
                        }
                        memory.Write(buffer, 0, read);
                    }
                    return memory.ToArray();
                }
            }
            catch (Exception e) when (e is IOException or HttpRequestException || (e is OperationCanceledException && watch.Tripped))
            {
                throw new ContentException($"The content server stopped sending {url}: {watch.Failure ?? e.Message}", e);
            }
        }
    }
}
