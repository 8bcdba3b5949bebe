/*
 * Gives canned replies to SDK calls, built from constants and from the request passed in. Methods
 * with a callback drop a null one and pass the rest to DoAction, often through AnswerSuccess,
 * AnswerText or AnswerLogin, and DoAction picks the thread. Two pieces of state outlast a call:
 * the transfer password, which is static and so shared by all instances, and the purchase
 * listener, held per instance. ChargeSetCallback and the login methods that take a listener store
 * it through StoreListener. Charge answers that listener, so it has to be registered on the same
 * instance before the answer runs.
 */
using System.Collections.Immutable;

namespace Gildmere.Client.Sdk;

/// <summary>
/// The contract answered locally, without a platform side: fixed records with code 1, code 0 where the
/// operation is not offered, or nothing. Answers through callbacks run on the main thread: inside the call when
/// the caller is there, else at the dispatcher's next drain, in the order queued.
/// </summary>
public class ZephSDKDefault : ZephSDKBase
{
    /// <summary>Third key table of the ad-result signature; the SDK's native side holds the same.</summary>
    public static readonly ImmutableArray<int> AdEncryptKey4 =
    [
        1553145367, -2111416218, -183977198, -935616950, 285486501, 1295552124, -444746846,
    ];

    private const string PlaceholderUrl = "https://www.example.com/";
    private const string DefaultTransferPassword = "q7Rk2Mx9Tz4";
    private const string Success = "success";
    private const string NotSupported = "not support";
    private const string UnionId = "unionId-123456";

    /// <summary>
    /// Never null: it starts from a constant, and the property's setter rejects null. Being static,
    /// a changed value stays for later instances until ResetStatics puts the constant back.
    /// </summary>
    private static string s_transferPassword = DefaultTransferPassword;

    // Replaced as a whole by any thread, read by the answers on the main thread.
    private volatile Action<int, string?, ZephChargeData?>? chargeAction;

    public ZephSDKDefault()
    {
    }

    /// <summary>The password that the transfer-info answer carries. A secret: it is never logged.</summary>
    public static string PlaceholderTransferPassword
    {
        get => s_transferPassword;
        set => s_transferPassword = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override string? GetPlatform() => string.Empty;

    /// <exception cref="ArgumentNullException"><paramref name="option"/> is null; its answer reads it.</exception>
    public override void Init(ZephInitOptions option, Action<int, string?, ZephInitData?>? action)
    {
        // Checked here, before the callback is looked at, so a null option throws in the caller
        // even when there is no callback. Without the check the failure would come from inside the
        // answer, which may run later on the main thread.
        ArgumentNullException.ThrowIfNull(option);
        if (action == null)
        {
            return;
        }
        // The lambda reads option.Appv when the answer runs. For a call from another thread that
        // is at the next drain, so a change made to the option meanwhile shows in the answer.
        DoAction(() => action(1, Success, new ZephInitData
        {
            Os = "android",
            Did = "1234567890",
            Appv = option.Appv,
            Pkgv = "1.0.0",
            Sdkv = ZephSDK.Version,
            LoginTypes = "guest",
            Debug = true,
            Screen = false,
            Cki = false,
        }));
    }

    /// <summary>
    /// The callback is neither stored nor called, so a caller must not wait for it.
    /// </summary>
    public override void ActiveSetCallback(Action<string?, string>? action)
    {
    }

    public override void AbtestConfig(int ts, bool once, Action<int, string?, Dictionary<string, string>>? action)
    {
        if (action != null)
        {
            // Success with no entries: the callback gets a new empty dictionary, not null.
            DoAction(() => action(1, Success, []));
        }
    }

    public override void AbtestConfigStop()
    {
    }

    public override void PushEvent(string? _event, Dictionary<string, string>? data)
    {
    }

    public override string? GetPrivacyURL() => PlaceholderUrl;

    public override string? GetUserURL() => PlaceholderUrl;

    /// <summary>
    /// The chargeAction parameter hides the field of the same name here; its value reaches the
    /// field only through AnswerLogin and StoreListener.
    /// </summary>
    [Obsolete("not support chargeAction")]
    public override void Login(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
        AnswerLogin(loginAction, chargeAction);

    [Obsolete("not support chargeAction")]
    public override void CustomLoginToken(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
        AnswerLogin(loginAction, chargeAction);

    /// <summary>
    /// Passing null as the listener keeps the one already stored, so purchases after an account
    /// switch still answer the same callback.
    /// </summary>
    public override void SwitchAccount(string? type, Action<int, string?, ZephLoginData?>? action) => AnswerLogin(action, null);

    [Obsolete("not support chargeAction")]
    public override void CustomLogin(string? type, Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
        AnswerLogin(loginAction, chargeAction);

    public override void Logout(bool deleteAccount, Action<int, string?>? action) => AnswerSuccess(action);

    public override void GetTransferInfo(string? roleId, string? roleName, bool force, Action<int, string?, ZephTransferInfoData?>? action)
    {
        if (action != null)
        {
            // The password is read when the answer runs, so a value set while the answer is queued
            // is the one delivered.
            DoAction(() => action(1, Success, new ZephTransferInfoData
            {
                TransferInfoId = "aaaaaaaaaaa",
                TransferInfoPwd = PlaceholderTransferPassword,
            }));
        }
    }

    public override void Link(string? type, Action<int, string?>? action) => AnswerSuccess(action);

    public override List<string?>? GetLinkedList() => ["fb"];

    public override ZephGetUserData GetUser() => new();

    public override void PushRoleInfo(string? roleId, string? roleName, string? serverId)
    {
    }

    public override void ShowAccountCenter()
    {
    }

    public override void RewardAdPreload(Action<int, string?, string>? action) => AnswerText(action, 1, Success, string.Empty);

    public override void RewardAdShow(string? pname, Action<int, string?, string>? action) => AnswerText(action, 1, Success, string.Empty);

    /// <summary>
    /// The data is the fixed union id, while RewardAdPreload and both video show methods answer
    /// with an empty string.
    /// </summary>
    public override void FullVideoAdPreload(Action<int, string?, string>? action) => AnswerText(action, 1, Success, UnionId);

    public override void FullVideoAdShow(string? pname, Action<int, string?, string>? action) => AnswerText(action, 1, Success, string.Empty);

    public override void BannerAdInit()
    {
    }

    public override void BannerAdShow(string? pname, bool atBottom)
    {
    }

    public override void BannerAdHide()
    {
    }

    public override void AppOpenAdLoad(Action<int, string?, string>? action) => AnswerText(action, 1, Success, UnionId);

    public override void AppOpenAdStart(string? pname, Action<int, string?, string>? action) => AnswerText(action, 1, Success, UnionId);

    public override void AppOpenAdStop()
    {
    }

    /// <summary>
    /// Null leaves the stored listener in place, so this can replace a listener but not clear it.
    /// </summary>
    public override void ChargeSetCallback(Action<int, string?, ZephChargeData?>? chargeAction) => StoreListener(chargeAction);

    /// <summary>Answers the purchase listener stored when the answer runs, not when this is called; none stored, no answer.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="option"/> is null; its answer reads it.</exception>
    public override void Charge(ZephChargeOptions option)
    {
        ArgumentNullException.ThrowIfNull(option);
        // The null-conditional call reads the field once, so a listener replaced by another thread
        // at that moment cannot cause a null call: either the old or the new one is answered.
        DoAction(() => chargeAction?.Invoke(1, Success, new ZephChargeData
        {
            OrderSn = string.Empty,
            ConsumeExt = option.consume_ext,
            ProductId = option.productId,
            ProductType = 1,
            IsEffect = false,
            Expires = 0,
        }));
    }

    public override void ChargeRecovery()
    {
    }

    public override void ChargeProducts(List<string>? productIds, Action<int, string?, List<ZephChargeProductData>?>? action)
    {
        if (action != null)
        {
            // The failure answer carries a null list, unlike LbGlobalQuery, which succeeds with an
            // empty one; callbacks have to check the code or the list before using it.
            DoAction(() => action(0, "default平台不支持", null));
        }
    }

    public override void ChargeFinish(string? orderSn)
    {
    }

    public override void ManageSubscriptions(string? productId = null)
    {
    }

    public override void RequestReview()
    {
    }

    /// <summary>
    /// The option is not read, so a null one is accepted here, unlike in Charge.
    /// </summary>
    public override void SocialShare(ZephSocialShareOptions option, Action<int, string?>? action) => AnswerSuccess(action);

    public override void LbScore(int score)
    {
    }

    public override void LbQueryInit(ZephLbQueryOptions options)
    {
    }

    public override void LbGlobalQuery(bool up, Action<int, string?, List<ZephLbQueryData>>? action)
    {
        if (action != null)
        {
            DoAction(() => action(1, Success, []));
        }
    }

    public override void lbUserUpdate(ZephLbUserUpdateOptions options, Action<int, string?>? action) => AnswerSuccess(action);

    public override void TransferSave(string? data, Action<int, string?>? action) => AnswerSuccess(action);

    /// <summary>
    /// Code 0 comes with an empty string, since the callback's data parameter is not nullable.
    /// </summary>
    public override void TransferLoad(Action<int, string?, string>? action) => AnswerText(action, 0, NotSupported, string.Empty);

    /// <summary>
    /// Keeps nothing, so LocalGetString answers the empty string even for a key just set.
    /// </summary>
    public override void LocalSetString(string? k, string? v)
    {
    }

    public override string? LocalGetString(string? k) => string.Empty;

    public override void GetTime1(Action<int, string?, long>? action)
    {
        if (action != null)
        {
            DoAction(() => action(0, NotSupported, 0));
        }
    }

    public override void OnBackPressed()
    {
    }

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: back to the built-in password.</summary>
    internal static void ResetStatics() => s_transferPassword = DefaultTransferPassword;

    // On the main thread the answer runs inside the call; elsewhere it waits for the dispatcher's next drain.
    private static void DoAction(Action answer)
    {
        // On this path the callback runs before the SDK method returns, so a caller must have its
        // own state ready before calling, and an exception in the callback comes back through that
        // call.
        if (ZephSDKBehaviour.IsMainThread)
        {
            answer();
        }
        else
        {
            // With sync false the helper always queues, which is why the main-thread case is
            // handled above.
            ZephSDKBehaviour.QueueOnMainThread(answer, false);
        }
    }

    private static void AnswerSuccess(Action<int, string?>? action)
    {
        if (action != null)
        {
            DoAction(() => action(1, Success));
        }
    }

    private static void AnswerText(Action<int, string?, string>? action, int code, string message, string data)
    {
        if (action != null)
        {
            DoAction(() => action(code, message, data));
        }
    }

    private void AnswerLogin(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? listener)
    {
        // Stored before the null check and before the answer. A login without a loginAction
        // therefore still registers its listener, and a Charge made from inside the login callback
        // already finds it.
        StoreListener(listener);
        if (loginAction == null)
        {
            return;
        }
        DoAction(() => loginAction(1, Success, new ZephLoginData
        {
            Uid = "qwertyuiop",
            Sid = string.Empty,
            DisplayName = string.Empty,
            PhotoUrl = string.Empty,
            RegTime = "1663555613000",
            Country = "CN",
            Region = "sg",
        }));
    }

    private void StoreListener(Action<int, string?, ZephChargeData?>? listener)
    {
        // Null means keep what is there. For example, Login(a, c) followed by
        // SwitchAccount("guest", b) leaves c stored, and the next Charge answers c.
        if (listener != null)
        {
            chargeAction = listener;
        }
    }
}
