using System.IO.Compression;
using System.Net;
using Gildmere.Engine.Core;
using NSec.Cryptography;

namespace Gildmere.Engine.Content;

/// <summary>
/// The content-delivery system: signed remote catalogs of bundles and content keys, a bundle cache under
/// the persistent-data folder, downloads that resume, and loading of assets by key. Every operation returns
/// a handle at once and does its work off the main thread; awaiting the handle raises its failure.
/// </summary>
public sealed class ContentSystem : IDisposable
{
    private const int MaxCatalogBytes = 64 << 20;
    private const int MaxHashFileBytes = 1024;

    private static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object _lock = new();
    private readonly PublicKey _publicKey;
    private readonly CatalogStore _store;
    private readonly BundleCache _bundles;
    private readonly SemaphoreSlim _gate;
    private readonly Dictionary<string, BundleJob> _jobs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _verified = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _shutdown = new();
    private Dictionary<string, CachedCatalog> _catalogs = new(StringComparer.Ordinal);
    private Task<IReadOnlyList<string>>? _initialization;
    private string? _remoteRoot;

    public ContentSystem(ContentSettings settings, string persistentDataPath, LogService log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        ArgumentNullException.ThrowIfNull(log);
        settings.Check("(given)");
        Settings = settings;
        _publicKey = settings.ImportPublicKey();
        CacheFolderPath = Path.Combine(Path.GetFullPath(persistentDataPath), settings.CacheFolder);
        _store = new CatalogStore(CacheFolderPath, _publicKey);
        _bundles = new BundleCache(Path.Combine(Path.GetFullPath(persistentDataPath), settings.BundleCacheFolder), log);
        _gate = new SemaphoreSlim(settings.MaxConcurrentDownloads);
    }

    public ContentSettings Settings { get; }

    /// <summary>The system's own folder (its catalogs): the persistent-data folder and the settings' cache folder name.</summary>
    public string CacheFolderPath { get; }

    public string BundleCachePath => _bundles.Root;

    /// <summary>Free bytes on the drive of a folder; replaceable so the free-space check can be tried.</summary>
    internal Func<string, long> FreeSpace { get; set; } = folder => new DriveInfo(folder).AvailableFreeSpace;

    /// <summary>The remote folder, resolved from the settings' template at its first use.</summary>
    public string RemoteRoot
    {
        get
        {
            lock (_lock)
            {
                return _remoteRoot ??= RemoteLocation.Resolve(Settings.RemoteLocation);
            }
        }
    }

    /// <summary>Reads the cached catalogs; answers the ids of those that verified.</summary>
    public ContentHandle<IReadOnlyList<string>> Initialize(bool autoReleaseHandle = true) =>
        new("Content initialisation", EnsureInitialized(), autoReleaseHandle);

    /// <summary>Ids of the catalogs whose remote hash differs from the cached one, in the settings' order.</summary>
    public ContentHandle<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle = true)
    {
        var root = TryRemoteRoot(out var failure);
        return new("Catalog update check", failure == null ? CheckAsync(root!) : Task.FromException<IReadOnlyList<string>>(failure), autoReleaseHandle);
    }

    /// <summary>Fetches, verifies and caches the given catalogs (all changed ones when null); one entry per catalog with its keys.</summary>
    public ContentHandle<IReadOnlyList<CatalogUpdate>> UpdateCatalogs(IEnumerable<string>? catalogIds = null, bool autoReleaseHandle = true)
    {
        var ids = catalogIds?.ToArray();
        var root = TryRemoteRoot(out var failure);
        return new("Catalog update", failure == null ? UpdateAsync(root!, ids) : Task.FromException<IReadOnlyList<CatalogUpdate>>(failure), autoReleaseHandle);
    }

    /// <summary>Bytes of the bundles of these keys that are not in the bundle cache yet, each bundle counted once.</summary>
    public ContentHandle<long> GetDownloadSize(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var list = keys.ToArray();
        return new("Download size", SizeAsync(list), autoRelease: false);
    }

    /// <summary>Downloads every bundle that any of the keys needs; the handle reports bytes as they arrive.</summary>
    public ContentHandle<bool> DownloadDependencies(IEnumerable<string> keys, ContentMergeMode mode, bool autoReleaseHandle = false)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Only the union of the keys' locations is supported.");
        }
        var list = keys.ToArray();
        var progress = new DownloadProgress();
        var root = TryRemoteRoot(out var failure);
        var task = failure == null ? DownloadAsync(root!, list, progress) : Task.FromException<bool>(failure);
        return new DownloadHandle("Dependency download", task, progress, autoReleaseHandle);
    }

    /// <summary>Loads the raw bytes of the asset under <paramref name="key"/>, downloading its bundle first if need be.</summary>
    public ContentHandle<TextAsset> LoadTextAsset(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return new("Load of " + key, LoadAsync(key), autoRelease: false);
    }

    /// <summary>Deletes every downloaded bundle and partial file; answers whether all of it went.</summary>
    public bool ClearBundleCache()
    {
        BundleJob[] running;
        lock (_lock)
        {
            running = [.. _jobs.Values];
            _verified.Clear();
        }
        foreach (var job in running)
        {
            job.Cancel();
        }
        return _bundles.Clear();
    }

    /// <summary>Stops every download; partial files stay for the next run.</summary>
    public void Dispose()
    {
        _shutdown.Cancel();
        lock (_lock)
        {
            foreach (var job in _jobs.Values)
            {
                job.Cancel();
            }
        }
    }

    private Task<IReadOnlyList<string>> EnsureInitialized()
    {
        lock (_lock)
        {
            return _initialization ??= Task.Run<IReadOnlyList<string>>(() =>
            {
                var loaded = _store.LoadAll(Settings.Catalogs);
                lock (_lock)
                {
                    _catalogs = loaded;
                }
                return [.. Settings.Catalogs.Where(loaded.ContainsKey)];
            });
        }
    }

    // A location that cannot be resolved fails the operation at its await, like any other failure.
    private string? TryRemoteRoot(out ContentException? failure)
    {
        try
        {
            failure = null;
            return RemoteRoot;
        }
        catch (ContentException e)
        {
            failure = e;
            return null;
        }
    }

    private async Task<IReadOnlyList<string>> CheckAsync(string root)
    {
        await EnsureInitialized().ConfigureAwait(false);
        var ids = Settings.Catalogs;
        var hashes = await Task.WhenAll(ids.Select(id => FetchHashAsync(root, id))).ConfigureAwait(false);
        var changed = new List<string>();
        lock (_lock)
        {
            for (var i = 0; i < ids.Count; i++)
            {
                if (!_catalogs.TryGetValue(ids[i], out var cached) || cached.Hash != hashes[i])
                {
                    changed.Add(ids[i]);
                }
            }
        }
        return changed;
    }

    private async Task<IReadOnlyList<CatalogUpdate>> UpdateAsync(string root, string[]? ids)
    {
        ids ??= [.. await CheckAsync(root).ConfigureAwait(false)];
        await EnsureInitialized().ConfigureAwait(false);
        foreach (var id in ids)
        {
            if (!Settings.Catalogs.Contains(id))
            {
                throw new ContentException($"The catalog '{id}' is not one of the settings' catalogs ({string.Join(", ", Settings.Catalogs)}).");
            }
        }
        // Every catalog is fetched and verified before any is kept: a bad one leaves the cache as it was.
        var fetched = await Task.WhenAll(ids.Distinct(StringComparer.Ordinal).Select(id => FetchCatalogAsync(root, id))).ConfigureAwait(false);
        lock (_lock)
        {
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
        return [.. ids.Select(id => byId[id]).Select(c => new CatalogUpdate(c.Id, c.Version, [.. c.Body.Keys.Select(k => k.Key)]))];
    }

    // Answers the catalog to use, and its file when it is new and must be written to the cache.
    private async Task<(CachedCatalog Catalog, byte[]? Document)> FetchCatalogAsync(string root, string id)
    {
        var hash = await FetchHashAsync(root, id).ConfigureAwait(false);
        CachedCatalog? cached;
        lock (_lock)
        {
            _catalogs.TryGetValue(id, out cached);
        }
        if (cached != null && cached.Hash == hash)
        {
            return (cached, null);
        }
        var url = $"{root}/catalog_{id}.json";
        var document = await FetchSmallAsync(url, MaxCatalogBytes).ConfigureAwait(false);
        var actual = CatalogDocument.Sha256Hex(document);
        if (actual != hash)
        {
            throw new ContentException($"Catalog '{id}' at {url} has the SHA-256 {actual}, but its hash file says {hash}; the server's files do not match, so it was refused.");
        }
        var body = CatalogDocument.Verify(document, _publicKey, id);
        if (cached != null && body.Version < cached.Version)
        {
            throw new ContentException($"Catalog '{id}' at {url} has version {body.Version}, older than the cached version {cached.Version}; going back is refused.");
        }
        foreach (var bundle in body.Bundles)
        {
            _bundles.FinalPath(bundle);
        }
        return (new CachedCatalog(body, actual), document);
    }

    private async Task<string> FetchHashAsync(string root, string id)
    {
        var url = $"{root}/catalog_{id}.hash";
        var text = System.Text.Encoding.ASCII.GetString(await FetchSmallAsync(url, MaxHashFileBytes).ConfigureAwait(false)).Trim().ToLowerInvariant();
        if (text.Length != 64 || !text.All(Uri.IsHexDigit))
        {
            throw new ContentException($"The hash file {url} should hold a SHA-256 in hex, found '{text}'.");
        }
        return text;
    }

    private async Task<byte[]> FetchSmallAsync(string url, int maxBytes)
    {
        HttpResponseMessage response;
        try
        {
            response = await s_http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, _shutdown.Token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ContentException($"The content server could not be reached at {url}: {e.Message}", e);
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
                var stream = await response.Content.ReadAsStreamAsync(_shutdown.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    using var memory = new MemoryStream();
                    var buffer = new byte[81920];
                    int n;
                    while ((n = await stream.ReadAsync(buffer, _shutdown.Token).ConfigureAwait(false)) > 0)
                    {
                        if (memory.Length + n > maxBytes)
                        {
                            throw new ContentException($"{url} is longer than the {maxBytes} bytes that are accepted.");
                        }
                        memory.Write(buffer, 0, n);
                    }
                    return memory.ToArray();
                }
            }
            catch (Exception e) when (e is IOException or HttpRequestException)
            {
                throw new ContentException($"The content server stopped sending {url}: {e.Message}", e);
            }
        }
    }

    // The bundles that the keys name, each once, in the order the keys first name them.
    private List<BundleInfo> BundlesOf(IEnumerable<string> keys)
    {
        var result = new List<BundleInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        lock (_lock)
        {
            foreach (var key in keys)
            {
                var found = false;
                foreach (var id in Settings.Catalogs)
                {
                    if (_catalogs.TryGetValue(id, out var catalog) && catalog.Keys.TryGetValue(key, out var location))
                    {
                        found = true;
                        var bundle = catalog.Bundles[location.Bundle];
                        if (seen.Add(bundle.Name))
                        {
                            result.Add(bundle);
                        }
                    }
                }
                if (!found)
                {
                    throw new ContentException($"No catalog lists the content key '{key}'; update the catalogs first.");
                }
            }
        }
        return result;
    }

    private async Task<long> SizeAsync(string[] keys)
    {
        await EnsureInitialized().ConfigureAwait(false);
        return BundlesOf(keys).Where(b => !_bundles.Contains(b)).Sum(b => b.Length);
    }

    private async Task<bool> DownloadAsync(string root, string[] keys, DownloadProgress progress)
    {
        await EnsureInitialized().ConfigureAwait(false);
        var missing = BundlesOf(keys).Where(b => !_bundles.Contains(b)).ToList();
        var needed = missing.Sum(b => b.Length - Math.Min(b.Length, _bundles.PartialLength(b)));
        if (needed > 0)
        {
            Directory.CreateDirectory(_bundles.Root);
            var free = FreeSpace(_bundles.Root);
            if (free < needed)
            {
                throw new ContentException($"Not enough free disk space for the download: {needed} bytes are needed in {_bundles.Root}, {free} are free.");
            }
        }
        var jobs = missing.Select(b => Join(root, b)).ToArray();
        if (!progress.Start(jobs, missing.Sum(b => b.Length)))
        {
            foreach (var job in jobs)
            {
                job.DropInterest();
            }
        }
        try
        {
            await Task.WhenAll(jobs.Select(j => j.Task)).ConfigureAwait(false);
        }
        catch (OperationCanceledException e)
        {
            throw new ContentException("The download was stopped before it finished; what arrived is kept for the next one.", e);
        }
        return true;
    }

    // One job per bundle: a handle that wants a bundle already on its way waits for the same download.
    private BundleJob Join(string root, BundleInfo bundle)
    {
        lock (_lock)
        {
            if (_jobs.TryGetValue(bundle.Name, out var job) && job.AddInterest())
            {
                return job;
            }
            job = new BundleJob(s_http, _bundles, _gate, bundle, root + "/" + bundle.Name);
            job.AddInterest();
            _jobs[bundle.Name] = job;
            job.Task.ContinueWith(_ =>
            {
                lock (_lock)
                {
                    if (_jobs.TryGetValue(bundle.Name, out var current) && current == job)
                    {
                        _jobs.Remove(bundle.Name);
                    }
                }
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return job;
        }
    }

    private async Task<TextAsset> LoadAsync(string key)
    {
        await EnsureInitialized().ConfigureAwait(false);
        BundleInfo bundle;
        ContentLocation location;
        lock (_lock)
        {
            var catalog = Settings.Catalogs.Select(id => _catalogs.GetValueOrDefault(id)).FirstOrDefault(c => c != null && c.Keys.ContainsKey(key))
                ?? throw new ContentException($"No catalog lists the content key '{key}'; update the catalogs first.");
            location = catalog.Keys[key];
            bundle = catalog.Bundles[location.Bundle];
        }
        if (!_bundles.Contains(bundle))
        {
            var job = Join(RemoteRoot, bundle);
            try
            {
                await job.Task.ConfigureAwait(false);
            }
            finally
            {
                job.DropInterest();
            }
        }
        return await Task.Run(() => ReadEntry(bundle, location)).ConfigureAwait(false);
    }

    private TextAsset ReadEntry(BundleInfo bundle, ContentLocation location)
    {
        var path = _bundles.FinalPath(bundle);
        bool verified;
        lock (_lock)
        {
            verified = _verified.Contains(bundle.Name);
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!verified)
            {
                // A cached file is checked once per run, so nothing changed on disk since its download is used.
                var actual = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file));
                if (file.Length != bundle.Length || actual != bundle.Sha256)
                {
                    file.Dispose();
                    _bundles.Remove(bundle);
                    throw new ContentException($"The cached bundle {bundle.Name} no longer matches its catalog (SHA-256 {actual}); it was removed and downloads again when next needed.");
                }
                lock (_lock)
                {
                    _verified.Add(bundle.Name);
                }
                file.Position = 0;
            }
            using var archive = new ZipArchive(file, ZipArchiveMode.Read);
            var entry = archive.GetEntry(location.Entry)
                ?? throw new ContentException($"Bundle {bundle.Name} has no entry '{location.Entry}' for the key '{location.Key}'.");
            var bytes = new byte[entry.Length];
            using (var stream = entry.Open())
            {
                stream.ReadExactly(bytes);
            }
            return new TextAsset(location.Key, bytes);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException($"Bundle {bundle.Name} is not a readable bundle: {e.Message}", e);
        }
        catch (FileNotFoundException e)
        {
            throw new ContentException($"Bundle {bundle.Name} is not in the bundle cache; download it first.", e);
        }
    }
}
