/*
 * Follows answers from Java back to the game's callbacks. A test makes an API call, takes the
 * JavaProxy that the recording plugin received and invokes its onFinish, either on the main thread
 * or on a thread of the emulated VM. On the main thread the answer is delivered within that call;
 * from another thread it waits, still unparsed, for the next Step. The log lines are kept with
 * their thread, which shows where parsing took place.
 */
using System.Collections.Concurrent;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Tests.Sdk.Android;

#pragma warning disable CS0618 // the deprecated login form carries the purchase callback

public sealed class AndroidCallbackTests : IDisposable
{
    private const string InitJson = """{"os":"android","did":"d1","appv":"1.0.1","pkgv":"1","sdkv":"s","login_types":"guest","debug":true,"screen":false,"cki":false}""";
    private readonly AndroidFixture _run = new();
    /// <summary>
    /// A concurrent queue, since a message may be logged on a Java thread while the test thread
    /// owns the list.
    /// </summary>
    private readonly ConcurrentQueue<(string Text, int Thread)> _log = new();

    public AndroidCallbackTests()
    {
        _run.Sdk.Host.Context.Log.MessageLogged += (text, _, _) => _log.Enqueue((text, Environment.CurrentManagedThreadId));
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Takes the callback from the newest recorded call, so fetch it before making another API
    /// call. A negative index means the last argument; Login's purchase callback is argument 1.
    /// </summary>
    private JavaProxy LastCallback(int index = -1)
    {
        var call = _run.Plugin.Calls[^1];
        return call.Callback(index < 0 ? call.Args.Length - 1 : index);
    }

    /// <summary>
    /// Join makes the answer complete before the test goes on, so whatever has not arrived by then
    /// is waiting for the drain.
    /// </summary>
    private void FromJavaThread(Action answer) => _run.Sdk.Host.Context.Java.StartThread("java", answer).Join();

    [Fact]
    public void An_answer_on_the_main_thread_has_reached_the_callback_when_onFinish_returns()
    {
        var got = new List<(int, string?, ZephInitData?, int)>();
        _run.Api.Init(new ZephInitOptions("1.0.1"), (code, msg, data) => got.Add((code, msg, data, Environment.CurrentManagedThreadId)));
        LastCallback().Invoke("onFinish", 1, "success", InitJson);
        var (code, msg, data, thread) = Assert.Single(got);
        Assert.Equal((1, "success", "d1", _run.MainThreadId), (code, msg, data?.Did, thread));
    }

    [Fact]
    public void An_answer_from_a_Java_thread_is_parsed_and_delivered_on_the_main_thread_at_the_next_drain()
    {
        var got = new List<(int, string?, ZephInitData?, int)>();
        _run.Api.Init(new ZephInitOptions("1.0.1"), (code, msg, data) => got.Add((code, msg, data, Environment.CurrentManagedThreadId)));
        var callback = LastCallback();
        // The broken JSON is deliberate: parsing it logs a line, and that line reveals when and on
        // which thread the parser ran.
        FromJavaThread(() => callback.Invoke("onFinish", 0, null, "{not json"));
        Assert.Empty(got);
        Assert.DoesNotContain(_log, e => e.Text.StartsWith("ZephInitData exception - ", StringComparison.Ordinal));
        _run.Sdk.Step();
        var (code, msg, data, thread) = Assert.Single(got);
        // Data that cannot be parsed does not lose the answer: code and message still arrive, with
        // null data.
        Assert.Equal((0, null, null, _run.MainThreadId), (code, msg, data, thread));
        var parseLine = Assert.Single(_log, e => e.Text.StartsWith("ZephInitData exception - ", StringComparison.Ordinal));
        Assert.Equal(_run.MainThreadId, parseLine.Thread);
    }

    /// <summary>
    /// With no one to receive the result the parser must not run at all. Broken JSON proves it, as
    /// parsing would log an exception line on either path.
    /// </summary>
    [Fact]
    public void A_callback_object_without_a_result_callback_drops_its_answers_unparsed()
    {
        _run.Api.Init(new ZephInitOptions("1.0.1"), null);
        var callback = LastCallback();
        callback.Invoke("onFinish", 1, "success", "{not json");
        FromJavaThread(() => callback.Invoke("onFinish", 1, "success", "{not json"));
        _run.Sdk.Step(2);
        Assert.DoesNotContain(_log, e => e.Text.Contains("exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first answer is delivered at once and the second at Step, which gives the order in the
    /// list. "ignored data" is not JSON and does no harm, because this form never reads it.
    /// </summary>
    [Fact]
    public void A_callback_object_takes_any_number_of_answers_and_the_status_form_ignores_the_data()
    {
        var statuses = new List<(int, string?)>();
        _run.Api.Logout(false, (code, msg) => statuses.Add((code, msg)));
        var callback = LastCallback();
        callback.Invoke("onFinish", 0, "first", "ignored data");
        FromJavaThread(() => callback.Invoke("onFinish", 1, "second", "{}"));
        _run.Sdk.Step();
        Assert.Equal([(0, "first"), (1, "second")], statuses);
    }

    [Fact]
    public void The_login_request_carries_a_purchase_callback_that_parses_purchases()
    {
        ZephChargeData? bought = null;
        _run.Api.Login(null, (_, _, data) => bought = data);
        var purchases = LastCallback(1);
        FromJavaThread(() => purchases.Invoke("onFinish", 1, "success", """{"orderSn":"o1","consume_ext":"x","productId":"p","productType":1,"expires":0,"is_effect":true}"""));
        _run.Sdk.Step();
        Assert.Equal(("o1", "p", true), (bought?.OrderSn, bought?.ProductId, bought?.IsEffect));
    }

    /// <summary>
    /// Null data from Java arrives as an empty string, and the code 0 is not passed on. After
    /// registering null, the answer to the newest callback object is dropped.
    /// </summary>
    [Fact]
    public void The_active_listener_gets_the_message_and_the_text_without_the_code()
    {
        var got = new List<(string?, string)>();
        _run.Api.ActiveSetCallback((msg, data) => got.Add((msg, data)));
        LastCallback().Invoke("onFinish", 0, "login", null);
        _run.Api.ActiveSetCallback(null);
        LastCallback().Invoke("onFinish", 1, "dropped", "x");
        Assert.Equal([("login", "")], got);
    }

    [Fact]
    public void A_time_that_is_not_a_number_never_reaches_the_callback_and_is_reported_by_the_drain()
    {
        var times = new List<long>();
        _run.Api.GetTime1((_, _, time) => times.Add(time));
        var callback = LastCallback();
        // Both answers are queued before the drain. "12x" raises a FormatException there, which is
        // logged instead of thrown out of Step, and the good answer before it still arrives.
        FromJavaThread(() =>
        {
            callback.Invoke("onFinish", 1, "success", "1700000000123");
            callback.Invoke("onFinish", 1, "success", "12x");
        });
        _run.Sdk.Step();
        Assert.Equal([1700000000123L], times);
        Assert.Contains(_run.Sdk.Log, e => e.Level == LogLevel.Exception && e.Text.StartsWith("FormatException", StringComparison.Ordinal));
    }
}
