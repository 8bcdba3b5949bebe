/*
 * Guards the public surface of the SDK contract. A Recorder overrides backend operations and
 * writes down the arguments it receives, which shows what the shorter convenience overloads fill
 * in. Reflection then checks the deprecation messages and the exact list of abstract operations.
 * The last tests cover the singleton, including first reads from many threads at once, for which a
 * separate copy of the client assembly is loaded.
 */
using System.Reflection;
using System.Runtime.Loader;
using Gildmere.Client.Sdk;

namespace Gildmere.Client.Tests.Sdk;

// The deprecated forms are what these tests exercise.
#pragma warning disable CS0618, CS0672

public class ZephSDKContractTests
{
    /// <summary>Records what the convenience forms forward to the backend.</summary>
    private sealed class Recorder : ZephSDKDefault
    {
        /// <summary>
        /// Each override adds one line, so the list shows the order of calls as well as their
        /// arguments. Callbacks are recorded only as present or absent, because a delegate has no
        /// useful text form.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The option is written through its ToString, so the recorded line holds its JSON text.
        /// </summary>
        public override void Init(ZephInitOptions option, Action<int, string?, ZephInitData?>? action) =>
            Calls.Add($"Init {option} {action != null}");

        public override void AbtestConfig(int ts, bool once, Action<int, string?, Dictionary<string, string>>? action) =>
            Calls.Add($"AbtestConfig {ts} {once} {action != null}");

        public override void Login(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
            Calls.Add($"Login {loginAction != null} {chargeAction != null}");

        public override void CustomLoginToken(Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
            Calls.Add($"CustomLoginToken {loginAction != null} {chargeAction != null}");

        public override void CustomLogin(string? type, Action<int, string?, ZephLoginData?>? loginAction, Action<int, string?, ZephChargeData?>? chargeAction) =>
            Calls.Add($"CustomLogin {type} {loginAction != null} {chargeAction != null}");

        public override void Logout(bool deleteAccount, Action<int, string?>? action) => Calls.Add($"Logout {deleteAccount} {action != null}");

        public override void RewardAdPreload(Action<int, string?, string>? action) => Calls.Add($"RewardAdPreload {action != null}");

        public override void RewardAdShow(string? pname, Action<int, string?, string>? action) => Calls.Add($"RewardAdShow {pname} {action != null}");

        public override void FullVideoAdPreload(Action<int, string?, string>? action) => Calls.Add($"FullVideoAdPreload {action != null}");

        public override void FullVideoAdShow(string? pname, Action<int, string?, string>? action) => Calls.Add($"FullVideoAdShow {pname} {action != null}");

        public override void BannerAdShow(string? pname, bool atBottom) => Calls.Add($"BannerAdShow {pname} {atBottom}");

        public override void AppOpenAdLoad(Action<int, string?, string>? action) => Calls.Add($"AppOpenAdLoad {action != null}");

        public override void AppOpenAdStart(string? pname, Action<int, string?, string>? action) => Calls.Add($"AppOpenAdStart {pname} {action != null}");

        public override void Charge(ZephChargeOptions option) => Calls.Add($"Charge {option}");

        /// <summary>
        /// Only the form without a callback is overridden, so the form with one runs its inherited
        /// code and reaches the recorder through this method.
        /// </summary>
        public override void RequestReview() => Calls.Add("RequestReview");

        public override void LbGlobalQuery(bool up, Action<int, string?, List<ZephLbQueryData>>? action) => Calls.Add($"LbGlobalQuery {up} {action != null}");
    }

    [Fact]
    public void The_convenience_forms_fill_in_their_arguments()
    {
        // No host is needed, because the recorder only collects strings and never touches the
        // engine.
        var sdk = new Recorder();
        Action<int, string?, string> text = (_, _, _) => { };
        Action<int, string?, ZephLoginData?> login = (_, _, _) => { };

        sdk.Init("2.0.0", (_, _, _) => { });
        sdk.AbtestConfig((_, _, _) => { });
        sdk.Login(login);
        // The differently spelled name is a method of its own that forwards to CustomLoginToken,
        // as the fourth recorded line shows.
        sdk.CustomLoginToekn(login);
        sdk.CustomLogin("guest", login);
        sdk.Logout((_, _) => { });
        sdk.RewardAdPreload();
        // The union argument is dropped: the recorded line is the same as for the call without
        // arguments.
        sdk.RewardAdPreload("union");
        sdk.RewardAdPreload("union", text);
        sdk.RewardAdShow("union", "placement", text);
        sdk.FullVideoAdPreload();
        sdk.FullVideoAdPreload("union");
        sdk.FullVideoAdShow("union", "placement", text);
        // The boolean is dropped along with the union, so this call and the one before it record
        // the same line.
        sdk.FullVideoAdShow("union", "placement", true, text);
        // The text is the placement name and not the position; the True in the recorded line is
        // the filled-in atBottom.
        sdk.BannerAdShow("bottom");
        sdk.AppOpenAdLoad();
        // No name is given here, so the convenience form supplies "start" as the placement.
        sdk.AppOpenAdStart(text);
        sdk.Charge("gem.1");
        sdk.Charge("gem.2", "ext");
        sdk.LbGlobalQuery((_, _, _) => { });

        // The whole list is compared, so a form that forwarded twice, or not at all, would shift
        // the lines and fail. The filled-in values are 0 and True for AbtestConfig, False for
        // Logout and for LbGlobalQuery, and null or 0 for the unset charge fields.
        Assert.Equal(
        [
            "Init {\"appv\":\"2.0.0\",\"showSdkPrivacy\":false} True",
            "AbtestConfig 0 True True",
            "Login True False",
            "CustomLoginToken True False",
            "CustomLogin guest True False",
            "Logout False True",
            "RewardAdPreload False",
            "RewardAdPreload False",
            "RewardAdPreload True",
            "RewardAdShow placement True",
            "FullVideoAdPreload False",
            "FullVideoAdPreload False",
            "FullVideoAdShow placement True",
            "FullVideoAdShow placement True",
            "BannerAdShow bottom True",
            "AppOpenAdLoad False",
            "AppOpenAdStart start True",
            "Charge {\"productId\":\"gem.1\",\"consume_ext\":null,\"roleId\":null,\"roleName\":null,\"serverId\":null,\"gameProductId\":null,\"roleLevel\":0}",
            "Charge {\"productId\":\"gem.2\",\"consume_ext\":\"ext\",\"roleId\":null,\"roleName\":null,\"serverId\":null,\"gameProductId\":null,\"roleLevel\":0}",
            "LbGlobalQuery False True",
        ], sdk.Calls);
    }

    [Fact]
    public void RequestReview_with_a_callback_answers_success_on_the_callers_thread_before_returning()
    {
        var sdk = new Recorder();
        // The thread id is stored with each answer so that the test can tell the caller's thread
        // from the main one.
        var answered = new List<(int, string?, int)>();
        var worker = 0;
        SdkHost.OnWorker(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            sdk.RequestReview((code, message) => answered.Add((code, message, Environment.CurrentManagedThreadId)));
            // Checking inside the worker proves that the answer came before RequestReview
            // returned. A failed check here is rethrown on the test thread by OnWorker.
            Assert.Single(answered);
        });
        Assert.Equal([(1, "success", worker)], answered);
        Assert.Equal(["RequestReview"], sdk.Calls);
        // Without a callback the request still reaches the backend, and the missing callback is
        // simply skipped.
        sdk.RequestReview(null);
        Assert.Equal(["RequestReview", "RequestReview"], sdk.Calls);
    }

    [Fact]
    public void The_deprecated_forms_warn_with_their_messages()
    {
        // The exact parameter types are needed because these names are overloaded. The result is
        // null when the overload does not exist, has no Obsolete attribute, or has one that makes
        // its use a compile error, so an expected message also proves that the form can still be
        // called.
        static string? Message(string name, params Type[] parameters) =>
            typeof(ZephSDKBase).GetMethod(name, parameters)?.GetCustomAttribute<ObsoleteAttribute>() is { IsError: false } obsolete
                ? obsolete.Message
                : null;
        var login = typeof(Action<int, string?, ZephLoginData?>);
        var charge = typeof(Action<int, string?, ZephChargeData?>);
        var text = typeof(Action<int, string?, string>);
        Assert.Equal("not support chargeAction", Message("Login", login, charge));
        Assert.Equal("not support chargeAction", Message("CustomLoginToken", login, charge));
        Assert.Equal("not support chargeAction", Message("CustomLogin", typeof(string), login, charge));
        Assert.Equal("not support unionId", Message("RewardAdPreload", typeof(string)));
        Assert.Equal("not support unionId", Message("RewardAdPreload", typeof(string), text));
        Assert.Equal("not support unionId", Message("RewardAdShow", typeof(string), typeof(string), text));
        Assert.Equal("not support unionId", Message("FullVideoAdPreload", typeof(string)));
        Assert.Equal("not support unionId", Message("FullVideoAdShow", typeof(string), typeof(string), text));
        Assert.Equal("not support unionId/skipLoading", Message("FullVideoAdShow", typeof(string), typeof(string), typeof(bool), text));
        Assert.Equal("not support action", Message("RequestReview", typeof(Action<int, string?>)));
        Assert.Null(Message("Login", login));
    }

    [Fact]
    public void The_contract_has_its_47_operations_in_order()
    {
        // Only abstract methods declared on the base itself count, which leaves out the
        // convenience overloads because they have bodies. GetMethods promises no order, so the
        // sort by metadata token restores the order in which the methods stand in the assembly.
        var operations = typeof(ZephSDKBase).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.IsAbstract)
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name);
        // Adding, removing, renaming or moving an abstract operation fails this test, so such a
        // change needs the list and the count in the test's name updated with it.
        Assert.Equal(
        [
            "GetPlatform", "Init", "ActiveSetCallback", "AbtestConfig", "AbtestConfigStop", "PushEvent", "GetPrivacyURL", "GetUserURL",
            "Login", "CustomLoginToken", "SwitchAccount", "CustomLogin", "Logout", "GetTransferInfo", "Link", "GetLinkedList", "GetUser",
            "PushRoleInfo", "ShowAccountCenter",
            "RewardAdPreload", "RewardAdShow", "FullVideoAdPreload", "FullVideoAdShow", "BannerAdInit", "BannerAdShow", "BannerAdHide",
            "AppOpenAdLoad", "AppOpenAdStart", "AppOpenAdStop",
            "ChargeSetCallback", "Charge", "ChargeRecovery", "ChargeProducts", "ChargeFinish", "ManageSubscriptions", "RequestReview",
            "SocialShare", "LbScore", "LbQueryInit", "LbGlobalQuery", "lbUserUpdate", "TransferSave", "TransferLoad",
            "LocalSetString", "LocalGetString", "GetTime1", "OnBackPressed",
        ], operations);
    }

    [Fact]
    public void The_singleton_answers_its_name_and_version()
    {
        Assert.Equal("VorelSDK", ZephSDK.SdkName);
        Assert.Equal("1.5.4.0-0c4bc86d", ZephSDK.Version);
        Assert.Same(ZephSDK.Instance, ZephSDK.Instance);
        Assert.IsAssignableFrom<ZephSDKBase>(ZephSDK.Instance);
    }

    [Fact]
    public void Concurrent_first_reads_of_the_singleton_get_the_same_object()
    {
        // A fresh copy of the client assembly, so that these reads are really the first.
        var context = new AssemblyLoadContext("first-read", isCollectible: true);
        try
        {
            // Loading the same file into another context gives new types with their own statics,
            // so the singleton there has not been created yet, whatever other tests have done.
            var client = context.LoadFromAssemblyPath(typeof(ZephSDK).Assembly.Location);
            // Types from the two contexts are not interchangeable, so the property is reached by
            // name through reflection and the result is kept as a plain object.
            var instance = client.GetType(typeof(ZephSDK).FullName!, throwOnError: true)!.GetProperty(nameof(ZephSDK.Instance))!;
            const int Readers = 16;
            var seen = new object?[Readers];
            // The barrier makes the sixteen readers start together, which gives a race on the
            // first creation a chance to show.
            using var start = new Barrier(Readers);
            var threads = Enumerable.Range(0, Readers).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                // Each thread writes only its own slot, and the joins below finish before any slot
                // is read, so no lock is needed.
                seen[i] = instance.GetValue(null);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            Assert.NotNull(seen[0]);
            Assert.All(seen, s => Assert.Same(seen[0], s));
            // A different object here proves that the reads went to the fresh copy and not to the
            // already loaded client.
            Assert.NotSame(ZephSDK.Instance, seen[0]);
        }
        finally
        {
            // Unload works only on a context created as collectible, and it merely starts the
            // unloading, which completes once nothing refers to the copy any more.
            context.Unload();
        }
    }
}
