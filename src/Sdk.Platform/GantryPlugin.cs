using Gildmere.Engine.Android;


namespace Gildmere.Sdk.Platform;

/// <summary>
/// The SDK's Java plugin class as the emulated VM sees it: one static method per Java method, with Java's
/// argument list (strings, ints for numbers and booleans, JSON texts, callback objects last).
/// </summary>
#pragma warning disable IDE1006, CA1707 // Java's method names
public static class GantryPlugin
{
    public const string ClassName = "com.vorel.sdk.Vorel_GantryPlugin";

    private static SdkDevice Device => SdkDevice.Current;

    private static JavaProxy? Cb(JavaProxy? callback, string name) => GantryCallback.Require(callback, name);

    private static bool Flag(int value, string name) => value switch
    {
        0 => false,
        1 => true,
        _ => throw new ArgumentOutOfRangeException(name, value, "Expected 1 (true) or 0 (false)."),
    };

    public static string getPlatform() => "android";

    public static void init(string options, JavaProxy callback) => Device.Init(options, Cb(callback, nameof(callback)));

    public static string getPrivacyURL() => Device.Settings.PrivacyUrl;

    public static string getUserURL() => Device.Settings.UserUrl;

    public static void login(JavaProxy loginCallback, JavaProxy? chargeCallback) =>
        Device.Login("guest", Cb(loginCallback, nameof(loginCallback)), Cb(chargeCallback, nameof(chargeCallback)));

    public static void customLoginToken(JavaProxy loginCallback, JavaProxy? chargeCallback) =>
        Device.Login("guest", Cb(loginCallback, nameof(loginCallback)), Cb(chargeCallback, nameof(chargeCallback)));

    public static void switchAccount(string type, JavaProxy callback) => Device.Login(type, Cb(callback, nameof(callback)), null);

    public static void customLogin(string type, JavaProxy loginCallback, JavaProxy? chargeCallback) =>
        Device.Login(type, Cb(loginCallback, nameof(loginCallback)), Cb(chargeCallback, nameof(chargeCallback)));

    public static void logout(int deleteAccount, JavaProxy callback) => Device.Logout(Flag(deleteAccount, nameof(deleteAccount)), Cb(callback, nameof(callback)));

    public static void getTransferInfo(string roleId, string roleName, int force, JavaProxy callback) =>
        Device.TransferInfo(roleId, roleName, Flag(force, nameof(force)), Cb(callback, nameof(callback)));

    public static void link(string type, JavaProxy callback) => Device.Link(type, Cb(callback, nameof(callback)));

    public static string getLinkedList() => Device.LinkedList();

    public static string getUser() => Device.User();

    public static void pushRoleInfo(string roleId, string roleName, string serverId) => Device.PushRoleInfo(roleId, roleName, serverId);

    public static void showAccountCenter() => Device.Note("account centre opened");

    public static void rewardAdPreLoad(JavaProxy callback) => Device.Preload(Cb(callback, nameof(callback)), withUnionId: false);

    public static void fullVideoAdPreload(JavaProxy callback) => Device.Preload(Cb(callback, nameof(callback)), withUnionId: true);

    public static void bannerAdInit() => Device.BannerInit();

    public static void bannerAdShow(string pname, int atBottom) => Device.BannerShow(pname, Flag(atBottom, nameof(atBottom)));

    public static void bannerAdHide() => Device.BannerHide();

    public static void appOpenAdLoad(JavaProxy callback) => Device.AppOpenLoad(Cb(callback, nameof(callback)));

    public static void appOpenAdStart(string pname, JavaProxy callback) => Device.AppOpenStart(pname, Cb(callback, nameof(callback)));

    public static void appOpenAdStop() => Device.AppOpenStop();

    public static void chargeSetCallback(JavaProxy chargeCallback) => Device.SetPurchaseListener(Cb(chargeCallback, nameof(chargeCallback)));

    public static void charge(string options) => Device.Charge(options);

    public static void chargeRecovery() => Device.Recover();

    public static void chargeProducts(string productIds, JavaProxy callback) => Device.Products(productIds, Cb(callback, nameof(callback)));

    public static void chargeFinish(string orderSn) => Device.Finish(orderSn);

    public static void manageSubscriptions(string productId) =>
        Device.Note(string.IsNullOrEmpty(productId) ? "subscription management opened" : "subscription management opened for " + productId);

    public static void lbScore(int score) => Device.Score(score);

    public static void lbQueryInit(string options) => Device.QueryInit(options);

    public static void lbGlobalQuery(int up, JavaProxy callback) => Device.Query(Flag(up, nameof(up)), Cb(callback, nameof(callback)));

    public static void lbUserUpdate(string options, JavaProxy callback) => Device.UpdateProfile(options, Cb(callback, nameof(callback)));

    public static void activeSetCallback(JavaProxy callback) => Device.SetActiveListener(Cb(callback, nameof(callback)));

    public static void abtestConfig(int ts, int once, JavaProxy callback) => Device.Abtest(Cb(callback, nameof(callback)), Flag(once, nameof(once)));

    public static void abtestConfigStop() => Device.AbtestStop();

    public static void pushEvent(string name, string data) => Device.PushEvent(name, data);

    public static void requestReview() => Device.Note("store review requested");

    public static void socialShare(string options, JavaProxy callback) => Device.Share(options, Cb(callback, nameof(callback)));

    public static void transferSave(string data, JavaProxy callback) => Device.SaveTransfer(data, Cb(callback, nameof(callback)));

    public static void transferLoad(JavaProxy callback) => Device.LoadTransfer(Cb(callback, nameof(callback)));

    public static void localSetString(string k, string v) => Device.SetLocal(k, v);

    public static string localGetString(string k) => Device.GetLocal(k);

    public static void getTime1(JavaProxy callback) => Device.Time(Cb(callback, nameof(callback)));

    public static void onBackPressed() => Device.Note("back key");
}
#pragma warning restore IDE1006, CA1707
