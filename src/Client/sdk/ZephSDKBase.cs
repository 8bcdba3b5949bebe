namespace Gildmere.Client.Sdk;

/// <summary>
/// The SDK contract that the game code reaches through <see cref="ZephSDK.Instance"/>. Every operation may be
/// called on any thread; result callbacks run on the main thread, once per answer, and a null callback means the
/// caller does not want the answer. Result codes: 1 success, 0 failure.
/// </summary>
public abstract partial class ZephSDKBase
{
    protected ZephSDKBase()
    {
    }

    // Platform, initialisation, events and A/B tests.

    public abstract string? GetPlatform();

    public abstract void Init(ZephInitOptions option, Action<int, string?, ZephInitData?>? action);

    /// <summary>Registers the listener for the message and data texts that the SDK pushes.</summary>
    public abstract void ActiveSetCallback(Action<string?, string>? action);

    public abstract void AbtestConfig(int ts, bool once, Action<int, string?, Dictionary<string, string>>? action);

    public abstract void AbtestConfigStop();

    public abstract void PushEvent(string? _event, Dictionary<string, string>? data);

    public abstract string? GetPrivacyURL();

    public abstract string? GetUserURL();

    // Accounts.

    [Obsolete("not support chargeAction")]
    public abstract void Login(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction);

    [Obsolete("not support chargeAction")]
    public abstract void CustomLoginToken(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction);

    public abstract void SwitchAccount(string? type, Action<int, string?, ZephLoginData?>? action);

    [Obsolete("not support chargeAction")]
    public abstract void CustomLogin(string? type, Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction);

    public abstract void Logout(bool deleteAccount, Action<int, string?>? action);

    public abstract void GetTransferInfo(string? roleId, string? roleName, bool force, Action<int, string?, ZephTransferInfoData?>? action);

    public abstract void Link(string? type, Action<int, string?>? action);

    /// <summary>The linked login types; null when the platform side's answer could not be read.</summary>
    public abstract List<string?>? GetLinkedList();

    public abstract ZephGetUserData GetUser();

    public abstract void PushRoleInfo(string? roleId, string? roleName, string? serverId);

    public abstract void ShowAccountCenter();

    // Ads.

    public abstract void RewardAdPreload(Action<int, string?, string>? action);

    public abstract void RewardAdShow(string? pname, Action<int, string?, string>? action);

    public abstract void FullVideoAdPreload(Action<int, string?, string>? action);

    public abstract void FullVideoAdShow(string? pname, Action<int, string?, string>? action);

    public abstract void BannerAdInit();

    public abstract void BannerAdShow(string? pname, bool atBottom);

    public abstract void BannerAdHide();

    public abstract void AppOpenAdLoad(Action<int, string?, string>? action);

    public abstract void AppOpenAdStart(string? pname, Action<int, string?, string>? action);

    public abstract void AppOpenAdStop();

    // Purchases and store.

    /// <summary>Registers the purchase listener, which receives the results of <see cref="Charge(ZephChargeOptions)"/>.</summary>
    public abstract void ChargeSetCallback(Action<int, string?, ZephChargeData?>? chargeAction);

    public abstract void Charge(ZephChargeOptions option);

    public abstract void ChargeRecovery();

    /// <summary>The catalogue entries of products; the list is null where the platform offers no product query.</summary>
    public abstract void ChargeProducts(List<string>? productIds, Action<int, string?, List<ZephChargeProductData>?>? action);

    public abstract void ChargeFinish(string? orderSn);

    public abstract void ManageSubscriptions(string? productId = null);

    public abstract void RequestReview();

    // Social, leaderboard, transfer, storage, time and back key.

    public abstract void SocialShare(ZephSocialShareOptions option, Action<int, string?>? action);

    public abstract void LbScore(int score);

    public abstract void LbQueryInit(ZephLbQueryOptions options);

    public abstract void LbGlobalQuery(bool up, Action<int, string?, List<ZephLbQueryData>>? action);

    public abstract void lbUserUpdate(ZephLbUserUpdateOptions options, Action<int, string?>? action);

    public abstract void TransferSave(string? data, Action<int, string?>? action);

    public abstract void TransferLoad(Action<int, string?, string>? action);

    public abstract void LocalSetString(string? k, string? v);

    public abstract string? LocalGetString(string? k);

    public abstract void GetTime1(Action<int, string?, long>? action);

    public abstract void OnBackPressed();
}
