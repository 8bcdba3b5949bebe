/*
 * Checks which static Java method an SDK call ends in and which argument values reach it. An
 * AndroidFixture puts a recording plugin class into the emulated Java VM; a test calls the API and
 * then reads what the recorder kept. The Calls table drives one theory and is also compared with
 * the public static methods of GantryPlugin, so table and plugin class have to change together.
 * The other tests cover calls queued from a worker thread, null option records and an exception
 * thrown by Java.
 */
using Gildmere.Client.Sdk;
using Gildmere.Engine.Android;

#pragma warning disable CS0618 // the deprecated login forms are part of the table

namespace Gildmere.Client.Tests.Sdk.Android;

public sealed class AndroidCallTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row and fact, so a test starts with
    /// an empty recorder. The Single and Empty checks below depend on that.
    /// </summary>
    private readonly AndroidFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// A row holds a label, the call, the expected Java method and the arguments as
    /// RecordingGantryPlugin.Call.Shape prints them. Booleans reach Java as ints, so
    /// AbtestConfig(5, true, null) gives "5, 1, cb&lt;...&gt;". A null result callback still sends
    /// a callback object, while a null purchase callback sends null. A null map or product list is
    /// sent as the JSON text null in quotes, not as a Java null. Shape adds quotes without
    /// escaping, so a backslash in an expected text belongs to the JSON itself.
    /// </summary>
    public static TheoryData<string, Action<ZephSDKBase>, string, string> Calls => new()
    {
        { "GetPlatform", s => s.GetPlatform(), "getPlatform", "" },
        { "Init", s => s.Init(new ZephInitOptions("1.0.1"), null), "init", """ "{"appv":"1.0.1","showSdkPrivacy":false}", cb<ZephInitData> """ },
        { "ActiveSetCallback", s => s.ActiveSetCallback(null), "activeSetCallback", "cb<String>" },
        { "AbtestConfig once", s => s.AbtestConfig(5, true, null), "abtestConfig", "5, 1, cb<Dictionary<String,String>>" },
        { "AbtestConfig", s => s.AbtestConfig(-3, false, null), "abtestConfig", "-3, 0, cb<Dictionary<String,String>>" },
        { "AbtestConfigStop", s => s.AbtestConfigStop(), "abtestConfigStop", "" },
        { "PushEvent", s => s.PushEvent("Dov_Err", new Dictionary<string, string> { ["msg"] = "a\"b", ["n"] = "中" }), "pushEvent", """ "Dov_Err", "{"msg":"a\"b","n":"\u4e2d"}" """ },
        { "PushEvent no map", s => s.PushEvent("ev", null), "pushEvent", """ "ev", "null" """ },
        { "GetPrivacyURL", s => s.GetPrivacyURL(), "getPrivacyURL", "" },
        { "GetUserURL", s => s.GetUserURL(), "getUserURL", "" },
        { "Login", s => s.Login(null, null), "login", "cb<ZephLoginData>, null" },
        { "Login with purchases", s => s.Login((_, _, _) => { }, (_, _, _) => { }), "login", "cb<ZephLoginData>, cb<ZephChargeData>" },
        { "CustomLoginToken", s => s.CustomLoginToken(null, null), "customLoginToken", "cb<ZephLoginData>, null" },
        { "SwitchAccount", s => s.SwitchAccount(null, null), "switchAccount", "null, cb<ZephLoginData>" },
        { "CustomLogin", s => s.CustomLogin("fb", null, null), "customLogin", "\"fb\", cb<ZephLoginData>, null" },
        { "CustomLogin with purchases", s => s.CustomLogin("fb", null, (_, _, _) => { }), "customLogin", "\"fb\", cb<ZephLoginData>, cb<ZephChargeData>" },
        { "Logout delete", s => s.Logout(true, null), "logout", "1, cb" },
        { "Logout", s => s.Logout(false, null), "logout", "0, cb" },
        { "GetTransferInfo", s => s.GetTransferInfo("r1", null, true, null), "getTransferInfo", "\"r1\", null, 1, cb<ZephTransferInfoData>" },
        { "GetTransferInfo unforced", s => s.GetTransferInfo("r1", "n", false, null), "getTransferInfo", "\"r1\", \"n\", 0, cb<ZephTransferInfoData>" },
        { "Link", s => s.Link("fb", null), "link", "\"fb\", cb" },
        { "GetLinkedList", s => s.GetLinkedList(), "getLinkedList", "" },
        { "GetUser", s => s.GetUser(), "getUser", "" },
        { "PushRoleInfo", s => s.PushRoleInfo("r", null, "s"), "pushRoleInfo", "\"r\", null, \"s\"" },
        { "ShowAccountCenter", s => s.ShowAccountCenter(), "showAccountCenter", "" },
        { "RewardAdPreload", s => s.RewardAdPreload((Action<int, string?, string>?)null), "rewardAdPreLoad", "cb<String>" },
        { "FullVideoAdPreload", s => s.FullVideoAdPreload((Action<int, string?, string>?)null), "fullVideoAdPreload", "cb<String>" },
        { "BannerAdInit", s => s.BannerAdInit(), "bannerAdInit", "" },
        { "BannerAdShow", s => s.BannerAdShow(null, true), "bannerAdShow", "null, 1" },
        { "BannerAdShow top", s => s.BannerAdShow("top", false), "bannerAdShow", "\"top\", 0" },
        { "BannerAdHide", s => s.BannerAdHide(), "bannerAdHide", "" },
        { "AppOpenAdLoad", s => s.AppOpenAdLoad(null), "appOpenAdLoad", "cb<String>" },
        { "AppOpenAdStart", s => s.AppOpenAdStart(null, null), "appOpenAdStart", "null, cb<String>" },
        { "AppOpenAdStop", s => s.AppOpenAdStop(), "appOpenAdStop", "" },
        { "ChargeSetCallback", s => s.ChargeSetCallback(null), "chargeSetCallback", "cb<ZephChargeData>" },
        { "Charge", s => s.Charge(new ZephChargeOptions("p", "x", "r", "n", "s1", "g", 7)), "charge", """ "{"productId":"p","consume_ext":"x","roleId":"r","roleName":"n","serverId":"s1","gameProductId":"g","roleLevel":7}" """ },
        { "Charge short", s => s.Charge("p1", "ext"), "charge", """ "{"productId":"p1","consume_ext":"ext","roleId":null,"roleName":null,"serverId":null,"gameProductId":null,"roleLevel":0}" """ },
        { "ChargeRecovery", s => s.ChargeRecovery(), "chargeRecovery", "" },
        { "ChargeProducts", s => s.ChargeProducts(["a", "b"], null), "chargeProducts", """ "["a","b"]", cb<List<ZephChargeProductData>> """ },
        { "ChargeProducts no list", s => s.ChargeProducts(null, null), "chargeProducts", "\"null\", cb<List<ZephChargeProductData>>" },
        { "ChargeFinish", s => s.ChargeFinish(null), "chargeFinish", "\"\"" },
        { "ManageSubscriptions", s => s.ManageSubscriptions(), "manageSubscriptions", "\"\"" },
        { "ManageSubscriptions product", s => s.ManageSubscriptions("pass"), "manageSubscriptions", "\"pass\"" },
        { "RequestReview", s => s.RequestReview(), "requestReview", "" },
        { "SocialShare", s => s.SocialShare(new ZephSocialShareOptions("fb", "u/1", null), null), "socialShare", """ "{"type":"fb","url":"u/1","imgPath":null}", cb """ },
        { "LbScore", s => s.LbScore(-42), "lbScore", "-42" },
        { "LbQueryInit", s => s.LbQueryInit(new ZephLbQueryOptions(20)), "lbQueryInit", """ "{"size":20,"type":"global","numOfBeforeUser":-1}" """ },
        { "LbGlobalQuery up", s => s.LbGlobalQuery(true, null), "lbGlobalQuery", "1, cb<List<ZephLbQueryData>>" },
        { "LbGlobalQuery", s => s.LbGlobalQuery(false, null), "lbGlobalQuery", "0, cb<List<ZephLbQueryData>>" },
        { "lbUserUpdate", s => s.lbUserUpdate(new ZephLbUserUpdateOptions("n", null, "JP"), null), "lbUserUpdate", """ "{"name":"n","photo":null,"country":"JP"}", cb """ },
        { "TransferSave", s => s.TransferSave(null, null), "transferSave", "null, cb" },
        { "TransferLoad", s => s.TransferLoad(null), "transferLoad", "cb<String>" },
        { "LocalSetString", s => s.LocalSetString("k", null), "localSetString", "\"k\", null" },
        { "LocalGetString", s => s.LocalGetString(null), "localGetString", "null" },
        { "GetTime1", s => s.GetTime1(null), "getTime1", "cb<Int64>" },
        { "OnBackPressed", s => s.OnBackPressed(), "onBackPressed", "" },
    };

    /// <summary>
    /// Runs on the main thread, where even the operations that are queued from a worker reach Java
    /// before the API call returns, so no Step is needed. The recorder first looks the method up in
    /// the real plugin class and throws when name or argument types do not fit, which fails a row
    /// before its asserts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_operation_calls_its_Java_method_with_its_arguments_in_order(string operation, Action<ZephSDKBase> call, string method, string shape)
    {
        call(_run.Api);
        // Fails when the operation made no Java call as well as when it made more than one.
        var made = _run.Plugin.Single();
        Assert.Equal(method, made.Method);
        // Rows written as raw strings have a space inside the delimiters, because their text
        // starts or ends with a quote. Trim takes that padding off.
        Assert.Equal(shape.Trim(), made.Shape);
        Assert.Equal(_run.MainThreadId, made.ThreadId);
        // The label only tells rows of the same method apart in the test output; nothing else
        // reads it.
        Assert.False(string.IsNullOrEmpty(operation));
    }

    /// <summary>
    /// Guards the table against the plugin class: a new public static method there fails this test
    /// until a row calls it.
    /// </summary>
    [Fact]
    public void The_table_covers_all_45_Java_methods()
    {
        // A set, because several rows may share one method: "Logout delete" and "Logout" both
        // count once, as logout.
        var methods = Calls.Select(row => (string)row[2]).ToHashSet();
        var plugin = typeof(Gildmere.Sdk.Platform.GantryPlugin).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(m => m.Name).ToHashSet();
        Assert.Equal(45, methods.Count);
        // Sets have no dependable order, so both are sorted before the sequences are compared.
        Assert.Equal(plugin.Order(), methods.Order());
    }

    /// <summary>
    /// Pins two promises for calls from a worker: they reach Java later, on the main thread and in
    /// call order, yet their JSON holds the values from the moment of the call.
    /// </summary>
    [Fact]
    public void Queued_calls_from_a_worker_wait_for_the_main_thread_with_their_JSON_written_at_call_time()
    {
        var options = new ZephChargeOptions("p1", "before", null, null, null, null);
        var products = new List<string> { "a" };
        // The changes below must come after all three calls, which relies on OnWorker returning
        // only once the worker is done.
        SdkHost.OnWorker(() =>
        {
            _run.Api.Charge(options);
            _run.Api.ChargeProducts(products, null);
            _run.Api.Logout(true, null);
        });
        // Changing the record and the list before the drain is the point of the test: JSON written
        // during Step would contain "after" and "b".
        options.consume_ext = "after";
        products.Add("b");
        Assert.Empty(_run.Plugin.Calls);
        // The queue is drained here, on the main thread.
        _run.Sdk.Step();
        Assert.Equal(["charge", "chargeProducts", "logout"], _run.Plugin.Calls.Select(c => c.Method));
        Assert.All(_run.Plugin.Calls, c => Assert.Equal(_run.MainThreadId, c.ThreadId));
        Assert.Contains("\"consume_ext\":\"before\"", (string)_run.Plugin.Calls[0].Args[0]!, StringComparison.Ordinal);
        Assert.Equal("[\"a\"]", _run.Plugin.Calls[1].Args[0]);
    }

    /// <summary>
    /// A null record is refused in the call itself, so the caller sees the exception and no Java
    /// call is recorded.
    /// </summary>
    [Fact]
    public void A_missing_option_record_raises_to_the_caller_and_sends_nothing()
    {
        // The cast gives the null a type, so that the overload taking the record is the one
        // chosen.
        Assert.Throws<ArgumentNullException>(() => _run.Api.Init((ZephInitOptions)null!, null));
        Assert.Throws<ArgumentNullException>(() => _run.Api.Charge((ZephChargeOptions)null!));
        Assert.Throws<ArgumentNullException>(() => _run.Api.SocialShare(null!, null));
        Assert.Throws<ArgumentNullException>(() => _run.Api.LbQueryInit(null!));
        Assert.Throws<ArgumentNullException>(() => _run.Api.lbUserUpdate(null!, null));
        Assert.Empty(_run.Plugin.Calls);
    }

    [Fact]
    public void A_Java_failure_of_a_queued_call_reaches_a_main_thread_caller()
    {
        // The recorder records the next call, clears Failure and throws, so one setting breaks one
        // call only.
        _run.Plugin.Failure = new InvalidOperationException("plugin broke");
        // On the main thread the call runs inside BannerAdInit, which is why the JavaException can
        // surface here without a Step.
        var error = Assert.Throws<JavaException>(() => _run.Api.BannerAdInit());
        // The recorder puts a Java exception name before the message, so only a part of it is
        // compared.
        Assert.Contains("plugin broke", error.Message, StringComparison.Ordinal);
    }
}
