using System.IO.Compression;

namespace Gildmere.Engine.Content;

/// <summary>
/// Reads an asset's bytes out of its cached bundle, downloading the bundle first when it is not there. Each
/// cached bundle is checked against its catalog once per run, before its first read hands out any bytes.
/// </summary>
internal sealed class AssetReader
{
    // Deflate at its best turns one byte into at most 1032.
    private const long MaxInflateRatio = 1032;

    private readonly object _lock = new();
    private readonly RemoteCatalogs _catalogs;
    private readonly BundleDownloads _downloads;
    private readonly BundleCache _bundles;
    private readonly Func<string> _remoteRoot;
    private readonly Dictionary<string, Task> _checks = new(StringComparer.Ordinal);

    public AssetReader(RemoteCatalogs catalogs, BundleDownloads downloads, BundleCache bundles, Func<string> remoteRoot)
    {
        _catalogs = catalogs;
        _downloads = downloads;
        _bundles = bundles;
        _remoteRoot = remoteRoot;
    }

    public async Task<TextAsset> LoadAsync(string key)
    {
        await _catalogs.EnsureInitialized().ConfigureAwait(false);
        var (bundle, entry) = _catalogs.Locate(key);
        if (!_bundles.Contains(bundle))
        {
            await _downloads.FetchAsync(_remoteRoot(), bundle).ConfigureAwait(false);
        }
        // The entry is inflated while the bundle's check runs, and handed out only once the check has passed.
        // Reads of several entries of one bundle share its one check.
        var check = CheckOnce(bundle);
        var read = Task.Run(() => ReadEntry(bundle, key, entry));
        try
        {
            await Task.WhenAll(check, read).ConfigureAwait(false);
        }
        catch when (check.IsFaulted)
        {
            // The file was removed or is missing: the next read after its download checks it anew.
            lock (_lock)
            {
                if (_checks.TryGetValue(bundle.Name, out var kept) && kept == check)
                {
                    _checks.Remove(bundle.Name);
                }
            }
            // The check's failure is the one raised: a changed file often cannot be read either, and the check says why.
            await check.ConfigureAwait(false);
        }
        return await read.ConfigureAwait(false);
    }

    /// <summary>Forgets which bundles were checked: after a clear, every bundle is checked again.</summary>
    public void Forget()
    {
        lock (_lock)
        {
            _checks.Clear();
        }
    }

    private Task CheckOnce(BundleInfo bundle)
    {
        lock (_lock)
        {
            if (!_checks.TryGetValue(bundle.Name, out var check))
            {
                check = Task.Run(() => Check(bundle));
                _checks[bundle.Name] = check;
            }
            return check;
        }
    }

    // A cached file is checked once per run, so nothing changed on disk since its download is used.
    private void Check(BundleInfo bundle)
    {
        string actual;
        long length;
        try
        {
            using var file = new FileStream(_bundles.FinalPath(bundle), FileMode.Open, FileAccess.Read, FileShare.Read);
            length = file.Length;
            actual = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file));
        }
        catch (FileNotFoundException e)
        {
            throw NotCached(bundle, e);
        }
        if (length != bundle.Length || actual != bundle.Sha256)
        {
            _bundles.Remove(bundle);
            throw new ContentException($"The cached bundle {bundle.Name} no longer matches its catalog (SHA-256 {actual}); it was removed and downloads again when next needed.");
        }
    }

    private TextAsset ReadEntry(BundleInfo bundle, string key, string entryName)
    {
        try
        {
            using var file = new FileStream(_bundles.FinalPath(bundle), FileMode.Open, FileAccess.Read, FileShare.Read);
            using var archive = new ZipArchive(file, ZipArchiveMode.Read);
            var entry = archive.GetEntry(entryName)
                ?? throw new ContentException($"Bundle {bundle.Name} has no entry '{entryName}' for the key '{key}'.");
            // Read before its check has passed, so a size that no compressed entry can hold is refused, not allocated.
            if (entry.Length > Array.MaxLength || entry.Length > (entry.CompressedLength * MaxInflateRatio) + 1024)
            {
                throw new ContentException($"Bundle {bundle.Name} gives its entry '{entryName}' {entry.Length} bytes, more than its {entry.CompressedLength} compressed bytes can hold.");
            }
            var bytes = new byte[entry.Length];
            using (var stream = entry.Open())
            {
                stream.ReadExactly(bytes);
            }
            return new TextAsset(key, bytes);
        }
        catch (InvalidDataException e)
        {
            throw new ContentException($"Bundle {bundle.Name} is not a readable bundle: {e.Message}", e);
        }
        catch (FileNotFoundException e)
        {
            throw NotCached(bundle, e);
        }
    }

    private static ContentException NotCached(BundleInfo bundle, FileNotFoundException e) =>
        new($"Bundle {bundle.Name} is not in the bundle cache; download it first.", e);
}
