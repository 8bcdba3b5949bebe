using System.Runtime.ExceptionServices;
using Gildmere.Engine.Net;

namespace Gildmere.Engine.Content;

/// <summary>
/// Which bundles a set of content keys needs, what of them is still missing, and their downloads: one job per
/// bundle, shared by every handle that wants it, at most the settings' number at once.
/// </summary>
internal sealed class BundleDownloads
{
    private readonly object _lock = new();
    private readonly ContentSettings _settings;
    private readonly RemoteCatalogs _catalogs;
    private readonly BundleCache _bundles;
    private readonly HttpClient _http;
    private readonly TransferLimits _limits;
    private readonly SemaphoreSlim _gate;
    private readonly Dictionary<string, BundleJob> _jobs = new(StringComparer.Ordinal);

    public BundleDownloads(ContentSettings settings, RemoteCatalogs catalogs, BundleCache bundles, HttpClient http)
    {
        _settings = settings;
        _catalogs = catalogs;
        _bundles = bundles;
        _http = http;
        _limits = settings.Limits;
        _gate = new SemaphoreSlim(settings.MaxConcurrentDownloads);
    }

    /// <summary>Free bytes on the drive of a folder; replaceable so the free-space check can be tried.</summary>
    public Func<string, long> FreeSpace { get; set; } = folder => new DriveInfo(folder).AvailableFreeSpace;

    /// <summary>
    /// Bytes that the bundles of these keys still need, each bundle counted once: a bundle in the cache needs
    /// nothing, and what its partial file holds counts as already there.
    /// </summary>
    public async Task<long> SizeAsync(string[] keys)
    {
        await _catalogs.EnsureInitialized().ConfigureAwait(false);
        var (missing, held) = Missing(keys);
        return missing.Sum(b => b.Length) - held.Sum();
    }

    /// <summary>Downloads every missing bundle that any of the keys needs; <paramref name="progress"/> sees them as they come.</summary>
    public async Task<bool> DownloadAsync(string root, string[] keys, DownloadProgress progress)
    {
        await _catalogs.EnsureInitialized().ConfigureAwait(false);
        var (missing, held) = Missing(keys);
        var needed = missing.Sum(b => b.Length) - held.Sum();
        if (needed > 0)
        {
            Directory.CreateDirectory(_bundles.Root);
            var free = FreeSpace(_bundles.Root);
            if (free < needed)
            {
                throw new ContentException($"Not enough free disk space for the download: {needed} bytes are needed in {_bundles.Root}, {free} are free.");
            }
        }
        if (!progress.Start(needed))
        {
            throw Stopped(null);
        }
        var run = new DownloadRun(missing, held);
        var slots = Math.Min(_settings.MaxConcurrentDownloads, missing.Count);
        await Task.WhenAll(Enumerable.Range(0, slots).Select(_ => WorkAsync(root, run, progress))).ConfigureAwait(false);
        if (run.Failure is OperationCanceledException || (run.Failure == null && run.Done < missing.Count))
        {
            throw Stopped(run.Failure);
        }
        if (run.Failure != null)
        {
            ExceptionDispatchInfo.Throw(run.Failure);
        }
        _bundles.SyncPlaces(missing);
        return true;
    }

    /// <summary>Downloads one bundle, or waits for the download already on its way.</summary>
    public async Task FetchAsync(string root, BundleInfo bundle)
    {
        var job = Join(root, bundle);
        try
        {
            await job.Task.ConfigureAwait(false);
        }
        finally
        {
            job.DropInterest();
        }
    }

    private static ContentException Stopped(Exception? inner)
    {
        const string message = "The download was stopped before it finished; what arrived is kept for the next one.";
        return inner == null ? new(message) : new(message, inner);
    }

    // One slot of a download: takes the next bundle, and makes its job only then, so that a download of many
    // bundles holds no more jobs than it has slots. The first failure stops every slot from taking more.
    private async Task WorkAsync(string root, DownloadRun run, DownloadProgress progress)
    {
        while (!progress.IsReleased && run.TryTake(out var bundle, out var held))
        {
            var job = Join(root, bundle);
            if (!progress.Add(job, held))
            {
                job.DropInterest();
                return;
            }
            try
            {
                await job.Task.ConfigureAwait(false);
                run.Succeeded();
            }
            catch (Exception e)
            {
                run.Fail(e);
            }
            finally
            {
                progress.End(job, held);
            }
        }
    }

    /// <summary>Stops every running download.</summary>
    public void CancelAll()
    {
        BundleJob[] running;
        lock (_lock)
        {
            running = [.. _jobs.Values];
        }
        foreach (var job in running)
        {
            job.Cancel();
        }
    }

    // The bundles of these keys that the cache lacks, each once, in the order the keys first name them, and what
    // each one's partial file already holds. Only the list of what is missing is kept: a download of ten thousand
    // bundles makes no other list of them.
    private (List<BundleRef> Missing, long[] Held) Missing(string[] keys)
    {
        var listing = _bundles.List();
        var catalogs = _catalogs.Current;
        var missing = new List<BundleRef>();
        var seen = new BundleSet();
        foreach (var key in keys)
        {
            var found = false;
            foreach (var id in _settings.Catalogs)
            {
                if (catalogs.TryGetValue(id, out var catalog) && catalog.FindKey(key) is var index and >= 0)
                {
                    found = true;
                    var bundle = new BundleRef(catalog, catalog.BundleOf(index));
                    if (seen.Add(bundle) && !listing.Contains(bundle))
                    {
                        missing.Add(bundle);
                    }
                }
            }
            if (!found)
            {
                throw new ContentException($"No catalog lists the content key '{key}'; update the catalogs first.");
            }
        }
        var held = new long[missing.Count];
        for (var i = 0; i < held.Length; i++)
        {
            held[i] = listing.ResumableLength(missing[i]);
        }
        return (missing, held);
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
            job = new BundleJob(_http, _bundles, _gate, _limits, bundle, root + "/" + bundle.Name);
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
}
