using System.Globalization;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;

namespace Gildmere.Sdk.Platform;

/// <summary>Ads: video ads are shown by the host through the native library; banners and app-open ads are state here.</summary>
public sealed partial class SdkDevice
{
    private long _unionCounter;
    private string? _appOpenUnionId;

    /// <summary>Where the banner shows, or null while it is hidden.</summary>
    public string? BannerPlacement { get; private set; }

    public bool BannerAtBottom { get; private set; }

    public bool BannerReady { get; private set; }

    /// <summary>Called by the native library on the main thread: hands the ad to the host's presenter.</summary>
    internal void ShowAd(long id, int type, string? unionId, string? placementName)
    {
        var request = new AdShowRequest(id, type, unionId, placementName, Settings.AdSeconds, static (adId, watched) => VorelNative.FinishAd(adId, watched));
        // The device's own ad screen unless the host brought another.
        if (AdPresenter == null || (AdPresenter is AdScreen screen && screen.IsDestroyed))
        {
            AdPresenter = AdScreen.Create();
        }
        AdPresenter.Show(request);
    }

    internal void Preload(JavaProxy? callback, bool withUnionId)
    {
        var union = withUnionId ? NextUnionId("fv") : "";
        Later(() => GantryCallback.Finish(callback, 1, "success", union));
    }

    internal void BannerInit() => BannerReady = true;

    internal void BannerShow(string? placementName, bool atBottom)
    {
        if (!BannerReady)
        {
            _context.Log.Write(LogLevel.Warning, "VorelSDK: banner shown before bannerAdInit; preparing it now.");
            BannerReady = true;
        }
        BannerPlacement = placementName ?? "";
        BannerAtBottom = atBottom;
    }

    internal void BannerHide() => BannerPlacement = null;

    internal void AppOpenLoad(JavaProxy? callback)
    {
        var union = NextUnionId("ao");
        lock (_lock)
        {
            _appOpenUnionId = union;
        }
        Later(() => GantryCallback.Finish(callback, 1, "success", union));
    }

    internal void AppOpenStart(string? placementName, JavaProxy? callback)
    {
        string? union;
        lock (_lock)
        {
            union = _appOpenUnionId;
            _appOpenUnionId = null;
        }
        if (union == null)
        {
            GantryCallback.Finish(callback, 0, $"no app-open ad loaded for {placementName}", "");
            return;
        }
        GantryCallback.Finish(callback, 1, "success", union);
    }

    internal void AppOpenStop()
    {
        lock (_lock)
        {
            _appOpenUnionId = null;
        }
    }

    private string NextUnionId(string kind) =>
        string.Create(CultureInfo.InvariantCulture, $"{kind}-{Interlocked.Increment(ref _unionCounter):D6}");
}
