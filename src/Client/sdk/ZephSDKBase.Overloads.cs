/*
 * Gives callers shorter signatures over the abstract operations, so a backend that implements
 * those gets these forms by inheritance. They keep no state, and threading and answer handling
 * stay with the backend, except in RequestReview, which calls its callback itself. Parameters
 * marked as unsupported are accepted and dropped.
 */
namespace Gildmere.Client.Sdk;

// Convenience forms that fill in arguments and forward to the backend's own operations.
#pragma warning disable CS0618 // The short forms are the supported way into the deprecated two-callback logins.
public abstract partial class ZephSDKBase
{
    public void Init(string? appv, Action<int, string?, ZephInitData?>? action) => Init(new ZephInitOptions(appv), action);

    /// <summary>
    /// The Android backend sends these defaults to Java as 0 and 1.
    /// </summary>
    public void AbtestConfig(Action<int, string?, Dictionary<string, string>>? action) => AbtestConfig(0, true, action);

    public void Login(Action<int, string?, ZephLoginData?>? loginAction) => Login(loginAction, null);

    public void CustomLoginToekn(Action<int, string?, ZephLoginData?>? loginAction) => CustomLoginToken(loginAction, null);

    public void CustomLogin(string? type, Action<int, string?, ZephLoginData?>? loginAction) => CustomLogin(type, loginAction, null);

    /// <summary>
    /// False means that account deletion is not requested.
    /// </summary>
    public void Logout(Action<int, string?>? action) => Logout(false, action);

    /// <summary>
    /// The cast selects the callback overload; a bare null would fit the string overload equally
    /// well and not compile.
    /// </summary>
    public void RewardAdPreload() => RewardAdPreload((Action<int, string?, string>?)null);

    [Obsolete("not support unionId")]
    public void RewardAdPreload(string? unionId) => RewardAdPreload((Action<int, string?, string>?)null);

    [Obsolete("not support unionId")]
    public void RewardAdPreload(string? unionId, Action<int, string?, string>? action) => RewardAdPreload(action);

    /// <summary>
    /// Only the second text counts: ("u", "p", action) shows placement "p" and ignores "u".
    /// </summary>
    [Obsolete("not support unionId")]
    public void RewardAdShow(string? unionId, string? pname, Action<int, string?, string>? action) => RewardAdShow(pname, action);

    public void FullVideoAdPreload() => FullVideoAdPreload((Action<int, string?, string>?)null);

    [Obsolete("not support unionId")]
    public void FullVideoAdPreload(string? unionId) => FullVideoAdPreload((Action<int, string?, string>?)null);

    [Obsolete("not support unionId")]
    public void FullVideoAdShow(string? unionId, string? pname, Action<int, string?, string>? action) => FullVideoAdShow(pname, action);

    /// <summary>
    /// Both unionId and skipLoading are ignored, so passing true changes nothing.
    /// </summary>
    [Obsolete("not support unionId/skipLoading")]
    public void FullVideoAdShow(string? unionId, string? pname, bool skipLoading, Action<int, string?, string>? action) =>
        FullVideoAdShow(pname, action);

    /// <summary>
    /// Places the banner at the bottom.
    /// </summary>
    public void BannerAdShow(string? pname) => BannerAdShow(pname, true);

    public void AppOpenAdLoad() => AppOpenAdLoad((Action<int, string?, string>?)null);

    /// <summary>
    /// Uses "start" as the placement name.
    /// </summary>
    public void AppOpenAdStart(Action<int, string?, string>? action) => AppOpenAdStart("start", action);

    public void Charge(string? productId, string? consumeExt = null) =>
        Charge(new ZephChargeOptions(productId, consumeExt, null, null, null, null, 0));

    /// <summary>Asks for a review, then answers (1, "success") at once on the caller's thread, whatever the platform does.</summary>
    [Obsolete("not support action")]
    public void RequestReview(Action<int, string?>? action)
    {
        // Off the main thread the Android backend only queues the request, so the callback below
        // can run before Java is called. If this line raises, the callback is not called.
        RequestReview();
        action?.Invoke(1, "success");
    }

    /// <summary>
    /// Java receives the omitted flag as 0.
    /// </summary>
    public void LbGlobalQuery(Action<int, string?, List<ZephLbQueryData>>? action) => LbGlobalQuery(false, action);
}
