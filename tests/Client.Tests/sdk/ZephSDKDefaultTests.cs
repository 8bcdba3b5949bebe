using Gildmere.Client.Sdk;

namespace Gildmere.Client.Tests.Sdk;

// The two-callback logins are deprecated for game code; the backend must still answer them.
#pragma warning disable CS0618

public class ZephSDKDefaultTests
{
    [Fact]
    public void Login_on_the_main_thread_answers_before_it_returns()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        ZephLoginData? login = null;
        backend.Login((code, message, data) =>
        {
            Assert.Equal((1, "success"), (code, message));
            login = data;
        }, null);

        Assert.NotNull(login);
        Assert.Equal(("qwertyuiop", "", "", "", "1663555613000", "CN", "sg"),
            (login.Uid, login.Sid, login.DisplayName, login.PhotoUrl, login.RegTime, login.Country, login.Region));
    }

    [Fact]
    public void Answers_to_calls_from_a_worker_run_later_on_the_main_thread_in_the_order_queued()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(string, int)>();
        SdkHost.OnWorker(() =>
        {
            backend.Login((_, _, _) => answers.Add(("login", Environment.CurrentManagedThreadId)), null);
            backend.Logout(false, (_, _) => answers.Add(("logout", Environment.CurrentManagedThreadId)));
            backend.Link("fb", (_, _) => answers.Add(("link", Environment.CurrentManagedThreadId)));
            backend.TransferSave("d", (_, _) => answers.Add(("save", Environment.CurrentManagedThreadId)));
        });
        Assert.Empty(answers);

        sdk.Step();

        Assert.Equal([("login", mainThread), ("logout", mainThread), ("link", mainThread), ("save", mainThread)], answers);
    }

    [Fact]
    public void Charge_answers_the_listener_that_a_login_stored()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        var purchases = new List<(int, string?, ZephChargeData?)>();
        backend.Login((_, _, _) => { }, (code, message, data) => purchases.Add((code, message, data)));

        backend.Charge(new ZephChargeOptions("gem.100", "ext-7", "r", "n", "s", "g", 3));

        var (code, message, data) = Assert.Single(purchases);
        Assert.Equal((1, "success"), (code, message));
        Assert.Equal(("", "ext-7", "gem.100", 1, false, 0L),
            (data!.OrderSn, data.ConsumeExt, data.ProductId, data.ProductType, data.IsEffect, data.Expires));
    }

    [Fact]
    public void Charge_reads_the_listener_when_its_answer_runs()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        backend.Charge("early");
        Assert.Empty(sdk.Log);

        var first = new List<string?>();
        var second = new List<string?>();
        SdkHost.OnWorker(() => backend.Charge("queued", "x"));
        backend.ChargeSetCallback((_, _, data) => first.Add(data?.ProductId));
        Assert.Empty(first);
        sdk.Step();
        Assert.Equal(["queued"], first);

        // A login without a listener keeps the stored one; a new listener replaces it.
        backend.Login((_, _, _) => { }, null);
        backend.CustomLogin("guest", (_, _, _) => { }, null);
        backend.Charge("kept");
        Assert.Equal(["queued", "kept"], first);
        backend.CustomLoginToken((_, _, _) => { }, (_, _, data) => second.Add(data?.ProductId));
        backend.Charge("replaced");
        Assert.Equal(["queued", "kept"], first);
        Assert.Equal(["replaced"], second);
    }

    [Fact]
    public void Each_answering_operation_gives_its_fixed_answer()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        var answers = new Dictionary<string, (int Code, string? Message, object? Data)>();
        Action<int, string?, T> Keep<T>(string name) => (code, message, data) => answers[name] = (code, message, data);
        Action<int, string?> KeepStatus(string name) => (code, message) => answers[name] = (code, message, "-");

        backend.Init(new ZephInitOptions("1.0.1"), Keep<ZephInitData?>("Init"));
        backend.AbtestConfig(5, false, Keep<Dictionary<string, string>>("AbtestConfig"));
        backend.SwitchAccount("fb", Keep<ZephLoginData?>("SwitchAccount"));
        backend.Logout(true, KeepStatus("Logout"));
        backend.GetTransferInfo("r", "n", true, Keep<ZephTransferInfoData?>("GetTransferInfo"));
        backend.Link("fb", KeepStatus("Link"));
        backend.RewardAdPreload(Keep<string>("RewardAdPreload"));
        backend.RewardAdShow("p", Keep<string>("RewardAdShow"));
        backend.FullVideoAdPreload(Keep<string>("FullVideoAdPreload"));
        backend.FullVideoAdShow("p", Keep<string>("FullVideoAdShow"));
        backend.AppOpenAdLoad(Keep<string>("AppOpenAdLoad"));
        backend.AppOpenAdStart("p", Keep<string>("AppOpenAdStart"));
        backend.ChargeProducts(["a"], Keep<List<ZephChargeProductData>?>("ChargeProducts"));
        backend.SocialShare(new ZephSocialShareOptions("t", "u", "i"), KeepStatus("SocialShare"));
        backend.LbGlobalQuery(true, Keep<List<ZephLbQueryData>>("LbGlobalQuery"));
        backend.lbUserUpdate(new ZephLbUserUpdateOptions("n", "p", "c"), KeepStatus("lbUserUpdate"));
        backend.TransferSave("data", KeepStatus("TransferSave"));
        backend.TransferLoad(Keep<string>("TransferLoad"));
        backend.GetTime1(Keep<long>("GetTime1"));

        var init = Assert.IsType<ZephInitData>(answers["Init"].Data);
        Assert.Equal(("android", "1234567890", "1.0.1", "1.0.0", ZephSDK.Version, "guest"), (init.Os, init.Did, init.Appv, init.Pkgv, init.Sdkv, init.LoginTypes));
        Assert.Equal((true, false, false), (init.Debug, init.Screen, init.Cki));
        Assert.Equal("1.5.4.0-0c4bc86d", init.Sdkv);
        Assert.Empty(Assert.IsType<Dictionary<string, string>>(answers["AbtestConfig"].Data));
        Assert.Equal("qwertyuiop", Assert.IsType<ZephLoginData>(answers["SwitchAccount"].Data).Uid);
        var transfer = Assert.IsType<ZephTransferInfoData>(answers["GetTransferInfo"].Data);
        Assert.Equal(("aaaaaaaaaaa", "q7Rk2Mx9Tz4"), (transfer.TransferInfoId, transfer.TransferInfoPwd));
        Assert.Null(answers["ChargeProducts"].Data);
        Assert.Empty(Assert.IsType<List<ZephLbQueryData>>(answers["LbGlobalQuery"].Data));
        var expected = new Dictionary<string, (int, string?, object?)>
        {
            ["Logout"] = (1, "success", "-"),
            ["Link"] = (1, "success", "-"),
            ["RewardAdPreload"] = (1, "success", ""),
            ["RewardAdShow"] = (1, "success", ""),
            ["FullVideoAdPreload"] = (1, "success", "unionId-123456"),
            ["FullVideoAdShow"] = (1, "success", ""),
            ["AppOpenAdLoad"] = (1, "success", "unionId-123456"),
            ["AppOpenAdStart"] = (1, "success", "unionId-123456"),
            ["SocialShare"] = (1, "success", "-"),
            ["lbUserUpdate"] = (1, "success", "-"),
            ["TransferSave"] = (1, "success", "-"),
            ["TransferLoad"] = (0, "not support", ""),
            ["GetTime1"] = (0, "not support", 0L),
        };
        foreach (var (name, answer) in expected)
        {
            Assert.Equal((name, answer), (name, answers[name]));
        }
        foreach (var name in new[] { "Init", "AbtestConfig", "SwitchAccount", "GetTransferInfo", "LbGlobalQuery" })
        {
            Assert.Equal((name, 1, "success"), (name, answers[name].Code, answers[name].Message));
        }
        Assert.Equal((0, "default平台不支持"), (answers["ChargeProducts"].Code, answers["ChargeProducts"].Message));
        Assert.Equal(19, answers.Count);
        Assert.Empty(sdk.Log);
    }

    [Fact]
    public void The_transfer_password_comes_from_its_setting()
    {
        using var sdk = new SdkHost();
        Assert.Equal("q7Rk2Mx9Tz4", ZephSDKDefault.PlaceholderTransferPassword);
        ZephSDKDefault.PlaceholderTransferPassword = "from-settings";
        string? password = null;
        new ZephSDKDefault().GetTransferInfo(null, null, false, (_, _, data) => password = data?.TransferInfoPwd);
        Assert.Equal("from-settings", password);
        Assert.Throws<ArgumentNullException>(() => ZephSDKDefault.PlaceholderTransferPassword = null!);
        Assert.Empty(sdk.Log);
    }

    [Fact]
    public void The_direct_queries_answer_at_once_with_fresh_values()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        SdkHost.OnWorker(() =>
        {
            Assert.Equal(string.Empty, backend.GetPlatform());
            Assert.StartsWith("https://", backend.GetPrivacyURL(), StringComparison.Ordinal);
            Assert.Equal(backend.GetPrivacyURL(), backend.GetUserURL());
            backend.LocalSetString("k", "v");
            Assert.Equal(string.Empty, backend.LocalGetString("k"));
            var first = backend.GetLinkedList()!;
            var second = backend.GetLinkedList()!;
            Assert.NotSame(first, second);
            Assert.Equal(["fb"], first);
            first.Add("changed");
            Assert.Equal(["fb"], second);
            var user = backend.GetUser();
            Assert.NotSame(user, backend.GetUser());
            Assert.Equal(("", "", "", "", ""), (user.Uid, user.DisplayName, user.PhotoUrl, user.Country, user.Region));
        });
    }

    [Fact]
    public void Null_callbacks_and_the_silent_operations_give_nothing_and_raise_nothing()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        void CallAll()
        {
            backend.Init(new ZephInitOptions("1"), null);
            backend.ActiveSetCallback((_, _) => Assert.Fail("never called"));
            backend.AbtestConfig(0, true, null);
            backend.AbtestConfigStop();
            backend.PushEvent("e", null);
            backend.Login(null, null);
            backend.CustomLoginToken(null, null);
            backend.SwitchAccount(null, null);
            backend.CustomLogin(null, null, null);
            backend.Logout(false, null);
            backend.GetTransferInfo(null, null, false, null);
            backend.Link(null, null);
            backend.PushRoleInfo(null, null, null);
            backend.ShowAccountCenter();
            backend.RewardAdPreload((Action<int, string?, string>?)null);
            backend.RewardAdShow(null, null);
            backend.FullVideoAdPreload((Action<int, string?, string>?)null);
            backend.FullVideoAdShow(null, null);
            backend.BannerAdInit();
            backend.BannerAdShow(null, false);
            backend.BannerAdHide();
            backend.AppOpenAdLoad(null);
            backend.AppOpenAdStart(null, null);
            backend.AppOpenAdStop();
            backend.ChargeSetCallback(null);
            backend.Charge(new ZephChargeOptions(null, null, null, null, null, null));
            backend.ChargeRecovery();
            backend.ChargeProducts(null, null);
            backend.ChargeFinish(null);
            backend.ManageSubscriptions();
            backend.RequestReview();
            backend.SocialShare(new ZephSocialShareOptions(null, null, null), null);
            backend.LbScore(1);
            backend.LbQueryInit(new ZephLbQueryOptions(5));
            backend.LbGlobalQuery(false, null);
            backend.lbUserUpdate(new ZephLbUserUpdateOptions(null, null, null), null);
            backend.TransferSave(null, null);
            backend.TransferLoad(null);
            backend.GetTime1(null);
            backend.OnBackPressed();
        }
        CallAll();
        SdkHost.OnWorker(CallAll);
        sdk.Step(2);
        Assert.Empty(sdk.Log);
    }

    [Fact]
    public void Missing_option_records_are_refused_at_the_call()
    {
        using var sdk = new SdkHost();
        var backend = new ZephSDKDefault();
        var called = false;
        Assert.Throws<ArgumentNullException>(() => backend.Init((ZephInitOptions)null!, (_, _, _) => called = true));
        Assert.Throws<ArgumentNullException>(() => backend.Charge((ZephChargeOptions)null!));
        sdk.Step();
        Assert.False(called);
    }
}
