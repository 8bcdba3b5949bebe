using Gildmere.Engine.Content;
using Gildmere.Engine.Data;
using Gildmere.Engine.Tasks;

namespace Gildmere.Client.Launcher;

/// <summary>
/// The content update of the start-up: finds changed catalogs (kept in the stored setting "DownloadCatalogs"
/// until their content is downloaded, so an interrupted update is offered again), adds up what their keys
/// still need, and downloads it while reporting progress every frame.
/// </summary>
public static partial class HotFixUpdater
{
    private const string DOWNLOAD_CATALOGS_ID = "DownloadCatalogs";

#pragma warning disable CA2211 // The start screen fills the slot and the repair action reads the source, as plain fields.
    /// <summary>The progress slot: a caption and a value from 0 to 100; the start screen fills it while it exists.</summary>
    public static Action<string, float>? updateAssetsSignalForUI;

    /// <summary>The cancellation source of the latest download; a new one for every download, the old one left as it is.</summary>
    public static CancellationTokenSource? DownLoadCts;
#pragma warning restore CA2211

    private static DownloadContent _downloadContent = new();

    private static bool HasContentToDownload => _downloadContent?.catalogs is { Count: > 0 };

    /// <summary>The bytes the pending update still needs, and the content keys to download (none when there is nothing).</summary>
    public static async Task<(long size, IReadOnlyList<string>? downloadEnumerableKeys)> GetTotalSizeForUpdatableAsset(int language)
    {
        Report(language, 1, 0);
        await ContentDelivery.Initialize();
        Report(language, 2, 30);
        var changed = await ContentDelivery.CheckForCatalogUpdates();
        _downloadContent.catalogs = changed == null ? null : [.. changed];
        if (HasContentToDownload)
        {
            Preferences.SetString(DOWNLOAD_CATALOGS_ID, RecordJson.ToJson(_downloadContent));
            Preferences.Save();
        }
        else
        {
            if (!Preferences.HasKey(DOWNLOAD_CATALOGS_ID))
            {
                Report(language, 8, 100);
                return (0, null);
            }
            // Nothing changed remotely, but an earlier update did not finish: take its list up again.
            RecordJson.Overwrite(Preferences.GetString(DOWNLOAD_CATALOGS_ID), _downloadContent);
        }
        if (!HasContentToDownload)
        {
            Report(language, 8, 100);
            return (0, null);
        }
        Report(language, 3, 50);
        var updates = await ContentDelivery.UpdateCatalogs(_downloadContent.catalogs);
        if (updates == null || updates.Count == 0)
        {
            Report(language, 8, 100);
            return (0, null);
        }
        Report(language, 4, 80);
        long size = 0;
        // Not de-duplicated: a key that two catalogs list is passed twice.
        var keys = new List<string>();
        foreach (var update in updates)
        {
            keys.AddRange(update.Keys);
        }
        var sizeHandle = ContentDelivery.GetDownloadSize(keys);
        try
        {
            var bytes = await sizeHandle;
            if (sizeHandle.Status == HandleStatus.Succeeded)
            {
                size += bytes;
            }
        }
        finally
        {
            ContentDelivery.Release(sizeHandle);
        }
        Report(language, 5, 100);
        return (size, keys);
    }

    /// <summary>Downloads the keys' content, reporting each frame; ends early, without failing, when <see cref="DownLoadCts"/> is cancelled.</summary>
    public static async Task DownloadAssets(int language, IReadOnlyList<string>? downloadEnumerableKeys)
    {
        Report(language, 6, 0);
        var handle = ContentDelivery.DownloadDependencies(downloadEnumerableKeys!, ContentMergeMode.Union, autoReleaseHandle: false);
        DownLoadCts = new CancellationTokenSource();
        while (!handle.IsDone)
        {
            var status = handle.GetDownloadStatus();
            var slot = updateAssetsSignalForUI;
            if (slot != null)
            {
                var caption = string.Format(null, GetL10N(language, 7), GetSizeStr(status.DownloadedBytes), GetSizeStr(status.TotalBytes));
                slot(caption, status.Percent * 100);
            }
            // The stored list and the partial download stay for the next run.
            if (await FrameTasks.NextFrame(DownLoadCts.Token))
            {
                return;
            }
        }
        await handle;
        if (handle.Status == HandleStatus.Succeeded)
        {
            ContentDelivery.Release(handle);
        }
        else
        {
            ContentDelivery.Release(handle);
            await DownloadAssets(language, downloadEnumerableKeys);
        }
        Report(language, 8, 100);
        Preferences.DeleteKey(DOWNLOAD_CATALOGS_ID);
        Preferences.Save();
    }

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: no progress slot, no download running, no download content.</summary>
    internal static void ResetStatics()
    {
        updateAssetsSignalForUI = null;
        DownLoadCts = null;
        _downloadContent = new DownloadContent();
    }

    private static void Report(int language, int key, float value)
    {
        var slot = updateAssetsSignalForUI;
        slot?.Invoke(GetL10N(language, key), value);
    }

    [Serializable]
    private sealed class DownloadContent
    {
        public List<string>? catalogs = [];
    }
}
