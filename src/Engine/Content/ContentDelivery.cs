using System.Runtime.CompilerServices;
using Gildmere.Engine.Hosting;

namespace Gildmere.Engine.Content;

/// <summary>
/// The content-delivery system of the running engine, set up from <see cref="ContentSettings.FileName"/> in the
/// streaming-assets folder when first used. Call from the main thread; await the handles there.
/// The Content folder owns catalogs, the bundle cache, downloads and asset reading; it uses Hosting (the running context), Services, Net and Core.
/// </summary>
public static class ContentDelivery
{
    private static readonly ConditionalWeakTable<EngineContext, ContentSystem> s_systems = new();

    /// <summary>The system of the running engine context.</summary>
    public static ContentSystem System
    {
        get
        {
            var context = EngineContext.Current;
            return s_systems.GetValue(context, static c =>
            {
                var settings = ContentSettings.Load(Path.Combine(c.App.StreamingAssetsPath, ContentSettings.FileName));
                var system = new ContentSystem(settings, c.App.PersistentDataPath, c.Log, c.Options.HttpHandler);
                // Downloads of an engine that has ended stop with it; their partial files stay for the next run.
                c.Ending += system.Dispose;
                return system;
            });
        }
    }

    /// <summary>Name of the system's own cache folder directly under the persistent-data folder.</summary>
    public static string CacheFolderName => System.Settings.CacheFolder;

    public static ContentHandle<IReadOnlyList<string>> Initialize(bool autoReleaseHandle = true) => System.Initialize(autoReleaseHandle);

    public static ContentHandle<IReadOnlyList<string>> CheckForCatalogUpdates(bool autoReleaseHandle = true) =>
        System.CheckForCatalogUpdates(autoReleaseHandle);

    public static ContentHandle<IReadOnlyList<CatalogUpdate>> UpdateCatalogs(IEnumerable<string>? catalogIds = null, bool autoReleaseHandle = true) =>
        System.UpdateCatalogs(catalogIds, autoReleaseHandle);

    public static ContentHandle<long> GetDownloadSize(IEnumerable<string> keys) => System.GetDownloadSize(keys);

    public static ContentHandle<bool> DownloadDependencies(IEnumerable<string> keys, ContentMergeMode mode, bool autoReleaseHandle = false) =>
        System.DownloadDependencies(keys, mode, autoReleaseHandle);

    public static ContentHandle<TextAsset> LoadTextAsset(string key) => System.LoadTextAsset(key);

    public static void Release(ContentHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        handle.Release();
    }

    /// <summary>Deletes every downloaded bundle; answers whether all of it went.</summary>
    public static bool ClearBundleCache() => System.ClearBundleCache();
}
