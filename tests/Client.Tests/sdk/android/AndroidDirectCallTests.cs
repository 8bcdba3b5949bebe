/*
 * Covers the API calls that go to Java directly on the calling thread instead of through the
 * main-thread queue. Such a call first asks the native library to attach its thread, and
 * ScriptedVorel supplies the answer the test chose. The tests check what happens when attaching is
 * refused, when the thread must be detached afterwards, and when Java answers badly or throws.
 * Creating an AndroidFixture resets the static attach and detach counters, so it comes first in a
 * test.
 */
using Gildmere.Client.Sdk;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Tests.Sdk.Android;

public sealed class AndroidDirectCallTests
{
    /// <summary>
    /// 0 refuses the attach, 2 attaches and obliges the caller to detach, and 1 and -1 attach
    /// without a detach. The -1 shows that any non-zero answer must not be taken for a refusal.
    /// </summary>
    public static TheoryData<int> AttachAnswers => new() { 0, 1, 2, -1 };

    [Theory]
    [MemberData(nameof(AttachAnswers))]
    public void The_queries_call_Java_on_the_calling_thread_unless_it_cannot_be_attached(int attach)
    {
        using var run = new AndroidFixture(attach);
        run.Plugin.Answers["getPlatform"] = "android";
        run.Plugin.Answers["getPrivacyURL"] = "https://p";
        run.Plugin.Answers["getUserURL"] = "https://u";
        run.Plugin.Answers["localGetString"] = "v";
        run.Plugin.Answers["getLinkedList"] = """["fb"]""";
        run.Plugin.Answers["getUser"] = """{"uid":"u1","displayName":"D","photoUrl":"p"}""";
        var worker = 0;
        object?[] results = [];
        SdkHost.OnWorker(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            results = [run.Api.GetPlatform(), run.Api.GetPrivacyURL(), run.Api.GetUserURL(), run.Api.LocalGetString("k"),
                string.Join("|", run.Api.GetLinkedList()!), run.Api.GetUser().Uid];
        });
        // One attempt per query, even after a refusal: the outcome is not remembered between
        // calls.
        Assert.Equal(6, ScriptedVorel.Attaches);
        if (attach == 0)
        {
            // Without a thread the texts are empty, the linked list is empty but not null, and the
            // user record has an empty Uid.
            Assert.Equal(["", "", "", "", "", ""], results);
            Assert.Empty(run.Plugin.Calls);
        }
        else
        {
            Assert.Equal(["android", "https://p", "https://u", "v", "fb", "u1"], results);
            Assert.Equal(["getPlatform", "getPrivacyURL", "getUserURL", "localGetString", "getLinkedList", "getUser"], run.Plugin.Calls.Select(c => c.Method));
            Assert.All(run.Plugin.Calls, c => Assert.Equal(worker, c.ThreadId));
        }
        // Answer 2 needs one detach for each of the six queries.
        Assert.Equal(attach == 2 ? 6 : 0, ScriptedVorel.Detaches);
    }

    /// <summary>
    /// Unlike the queries, these two calls are not given up when attaching fails; they are queued
    /// and run at the next Step.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttachAnswers))]
    public void PushEvent_and_LocalSetString_fall_back_to_the_main_thread_with_the_same_arguments(int attach)
    {
        using var run = new AndroidFixture(attach);
        var data = new Dictionary<string, string> { ["msg"] = "boom" };
        var worker = 0;
        SdkHost.OnWorker(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            run.Api.PushEvent("Dov_Err", data);
            // Clearing the map after the call shows that its JSON was already written: with attach
            // 0 the Java call happens only later, and must still carry "boom".
            data.Clear();
            run.Api.LocalSetString("k", "v");
        });
        Assert.Equal(attach == 2 ? 2 : 0, ScriptedVorel.Detaches);
        if (attach == 0)
        {
            Assert.Empty(run.Plugin.Calls);
            run.Sdk.Step();
        }
        var calls = run.Plugin.Calls;
        Assert.Equal(["\"Dov_Err\", \"{\"msg\":\"boom\"}\"", "\"k\", \"v\""], calls.Select(c => c.Shape));
        Assert.All(calls, c => Assert.Equal(attach == 0 ? run.MainThreadId : worker, c.ThreadId));
    }

    /// <summary>
    /// A null or empty name returns before the thread is attached, so the attach counter stays at 0
    /// too.
    /// </summary>
    [Fact]
    public void PushEvent_without_a_name_does_nothing_at_all()
    {
        using var run = new AndroidFixture(2);
        run.Api.PushEvent("", new Dictionary<string, string> { ["a"] = "b" });
        run.Api.PushEvent(null, null);
        run.Sdk.Step();
        Assert.Equal(0, ScriptedVorel.Attaches);
        Assert.Empty(run.Plugin.Calls);
    }

    [Fact]
    public void GetUser_without_an_attached_thread_is_a_record_of_empty_texts()
    {
        using var run = new AndroidFixture(0);
        ZephGetUserData user = null!;
        SdkHost.OnWorker(() => user = run.Api.GetUser());
        Assert.Equal(["", "", "", "", ""], new[] { user.Uid, user.DisplayName, user.PhotoUrl, user.Country, user.Region });
    }

    /// <summary>
    /// No answer, an empty text and an empty array all give an empty list. A null element is kept
    /// in its place.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("""["a","b"]""", "a|b")]
    [InlineData("""["a",null]""", "a|<null>")]
    [InlineData("[]", "")]
    public void GetLinkedList_reads_a_JSON_array_of_strings(string? answer, string expected)
    {
        using var run = new AndroidFixture();
        run.Plugin.Answers["getLinkedList"] = answer;
        var list = run.Api.GetLinkedList();
        Assert.NotNull(list);
        Assert.Equal(expected, string.Join("|", list.Select(e => e ?? "<null>")));
        // This log line marks a failed parse, which an empty answer is not.
        Assert.DoesNotContain(run.Sdk.LogTexts, t => t.StartsWith("getLinkedList", StringComparison.Ordinal));
    }

    /// <summary>
    /// One element of the wrong type spoils the whole list: ["a",true] gives null, not a list with
    /// "a". Null therefore means unreadable and an empty list means no entries.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[\"a\",true]")]
    [InlineData("not json")]
    public void GetLinkedList_of_anything_else_is_no_list_and_a_log_line(string answer)
    {
        using var run = new AndroidFixture();
        run.Plugin.Answers["getLinkedList"] = answer;
        Assert.Null(run.Api.GetLinkedList());
        var line = Assert.Single(run.Sdk.Log, e => e.Text.StartsWith("getLinkedList exception - ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.True(line.Text.Length > "getLinkedList exception - ".Length);
    }

    [Fact]
    public void A_Java_failure_of_a_direct_call_reaches_the_caller_and_the_thread_is_released()
    {
        using var run = new AndroidFixture(2);
        run.Plugin.Failure = new InvalidOperationException("no platform");
        // OnWorker wraps what the worker threw in an AggregateException, so the Java error is the
        // inner one.
        var error = Assert.Throws<AggregateException>(() => SdkHost.OnWorker(() => run.Api.GetPlatform()));
        Assert.IsType<JavaException>(error.InnerException);
        // With answer 2 the detach must also happen when the Java call throws.
        Assert.Equal(1, ScriptedVorel.Detaches);
    }
}
