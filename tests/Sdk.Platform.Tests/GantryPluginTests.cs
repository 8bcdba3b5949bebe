/*
 * Calls the GantryPlugin class as game code would, by method name through the Java bridge, and
 * checks the answers against a device that keeps its files in a temporary folder. Answers come
 * back through a RecordingCallback, often from a worker thread, so a test takes them with Next in
 * the order of its calls. Tests of stored state dispose the host and open a second fixture on the
 * same folder, which acts as the next run. A table of argument shapes and a method count pin the
 * Java surface itself.
 */
using System.Text.Json;
using Gildmere.Engine.Android;

namespace Gildmere.Sdk.Platform.Tests;

public sealed class GantryPluginTests : IDisposable
{
    private readonly string _folder = DeviceFixture.NewFolder();
    private readonly DeviceFixture _run;

    public GantryPluginTests()
    {
        // Built here and not in a field initializer, because an initializer cannot read the
        // instance field _folder.
        _run = new DeviceFixture(_folder);
    }

    private JavaClass Plugin => _run.Plugin;

    public void Dispose()
    {
        // The host goes before its folder is deleted. Some tests have disposed the host already,
        // so disposing it twice has to stay harmless.
        _run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // c: callback object, s: text, i: int, j: JSON text; a result of "s" means the method returns a Java string.
    [Theory]
    [InlineData("getPlatform", "", "s")]
    [InlineData("init", "jc", "")]
    [InlineData("getPrivacyURL", "", "s")]
    [InlineData("getUserURL", "", "s")]
    [InlineData("login", "cc", "")]
    [InlineData("customLoginToken", "cc", "")]
    [InlineData("switchAccount", "sc", "")]
    [InlineData("customLogin", "scc", "")]
    [InlineData("logout", "ic", "")]
    [InlineData("getTransferInfo", "ssic", "")]
    [InlineData("link", "sc", "")]
    [InlineData("getLinkedList", "", "s")]
    [InlineData("getUser", "", "s")]
    [InlineData("pushRoleInfo", "sss", "")]
    [InlineData("showAccountCenter", "", "")]
    [InlineData("rewardAdPreLoad", "c", "")]
    [InlineData("fullVideoAdPreload", "c", "")]
    [InlineData("bannerAdInit", "", "")]
    [InlineData("bannerAdShow", "si", "")]
    [InlineData("bannerAdHide", "", "")]
    [InlineData("appOpenAdLoad", "c", "")]
    [InlineData("appOpenAdStart", "sc", "")]
    [InlineData("appOpenAdStop", "", "")]
    [InlineData("chargeSetCallback", "c", "")]
    [InlineData("charge", "j", "")]
    [InlineData("chargeRecovery", "", "")]
    [InlineData("chargeProducts", "jc", "")]
    [InlineData("chargeFinish", "s", "")]
    [InlineData("manageSubscriptions", "s", "")]
    [InlineData("lbScore", "i", "")]
    [InlineData("lbQueryInit", "j", "")]
    [InlineData("lbGlobalQuery", "ic", "")]
    [InlineData("lbUserUpdate", "jc", "")]
    [InlineData("activeSetCallback", "c", "")]
    [InlineData("abtestConfig", "iic", "")]
    [InlineData("abtestConfigStop", "", "")]
    [InlineData("pushEvent", "sj", "")]
    [InlineData("requestReview", "", "")]
    [InlineData("socialShare", "jc", "")]
    [InlineData("transferSave", "sc", "")]
    [InlineData("transferLoad", "c", "")]
    [InlineData("localSetString", "ss", "")]
    [InlineData("localGetString", "s", "s")]
    [InlineData("getTime1", "c", "")]
    [InlineData("onBackPressed", "", "")]
    public void Every_Java_method_exists_with_its_argument_list(string method, string shape, string result)
    {
        var javaClass = Assert.IsType<ReflectedJavaClass>(_run.Host.Context.Java.FindClass(GantryPlugin.ClassName));
        // Each letter of the shape becomes one argument: "iic" gives 1, 1 and a callback. Both s
        // and j become the text "x", since finding a method depends on the kinds of the arguments
        // and not on valid JSON.
        object?[] args = [.. shape.Select<char, object?>(k => k switch { 'c' => new RecordingCallback(), 'i' => 1, _ => "x" })];
        Assert.NotNull(javaClass.Find(method, args, result == "s"));
        // Asking for the other kind of result must find nothing, so a void method cannot pass as
        // one that returns text, or the reverse.
        Assert.Null(javaClass.Find(method, args, result != "s"));
        // One argument too many must find nothing either, which rules out a longer overload.
        Assert.Null(javaClass.Find(method, [.. args, "extra"], result == "s"));
    }

    [Fact]
    public void The_plugin_class_has_the_45_methods_and_no_others()
    {
        // The set folds overloads into one name, and without FlattenHierarchy the inherited static
        // methods stay out. The table above has 45 different names, so a new plugin method needs
        // both a row there and a higher count here.
        var names = typeof(GantryPlugin).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static).Select(m => m.Name).ToHashSet();
        Assert.Equal(45, names.Count);
    }

    [Fact]
    public void Init_answers_from_a_worker_with_a_stable_device_id()
    {
        var callback = new RecordingCallback();
        Plugin.CallStatic("init", """{"appv":"1.0.1","showSdkPrivacy":false}""", callback);
        var answer = callback.Next();
        Assert.NotEqual(_run.MainThreadId, answer.ThreadId);
        Assert.Equal((1, "success"), (answer.Ret, answer.Msg));
        using var record = JsonDocument.Parse(answer.Data!);
        var root = record.RootElement;
        // EnumerateObject yields the fields in document order, so this fixes their order as well
        // as their names.
        Assert.Equal(["os", "did", "appv", "pkgv", "sdkv", "login_types", "debug", "screen", "cki"], root.EnumerateObject().Select(p => p.Name));
        // The value of appv is the one passed to init, while pkgv is the engine version that
        // DeviceFixture sets.
        Assert.Equal("1.0.1", root.GetProperty("appv").GetString());
        Assert.Equal("2.3.4", root.GetProperty("pkgv").GetString());
        Assert.Equal(JsonValueKind.False, root.GetProperty("debug").ValueKind);
        var did = root.GetProperty("did").GetString();
        Assert.Equal(_run.Device.DeviceId, did);
        // The first run ends before the second opens the folder. The id must then come from what
        // was stored, as init is not called again.
        _run.Host.Dispose();
        using var next = new DeviceFixture(_folder);
        Assert.Equal(did, next.Device.DeviceId);
    }

    [Fact]
    public void The_guest_account_logs_in_keeps_its_uid_and_a_deleted_account_gets_a_new_one()
    {
        // Before a login the user record is complete with empty fields, so a caller can parse it
        // without a special case.
        Assert.Equal("""{"uid":"","displayName":"","photoUrl":"","country":"","region":""}""", Plugin.CallStaticText("getUser"));
        var login = new RecordingCallback();
        Plugin.CallStatic("login", login, null);
        var first = login.Next();
        Assert.Equal(1, first.Ret);
        var uid = JsonDocument.Parse(first.Data!).RootElement.GetProperty("uid").GetString();
        // With two dollar signs only the doubled braces are filled in and the single ones are
        // JSON. The check stops at the start of displayName because the name itself is not fixed
        // here.
        Assert.StartsWith($$"""{"uid":"{{uid}}","displayName":""", Plugin.CallStaticText("getUser"), StringComparison.Ordinal);
        // A second login without a logout must answer with the same uid.
        Plugin.CallStatic("login", login, null);
        Assert.Equal(uid, JsonDocument.Parse(login.Next().Data!).RootElement.GetProperty("uid").GetString());

        var status = new RecordingCallback();
        Plugin.CallStatic("link", "fb", status);
        Assert.Equal(1, status.Next().Ret);
        // An unknown link type is answered with 0 and must leave the list as it was, which the
        // next check shows.
        Plugin.CallStatic("link", "myspace", status);
        Assert.Equal(0, status.Next().Ret);
        Assert.Equal("""["fb"]""", Plugin.CallStaticText("getLinkedList"));

        // Logging out with 1 drops the account: its links are gone, and the next guest login must
        // answer with a different uid.
        Plugin.CallStatic("logout", 1, status);
        Assert.Equal(1, status.Next().Ret);
        Assert.Equal("[]", Plugin.CallStaticText("getLinkedList"));
        Plugin.CallStatic("customLogin", "guest", login, null);
        Assert.NotEqual(uid, JsonDocument.Parse(login.Next().Data!).RootElement.GetProperty("uid").GetString());
        // An unknown account type is refused through the callback with 0, not by an exception.
        Plugin.CallStatic("switchAccount", "unknown", login);
        Assert.Equal(0, login.Next().Ret);
    }

    [Fact]
    public void A_purchase_reaches_the_registered_listener_and_stays_unfinished_until_finished()
    {
        var listener = new RecordingCallback();
        // No listener is set yet, so this purchase must come to nothing. If it were kept, its "x"
        // would turn up below, where the first answer has to carry "order-7" and only one order
        // may be unfinished.
        Plugin.CallStatic("charge", """{"productId":"gem_pack_small","consume_ext":"x"}""");
        Plugin.CallStatic("chargeSetCallback", listener);
        Plugin.CallStatic("charge", """{"productId":"gem_pack_small","consume_ext":"order-7","roleId":null,"roleName":null,"serverId":null,"gameProductId":null,"roleLevel":0}""");
        var bought = listener.Next();
        Assert.NotEqual(_run.MainThreadId, bought.ThreadId);
        Assert.Equal((1, "success"), (bought.Ret, bought.Msg));
        var record = JsonDocument.Parse(bought.Data!).RootElement;
        Assert.Equal(["orderSn", "consume_ext", "productId", "productType", "expires", "is_effect"], record.EnumerateObject().Select(p => p.Name));
        Assert.Equal("order-7", record.GetProperty("consume_ext").GetString());
        var orderSn = record.GetProperty("orderSn").GetString()!;
        Assert.Equal([orderSn], _run.Device.UnfinishedOrders());

        // Recovery sends an unfinished order to the listener again under the same orderSn. The
        // order leaves the list only through chargeFinish, so a game that stops between paying and
        // granting can still get it.
        Plugin.CallStatic("chargeRecovery");
        Assert.Equal(orderSn, JsonDocument.Parse(listener.Next().Data!).RootElement.GetProperty("orderSn").GetString());
        Plugin.CallStatic("chargeFinish", orderSn);
        Assert.Empty(_run.Device.UnfinishedOrders());

        // A product missing from the catalogue gets 0, with its id in the message.
        Plugin.CallStatic("charge", """{"productId":"no_such_product"}""");
        var refused = listener.Next();
        Assert.Equal(0, refused.Ret);
        Assert.Contains("no_such_product", refused.Msg, StringComparison.Ordinal);

        // The pass is a product of type 2 and carries an expiry in Unix milliseconds, which must
        // lie in the future.
        Plugin.CallStatic("charge", """{"productId":"monthly_pass"}""");
        var pass = JsonDocument.Parse(listener.Next().Data!).RootElement;
        Assert.Equal(2, pass.GetProperty("productType").GetInt32());
        Assert.True(pass.GetProperty("expires").GetInt64() > DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // Every answer has been taken by now, so one left over would mean that a call had answered
        // twice.
        Assert.Equal(0, listener.Pending);
    }

    [Fact]
    public void The_catalogue_and_the_AB_configuration_come_from_the_settings_file()
    {
        var callback = new RecordingCallback();
        // Ids that the catalogue does not know are left out of the answer without an error: two
        // are asked for and one comes back.
        Plugin.CallStatic("chargeProducts", """["gem_pack_large","nothing"]""", callback);
        Assert.Equal("""[{"productId":"gem_pack_large","money":"980","num":"520","currency":"JPY","gameProductIds":["gems_520"]}]""", callback.Next().Data);
        // The JSON text "null" in place of a list asks for the whole catalogue, which has three
        // products.
        Plugin.CallStatic("chargeProducts", "null", callback);
        Assert.Equal(3, JsonDocument.Parse(callback.Next().Data!).RootElement.GetArrayLength());
        Plugin.CallStatic("abtestConfig", 0, 1, callback);
        Assert.Equal("""{"shop_layout":"grid","tutorial":"short","daily_bonus":"on"}""", callback.Next().Data);
        // A second argument of 2 is refused at the call itself with an exception, so nothing
        // reaches the callback.
        Assert.Throws<JavaException>(() => Plugin.CallStatic("abtestConfig", 0, 2, callback));
    }

    [Fact]
    public void The_leaderboard_ranks_the_player_among_the_entries()
    {
        var callback = new RecordingCallback();
        Plugin.CallStatic("lbUserUpdate", """{"name":"Me","photo":"p.png","country":"DE"}""", callback);
        Assert.Equal(1, callback.Next().Ret);
        Plugin.CallStatic("lbScore", 6000);
        // The lower score comes second on purpose: the player must still stand at 6000 below, so a
        // later and worse result does not replace the best one.
        Plugin.CallStatic("lbScore", 10);
        // These settings hold for the queries that follow, which pass only a kind and a callback.
        Plugin.CallStatic("lbQueryInit", """{"size":3,"type":"global","numOfBeforeUser":1}""");
        Plugin.CallStatic("lbGlobalQuery", 0, callback);
        var top = JsonDocument.Parse(callback.Next().Data!).RootElement.EnumerateArray().Select(e => (e.GetProperty("displayName").GetString(), e.GetProperty("score").GetInt32(), e.GetProperty("current").GetBoolean())).ToArray();
        // Kind 0 lists from the top, cut to the size of 3. Scores fall from 9200 to 6000, and only
        // the player's own row is marked current.
        Assert.Equal([("Ren", 9200, false), ("Mio", 7400, false), ("Me", 6000, true)], top);
        // Kind 1 lists around the player. With numOfBeforeUser at 1 it starts one place above, at
        // Mio, and leaves out Ren.
        Plugin.CallStatic("lbGlobalQuery", 1, callback);
        var around = JsonDocument.Parse(callback.Next().Data!).RootElement.EnumerateArray().Select(e => e.GetProperty("displayName").GetString()!).ToArray();
        Assert.Equal(["Mio", "Me"], around);
    }

    [Fact]
    public void Local_values_and_transfer_data_survive_the_next_run_and_events_are_appended()
    {
        Plugin.CallStatic("localSetString", "volume", "0.5");
        Plugin.CallStatic("localSetString", "gone", "1");
        // Setting null removes the value, and the next run then reads an empty text, not null.
        Plugin.CallStatic("localSetString", "gone", null);
        var callback = new RecordingCallback();
        Plugin.CallStatic("transferLoad", callback);
        var none = callback.Next();
        // Having nothing to load is answered with 0 and empty data, so the callback is still
        // called.
        Assert.Equal((0, "no transfer data", ""), (none.Ret, none.Msg, none.Data));
        Plugin.CallStatic("transferSave", "blob-1", callback);
        Assert.Equal(1, callback.Next().Ret);
        Plugin.CallStatic("pushEvent", "Dov_Err", """{"msg":"boom","stack":"at X"}""");
        // The JSON text "null" is accepted as event data and gets its own line, while the empty
        // event name below throws and writes none. That makes two lines in the file.
        Plugin.CallStatic("pushEvent", "level_up", "null");
        Assert.Throws<JavaException>(() => Plugin.CallStatic("pushEvent", "", "{}"));
        var events = File.ReadAllLines(_run.Device.EventsPath);
        Assert.Equal(2, events.Length);
        var error = JsonDocument.Parse(events[0]).RootElement;
        Assert.Equal("Dov_Err", error.GetProperty("event").GetString());
        Assert.Equal("boom", error.GetProperty("data").GetProperty("msg").GetString());

        _run.Host.Dispose();
        using var next = new DeviceFixture(_folder);
        Assert.Equal("0.5", next.Plugin.CallStaticText("localGetString", "volume"));
        Assert.Equal("", next.Plugin.CallStaticText("localGetString", "gone"));
        // The same callback object serves the second run, since it belongs to the test and not to
        // a host.
        next.Plugin.CallStatic("transferLoad", callback);
        var loaded = callback.Next();
        Assert.Equal((1, "blob-1"), (loaded.Ret, loaded.Data));
    }

    [Fact]
    public void The_time_is_answered_in_milliseconds_from_a_worker()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var callback = new RecordingCallback();
        Plugin.CallStatic("getTime1", callback);
        var answer = callback.Next();
        // Read only after the answer has arrived, so the worker's time must lie between the two
        // readings. A value in seconds would fall far below the range.
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.NotEqual(_run.MainThreadId, answer.ThreadId);
        Assert.InRange(long.Parse(answer.Data!, System.Globalization.CultureInfo.InvariantCulture), before, after);
    }

    [Fact]
    public void A_callback_of_another_interface_is_refused()
    {
        // The wrong interface is noticed during the call, so the caller gets the exception, with
        // the failed cast inside it.
        var error = Assert.Throws<JavaException>(() => Plugin.CallStatic("getTime1", new OtherProxy()));
        Assert.IsType<InvalidCastException>(error.InnerException);
    }

    private sealed class OtherProxy() : JavaProxy("com.example.Other");
}
