using Gildmere.Engine.Core;

namespace Gildmere.Engine.Content;

/// <summary>
/// The folder of downloaded bundles. A bundle file is there only whole and verified: downloads write to
/// .partial/ and move in by an atomic rename, under the same lock as a clear, so a clear never lets a
/// download that began before it put a file back. It logs into the log of the engine that made it, from any thread.
/// </summary>
internal sealed class BundleCache
{
    private const string PartialFolder = ".partial";
    private readonly object _lock = new();
    private readonly LogService _log;
    private readonly string _partialRoot;
    private int _generation;

    public BundleCache(string root, LogService log)
    {
        Root = Path.GetFullPath(root);
        _partialRoot = Path.Join(Root, PartialFolder);
        _log = log;
    }

    public string Root { get; }

    public int Generation => Volatile.Read(ref _generation);

    public string FinalPath(BundleInfo bundle) => BundlePath.Resolve(Root, bundle.Name);

    /// <summary>Partial files are named by the hash alone: the same content resumes whatever catalog names it.</summary>
    public string PartialPath(BundleInfo bundle) => string.Concat(_partialRoot, "/", bundle.Sha256, ".part");

    /// <summary>Whether the bundle's file is there at its listed length; one that a crash left short counts as missing.</summary>
    public bool Contains(BundleInfo bundle) => new FileInfo(FinalPath(bundle)) is { Exists: true } file && file.Length == bundle.Length;

    /// <summary>What the cache holds now, read in one walk, for questions about many bundles at once.</summary>
    public BundleCacheListing List() => BundleCacheListing.Read(Root, PartialFolder);

    public void PreparePartialFolder() => Directory.CreateDirectory(_partialRoot);

    /// <summary>Moves a verified partial file into place; raises if the cache was cleared since <paramref name="generation"/>.</summary>
    public void Commit(string partialPath, BundleInfo bundle, int generation)
    {
        var target = FinalPath(bundle);
        lock (_lock)
        {
            if (generation != _generation)
            {
                TryDelete(partialPath);
                throw new ContentException($"The bundle cache was cleared while {bundle.Name} downloaded; it was not kept.");
            }
            try
            {
                File.Move(partialPath, target, overwrite: true);
            }
            catch (DirectoryNotFoundException)
            {
                // The bundle's folder is made by its first bundle, not asked for by every one.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(partialPath, target, overwrite: true);
            }
        }
    }

    /// <summary>
    /// Makes the moves of these downloaded bundles into place durable: one sync of each folder they are in, for a
    /// whole download, instead of a sync of every file.
    /// </summary>
    public void SyncPlaces(IEnumerable<BundleRef> bundles)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal);
        ReadOnlySpan<byte> previous = default;
        foreach (var bundle in bundles)
        {
            var name = bundle.Catalog.BundleName(bundle.Index);
            var folder = name[..Math.Max(0, name.LastIndexOf((byte)'/'))];
            // Bundles mostly share a folder: its path is made once for a run of them.
            if (folders.Count > 0 && folder.SequenceEqual(previous))
            {
                continue;
            }
            previous = folder;
            folders.Add(folder.IsEmpty ? Root : BundlePath.Resolve(Root, System.Text.Encoding.UTF8.GetString(folder)));
        }
        try
        {
            FolderSync.Sync(folders);
        }
        catch (IOException e)
        {
            throw new ContentException($"The downloaded bundles could not be made durable in {Root}: {e.Message}", e);
        }
    }

    /// <summary>Removes a cached bundle that failed its check.</summary>
    public void Remove(BundleInfo bundle)
    {
        lock (_lock)
        {
            TryDelete(FinalPath(bundle));
        }
    }

    /// <summary>Deletes every bundle and partial file; answers false when something could not be deleted.</summary>
    public bool Clear()
    {
        lock (_lock)
        {
            _generation++;
            if (!Directory.Exists(Root))
            {
                return true;
            }
            try
            {
                Directory.Delete(Root, recursive: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Write(LogLevel.Warning, $"The bundle cache {Root} could not be cleared: {e.Message}");
                return false;
            }
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"Could not delete {path}: {e.Message}");
        }
    }
}
