using System.Net;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Content;

/// <summary>
/// The content-delivery system: signed remote catalogs of bundles and content keys, a bundle cache under
/// the persistent-data folder, downloads that resume, and loading of assets by key. Every operation returns
/// a handle at once and does its work off the main thread; awaiting the handle raises its failure.
/// Three owners do the work: <see cref="RemoteCatalogs"/> (catalogs), <see cref="BundleDownloads"/> (bundles
/// and their downloads) and <see cref="AssetReader"/> (asset bytes).
/// </summary>
public sealed class ContentSystem : IDisposable
{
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
    private readonly HttpClient? _ownHttp;
    private readonly BundleCache _bundles;
    private readonly RemoteCatalogs _catalogs;
    private readonly BundleDownloads _downloads;
    private readonly AssetReader _assets;
    private readonly CancellationTokenSource _shutdown = new();
    private string? _remoteRoot;

    /// <param name="handler">The HTTP transport; null uses the engine's own. The caller keeps ownership of a given handler.</param>
    public ContentSystem(ContentSettings settings, string persistentDataPath, LogService log, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        ArgumentNullException.ThrowIfNull(log);
        settings.Check("(given)");
        Settings = settings;
        var publicKey = settings.ImportPublicKey();
        CacheFolderPath = Path.Combine(Path.GetFullPath(persistentDataPath), settings.CacheFolder);
        var trust = new CatalogTrust(persistentDataPath, Convert.ToBase64String(publicKey.Export(NSec.Cryptography.KeyBlobFormat.RawPublicKey)));
        TrustFilePath = trust.FilePath;
        _ownHttp = handler == null ? null : new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
        var http = _ownHttp ?? s_http;
        _bundles = new BundleCache(Path.Combine(Path.GetFullPath(persistentDataPath), settings.BundleCacheFolder), log);
        _catalogs = new RemoteCatalogs(settings, publicKey, CacheFolderPath, trust, http, log, _shutdown.Token);
        _downloads = new BundleDownloads(settings, _catalogs, _bundles, http);
        _assets = new AssetReader(_catalogs, _downloads, _bundles, () => RemoteRoot);
    }

    public ContentSettings Settings { get; }

    /// <summary>The system's own folder (its catalogs): the persistent-data folder and the settings' cache folder name.</summary>
    public string CacheFolderPath { get; }

    public string BundleCachePath => _bundles.Root;

    /// <summary>The highest catalog versions this device accepted: trust state beside the cache folders, which clearing and repair leave alone.</summary>
    public string TrustFilePath { get; }

    /// <summary>Free bytes on the drive of a folder; replaceable so the free-space check can be tried.</summary>
    internal Func<string, long> FreeSpace
    {
        get => _downloads.FreeSpace;
        set => _downloads.FreeSpace = value;
    }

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
        new("Content initialisation", _catalogs.EnsureInitialized(), autoReleaseHandle);

    /// <summary>Ids of the catalogs whose remote hash differs from the cached one, in the settings' order.</summary>
    public ContentHandle<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle = true)
    {
        var root = TryRemoteRoot(out var failure);
        return new("Catalog update check", failure == null ? _catalogs.CheckAsync(root!) : Task.FromException<IReadOnlyList<string>>(failure), autoReleaseHandle);
    }

    /// <summary>Fetches, verifies and caches the given catalogs (all changed ones when null); one entry per catalog with its keys.</summary>
    public ContentHandle<IReadOnlyList<CatalogUpdate>> UpdateCatalogs(IEnumerable<string>? catalogIds = null, bool autoReleaseHandle = true)
    {
        var ids = catalogIds?.ToArray();
        var root = TryRemoteRoot(out var failure);
        return new("Catalog update", failure == null ? _catalogs.UpdateAsync(root!, ids) : Task.FromException<IReadOnlyList<CatalogUpdate>>(failure), autoReleaseHandle);
    }

    /// <summary>Bytes of the bundles of these keys that are not in the bundle cache yet, each bundle counted once.</summary>
    public ContentHandle<long> GetDownloadSize(IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var list = keys.ToArray();
        return new("Download size", _downloads.SizeAsync(list), autoRelease: false);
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
        var task = failure == null ? _downloads.DownloadAsync(root!, list, progress) : Task.FromException<bool>(failure);
        return new DownloadHandle("Dependency download", task, progress, autoReleaseHandle);
    }

    /// <summary>Loads the raw bytes of the asset under <paramref name="key"/>, downloading its bundle first if need be.</summary>
    public ContentHandle<TextAsset> LoadTextAsset(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return new("Load of " + key, _assets.LoadAsync(key), autoRelease: false);
    }

    /// <summary>Deletes every downloaded bundle and partial file; answers whether all of it went.</summary>
    public bool ClearBundleCache()
    {
        _assets.Forget();
        _downloads.CancelAll();
        return _bundles.Clear();
    }

    /// <summary>Stops every download; partial files stay for the next run.</summary>
    public void Dispose()
    {
        _shutdown.Cancel();
        _downloads.CancelAll();
        _ownHttp?.Dispose();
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
}
