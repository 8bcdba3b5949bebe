/*
 * Turns the SDK operations into static calls on the Java plugin class. CallStatic hands a call to
 * the main thread and returns nothing, so results come later through an AndroidCallback, which
 * parses the data and calls the listener on the main thread. Operations that need an answer or
 * effect at once use CallDirect or CallQuery, which run on the caller's thread while it is
 * attached to the Java VM. Reward and full-screen video ads instead go through ShowAdOnMainThread
 * to ZephSDKBehaviour. Option objects and collections are written to JSON on the caller's thread,
 * before anything is queued.
 */
using Gildmere.Engine.Core;
using Gildmere.Engine.Data;


namespace Gildmere.Client.Sdk;

/// <summary>The 47 operations, each with its Java method, argument list and path.</summary>
public partial class ZephSDKAndroid
{
    // Platform, initialisation, events and A/B tests

    public override string? GetPlatform() => CallQuery("getPlatform");

    public override void Init(ZephInitOptions option, Action<int, string?, ZephInitData?>? action)
    {
        // Checked here so that a null option raises in the caller, not later in a queued task. The
        // option's text is also taken now, so changing the object after this call has no effect on
        // what is sent.
        ArgumentNullException.ThrowIfNull(option);
        CallStatic("init", option.ToString(), new AndroidCallback<ZephInitData?>(action, ZephInitData.Parse));
    }

    public override void ActiveSetCallback(Action<string?, string>? action)
    {
        // The Java side answers with a code; this listener takes only the message and the data.
        Action<int, string?, string> adapter = (_, msg, data) => action?.Invoke(msg, data);
        // The adapter is never null, so Java gets a working listener even for a null action; each
        // answer is then still queued and parsed, and dropped by the null test inside the adapter.
        CallStatic("activeSetCallback", new AndroidCallback<string>(adapter, ParseString));
    }

    /// <summary>
    /// Java receives the flag as 1 or 0. ParseDictionary doesn't raise on malformed text, so the
    /// callback may get an empty or partly filled map alongside the code.
    /// </summary>
    public override void AbtestConfig(int ts, bool once, Action<int, string?, Dictionary<string, string>>? action) =>
        CallStatic("abtestConfig", ts, asInt(once), new AndroidCallback<Dictionary<string, string>>(action, ParseDictionary));

    public override void AbtestConfigStop() => CallStatic("abtestConfigStop");

    public override void PushEvent(string? _event, Dictionary<string, string>? data)
    {
        // An event without a name is dropped silently: no call, no log line.
        if (string.IsNullOrEmpty(_event))
        {
            return;
        }
        // Written now, so the caller may clear and reuse the map at once.
        object?[] args = [_event, JsonText.Write(data)];
        // False means only that the thread could not be attached and nothing was sent, so sending
        // again through the queue cannot duplicate the event. A failure inside the Java call
        // raises instead and does not reach the fallback.
        if (!CallDirect("pushEvent", args, false, out _))
        {
            CallStatic("pushEvent", args);
        }
    }

    public override string? GetPrivacyURL() => CallQuery("getPrivacyURL");

    public override string? GetUserURL() => CallQuery("getUserURL");

    // Accounts

    [Obsolete("not support chargeAction")]
    public override void Login(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
        CallStatic("login", LoginCallback(loginAction), ChargeCallback(chargeAction));

    [Obsolete("not support chargeAction")]
    public override void CustomLoginToken(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
        CallStatic("customLoginToken", LoginCallback(loginAction), ChargeCallback(chargeAction));

    public override void SwitchAccount(string? type, Action<int, string?, ZephLoginData?>? action) =>
        CallStatic("switchAccount", type, LoginCallback(action));

    [Obsolete("not support chargeAction")]
    public override void CustomLogin(string? type, Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
        CallStatic("customLogin", type, LoginCallback(loginAction), ChargeCallback(chargeAction));

    public override void Logout(bool deleteAccount, Action<int, string?>? action) =>
        CallStatic("logout", asInt(deleteAccount), new AndroidCallbackNoData(action));

    public override void GetTransferInfo(string? roleId, string? roleName, bool force, Action<int, string?, ZephTransferInfoData?>? action) =>
        CallStatic("getTransferInfo", roleId, roleName, asInt(force), new AndroidCallback<ZephTransferInfoData?>(action, ZephTransferInfoData.Parse));

    public override void Link(string? type, Action<int, string?>? action) => CallStatic("link", type, new AndroidCallbackNoData(action));

    /// <summary>
    /// Three outcomes: a filled list for a readable array, an empty list when the thread could not
    /// be attached or Java gave no text, and null when the text could not be read. Callers must
    /// therefore test for null separately from empty.
    /// </summary>
    public override List<string?>? GetLinkedList()
    {
        if (!CallDirect("getLinkedList", [], true, out var text) || string.IsNullOrEmpty(text))
        {
            return [];
        }
        // The Java call stays outside this block, so its exceptions reach the caller; only
        // failures in reading the answer become null.
        try
        {
            if (!JsonText.TryParse(text, out var value) || value is not List<object?> array)
            {
                throw new FormatException("the linked list is not a JSON array: " + text);
            }
            var list = new List<string?>(array.Count);
            foreach (var element in array)
            {
                // One bad element rejects the whole answer: ["a", null] gives two entries, the
                // second null, while ["a", 5] is logged and gives null, not a list holding "a".
                list.Add(element switch
                {
                    null => null,
                    string s => s,
                    _ => throw new FormatException("a linked type is not a string: " + JsonText.Write(element)),
                });
            }
            return list;
        }
        catch (Exception e)
        {
            Log.Info("getLinkedList exception - " + e.Message);
            return null;
        }
    }

    public override ZephGetUserData GetUser()
    {
        // The returned flag can be ignored because text is null when no call was made, and Parse
        // then decides what a missing user looks like.
        CallDirect("getUser", [], true, out var text);
        return ZephGetUserData.Parse(text);
    }

    public override void PushRoleInfo(string? roleId, string? roleName, string? serverId) => CallStatic("pushRoleInfo", roleId, roleName, serverId);

    public override void ShowAccountCenter() => CallStatic("showAccountCenter");

    // Ads

    public override void RewardAdPreload(Action<int, string?, string>? action) =>
        CallStatic("rewardAdPreLoad", new AndroidCallback<string>(action, ParseString));

    /// <summary>
    /// Kind 1 selects the reward ad in ShowAd; the full-screen video below uses 2.
    /// </summary>
    public override void RewardAdShow(string? pname, Action<int, string?, string>? action) => ShowAdOnMainThread(1, pname, action);

    public override void FullVideoAdPreload(Action<int, string?, string>? action) =>
        CallStatic("fullVideoAdPreload", new AndroidCallback<string>(action, ParseString));

    public override void FullVideoAdShow(string? pname, Action<int, string?, string>? action) => ShowAdOnMainThread(2, pname, action);

    public override void BannerAdInit() => CallStatic("bannerAdInit");

    /// <summary>
    /// The placement name goes to Java unchanged, null included, unlike the ads shown through
    /// ShowAdOnMainThread, which replace null with the empty text.
    /// </summary>
    public override void BannerAdShow(string? pname, bool atBottom) => CallStatic("bannerAdShow", pname, asInt(atBottom));

    public override void BannerAdHide() => CallStatic("bannerAdHide");

    public override void AppOpenAdLoad(Action<int, string?, string>? action) =>
        CallStatic("appOpenAdLoad", new AndroidCallback<string>(action, ParseString));

    public override void AppOpenAdStart(string? pname, Action<int, string?, string>? action) =>
        CallStatic("appOpenAdStart", pname, new AndroidCallback<string>(action, ParseString));

    public override void AppOpenAdStop() => CallStatic("appOpenAdStop");

    // Purchases and store

    public override void ChargeSetCallback(Action<int, string?, ZephChargeData?>? chargeAction) =>
        CallStatic("chargeSetCallback", new AndroidCallback<ZephChargeData?>(chargeAction, ZephChargeData.Parse));

    /// <summary>
    /// Has no callback of its own, so a purchase listener must already be registered through
    /// ChargeSetCallback for the caller to learn the result.
    /// </summary>
    public override void Charge(ZephChargeOptions option)
    {
        ArgumentNullException.ThrowIfNull(option);
        CallStatic("charge", option.ToString());
    }

    public override void ChargeRecovery() => CallStatic("chargeRecovery");

    /// <summary>
    /// The identifiers are written to JSON before queueing, so the caller may change the list as
    /// soon as this returns.
    /// </summary>
    public override void ChargeProducts(List<string>? productIds, Action<int, string?, List<ZephChargeProductData>>? action) =>
        CallStatic("chargeProducts", JsonText.Write(productIds), new AndroidCallback<List<ZephChargeProductData>>(action, ZephChargeProductData.Parse));

    /// <summary>
    /// A null order number is sent as the empty text, so Java doesn't see null here.
    /// </summary>
    public override void ChargeFinish(string? orderSn) => CallStatic("chargeFinish", getString(orderSn));

    public override void ManageSubscriptions(string? productId = null) => CallStatic("manageSubscriptions", getString(productId));

    public override void RequestReview() => CallStatic("requestReview");

    // Social, leaderboard, transfer, storage, time and back key

    public override void SocialShare(ZephSocialShareOptions option, Action<int, string?>? action)
    {
        ArgumentNullException.ThrowIfNull(option);
        CallStatic("socialShare", option.ToString(), new AndroidCallbackNoData(action));
    }

    public override void LbScore(int score) => CallStatic("lbScore", score);

    /// <summary>
    /// For example, options built with size 10 alone send size 10, type "global" and
    /// numOfBeforeUser -1.
    /// </summary>
    public override void LbQueryInit(ZephLbQueryOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        CallStatic("lbQueryInit", options.ToString());
    }

    public override void LbGlobalQuery(bool up, Action<int, string?, List<ZephLbQueryData>>? action) =>
        CallStatic("lbGlobalQuery", asInt(up), new AndroidCallback<List<ZephLbQueryData>>(action, ZephLbQueryData.Parse));

    public override void lbUserUpdate(ZephLbUserUpdateOptions options, Action<int, string?>? action)
    {
        ArgumentNullException.ThrowIfNull(options);
        CallStatic("lbUserUpdate", options.ToString(), new AndroidCallbackNoData(action));
    }

    public override void TransferSave(string? data, Action<int, string?>? action) => CallStatic("transferSave", data, new AndroidCallbackNoData(action));

    public override void TransferLoad(Action<int, string?, string>? action) =>
        CallStatic("transferLoad", new AndroidCallback<string>(action, ParseString));

    public override void LocalSetString(string? k, string? v)
    {
        object?[] args = [k, v];
        // Written on the calling thread so that a following LocalGetString can see the value. When
        // attaching fails the write is queued instead, and off the main thread it may then land
        // after this method has returned.
        if (!CallDirect("localSetString", args, false, out _))
        {
            CallStatic("localSetString", args);
        }
    }

    /// <summary>
    /// The empty text stands for a thread that could not be attached, a null answer from Java and a
    /// stored empty value alike; callers cannot tell these apart.
    /// </summary>
    public override string? LocalGetString(string? k) => CallDirect("localGetString", [k], true, out var value) ? value ?? string.Empty : string.Empty;

    /// <summary>
    /// Missing data reaches the callback as 0, so check the result code before using the time.
    /// </summary>
    public override void GetTime1(Action<int, string?, long>? action) => CallStatic("getTime1", new AndroidCallback<long>(action, ParseLong));

    public override void OnBackPressed() => CallStatic("onBackPressed");

    /// <summary>
    /// Builds a proxy even for a null action; its onFinish then returns without queueing or parsing
    /// anything.
    /// </summary>
    private static AndroidCallback<ZephLoginData?> LoginCallback(Action<int, string?, ZephLoginData?>? action) => new(action, ZephLoginData.Parse);

    /// <summary>
    /// Unlike LoginCallback, a null action stays null, so Java receives a null argument and no
    /// proxy. The single-callback login forms arrive here that way.
    /// </summary>
    private static AndroidCallback<ZephChargeData?>? ChargeCallback(Action<int, string?, ZephChargeData?>? action) =>
        action == null ? null : new(action, ZephChargeData.Parse);

    private static void ShowAdOnMainThread(int type, string? pname, Action<int, string?, string>? action)
    {
        var placement = getString(pname);
        // ZephSDKBehaviour.Current is read inside the queued task, hence on the main thread. When
        // the caller is already there, the ad is requested before this method returns.
        ZephSDKBehaviour.QueueOnMainThread(() => ZephSDKBehaviour.Current.ShowAd(type, string.Empty, placement, action), true);
    }
}
