using Gildmere.Engine.Tasks;

namespace Gildmere.Engine.Content.Tests;

/// <summary>Steps the launcher's own use of the content system takes, written once for the tests.</summary>
internal static class Flows
{
    /// <summary>Polls a download once per frame, as the content update does, and answers every status seen.</summary>
    public static async Task<List<DownloadStatus>> WatchAsync(ContentHandle<bool> handle)
    {
        var seen = new List<DownloadStatus>();
        while (!handle.IsDone)
        {
            seen.Add(handle.GetDownloadStatus());
            await FrameTasks.NextFrame();
        }
        seen.Add(handle.GetDownloadStatus());
        await handle;
        return seen;
    }

    /// <summary>Check, update, size: the keys of the updated catalogs and the bytes they still need.</summary>
    public static async Task<(List<string> Changed, List<string> Keys, long Size)> PrepareAsync()
    {
        await ContentDelivery.Initialize();
        var changed = (await ContentDelivery.CheckForCatalogUpdates()).ToList();
        if (changed.Count == 0)
        {
            return (changed, [], 0);
        }
        var updates = await ContentDelivery.UpdateCatalogs(changed);
        var keys = updates.SelectMany(u => u.Keys).ToList();
        var size = ContentDelivery.GetDownloadSize(keys);
        var bytes = await size;
        size.Release();
        return (changed, keys, bytes);
    }

    public static void AssertGrowsToTotal(List<DownloadStatus> seen, long total)
    {
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].DownloadedBytes >= seen[i - 1].DownloadedBytes, $"progress went back from {seen[i - 1].DownloadedBytes} to {seen[i].DownloadedBytes}");
        }
        Assert.All(seen, s => Assert.InRange(s.DownloadedBytes, 0, total));
        var last = seen[^1];
        Assert.True(last.IsDone);
        Assert.Equal(total, last.TotalBytes);
        Assert.Equal(total, last.DownloadedBytes);
        Assert.Equal(1f, last.Percent);
    }
}
