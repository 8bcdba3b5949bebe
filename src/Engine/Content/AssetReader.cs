using System.IO.Compression;

namespace Gildmere.Engine.Content;

/// <summary>
/// Reads an asset's bytes out of its cached bundle, downloading the bundle first when it is not there. Each
/// cached bundle is checked against its catalog once per run, before its first read.
/// </summary>
internal sealed class AssetReader
{
    private readonly object _lock = new();
    private readonly RemoteCatalogs _catalogs;
    private readonly BundleDownloads _downloads;
    private readonly BundleCache _bundles;
    private readonly Func<string> _remoteRoot;
    private readonly HashSet<string> _verified = new(StringComparer.Ordinal);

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
        return await Task.Run(() => ReadEntry(bundle, key, entry)).ConfigureAwait(false);
    }

    /// <summary>Forgets which bundles were checked: after a clear, every bundle is checked again.</summary>
    public void Forget()
    {
        lock (_lock)
        {
            _verified.Clear();
        }
    }

    private TextAsset ReadEntry(BundleInfo bundle, string key, string entryName)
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
            var entry = archive.GetEntry(entryName)
                ?? throw new ContentException($"Bundle {bundle.Name} has no entry '{entryName}' for the key '{key}'.");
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
            throw new ContentException($"Bundle {bundle.Name} is not in the bundle cache; download it first.", e);
        }
    }
}
