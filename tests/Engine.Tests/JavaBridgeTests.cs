/*
 * Checks calls in both directions between C# and the Java machine that the headless host provides.
 * The constructor registers a plain C# static class under a Java class name, so JavaClass calls
 * made by that name land in its methods, which log to a shared static list. For the way back, a
 * proxy is passed as an argument or invoked directly, and it gathers its answers in a list of its
 * own. Tests compare whole lists, so a call that should be refused must leave no entry behind.
 */
using Gildmere.Engine.Android;
using Gildmere.Engine.Hosting;

namespace Gildmere.Engine.Tests;

public sealed class JavaBridgeTests : IDisposable
{
    private const string ClassName = "com.example.Sample";
    private readonly HeadlessHost _host = new(new EngineOptions { WriteLogFile = false });

    public JavaBridgeTests()
    {
        // The list is static and outlives the test instance, so entries from an earlier test would
        // break the whole-list comparisons.
        SampleJavaClass.Calls.Clear();
        _host.Context.Java.RegisterClass(ClassName, typeof(SampleJavaClass));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Static_calls_find_methods_by_name_arguments_and_result()
    {
        var handle = new JavaClass(ClassName);
        handle.CallStatic("record", "text", 7);
        handle.CallStatic("record", null, -1);
        Assert.Equal("echo:abc", handle.CallStaticText("echo", "abc"));
        Assert.Null(handle.CallStaticText("echo", "null"));
        handle.CallStatic("noArgs");
        Assert.Equal(["record(text,7)", "record(null,-1)", "echo(abc)", "echo(null)", "noArgs()"], SampleJavaClass.Calls);
    }

    [Fact]
    public void A_proxy_travels_as_itself_and_Java_calls_it_by_name()
    {
        var proxy = new SampleProxy();
        new JavaClass(ClassName).CallStatic("answer", proxy);
        Assert.Equal([(1, "done", null)], proxy.Answers);
        // The cast makes null the one argument of the call; a bare null would stand for the
        // argument array itself.
        new JavaClass(ClassName).CallStatic("answer", (object?)null);
        Assert.Equal("answer(no proxy)", SampleJavaClass.Calls[^1]);
    }

    /// <summary>
    /// Each value becomes a test case of its own. The parameter is typed object, so the string
    /// array too arrives as a single argument instead of being spread out.
    /// </summary>
    public static TheoryData<object> RefusedValues => new() { true, 5L, 1.5f, 2.0, new DateTime(2020, 1, 1), new[] { "a" } };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void Values_Java_cannot_take_are_refused_before_the_call(object value)
    {
        // The sample class has no method "any", yet the error is an ArgumentException and not a
        // JavaException, so the value is checked before the method is looked up.
        var error = Assert.Throws<ArgumentException>(() => new JavaClass(ClassName).CallStatic("any", value));
        Assert.Contains("Argument 0", error.Message, StringComparison.Ordinal);
        Assert.Empty(SampleJavaClass.Calls);
    }

    /// <summary>
    /// The cases in turn: too few arguments, arguments in the wrong order, a text result asked of a
    /// void method, no result asked of a method that returns text, and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("record", false, new object[] { "text" })]
    [InlineData("record", false, new object[] { 7, "text" })]
    [InlineData("record", true, new object[] { "text", 7 })]
    [InlineData("echo", false, new object[] { "abc" })]
    [InlineData("missing", false, new object[] { })]
    public void A_call_whose_name_arguments_or_result_match_no_method_raises(string method, bool text, object[] args)
    {
        var handle = new JavaClass(ClassName);
        var error = Assert.Throws<JavaException>(() =>
        {
            if (text)
            {
                handle.CallStaticText(method, args);
            }
            else
            {
                handle.CallStatic(method, args);
            }
        });
        Assert.Contains("NoSuchMethodError", error.Message, StringComparison.Ordinal);
        Assert.Contains(method, error.Message, StringComparison.Ordinal);
        Assert.Empty(SampleJavaClass.Calls);
    }

    [Fact]
    public void An_unknown_class_raises_at_the_call_and_a_Java_exception_surfaces()
    {
        Assert.Contains("ClassNotFoundException", Assert.Throws<JavaException>(() => new JavaClass("com.example.None").CallStatic("x")).Message, StringComparison.Ordinal);
        var thrown = Assert.Throws<JavaException>(() => new JavaClass(ClassName).CallStatic("fail"));
        // What the called method threw is kept as the inner exception of the JavaException.
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
    }

    [Fact]
    public void Only_attached_threads_may_call_Java()
    {
        var vm = _host.Context.Java;
        Assert.True(vm.IsAttached);
        // Attach returns true only when it changes something; this thread is attached already.
        Assert.False(vm.Attach());
        var results = new List<string>();
        var worker = new Thread(() =>
        {
            results.Add(Outcome(() => new JavaClass(ClassName).CallStatic("noArgs")));
            results.Add(vm.Attach() ? "attached" : "was attached");
            results.Add(vm.Attach() ? "attached" : "was attached");
            results.Add(Outcome(() => new JavaClass(ClassName).CallStatic("noArgs")));
            // One Detach undoes both Attach calls above, so attaching is not counted.
            vm.Detach();
            results.Add(Outcome(() => new JavaClass(ClassName).CallStatic("noArgs")));
            results.Add(Outcome(() => new SampleProxy().Invoke("onFinish", 1, "m", null)));
        });
        worker.Start();
        // The list has no lock, so it is read only after the worker has ended.
        worker.Join();
        Assert.Equal(["refused", "attached", "was attached", "ok", "refused", "refused"], results);
        // This thread was attached without an Attach call of its own succeeding, and detaching it
        // raises.
        Assert.Throws<JavaException>(vm.Detach);
    }

    [Fact]
    public void A_Java_thread_is_attached_while_it_runs()
    {
        var vm = _host.Context.Java;
        var proxy = new SampleProxy();
        var inside = false;
        vm.StartThread("java-worker", () =>
        {
            inside = vm.IsAttached;
            proxy.Invoke("onFinish", 0, "late", "data");
        }).Join();
        Assert.True(inside);
        Assert.Equal([(0, "late", "data")], proxy.Answers);
    }

    [Fact]
    public void A_proxy_refuses_unknown_methods_and_bad_values_and_passes_its_own_failure_on()
    {
        var proxy = new SampleProxy();
        Assert.Throws<JavaException>(() => proxy.Invoke("onStart"));
        Assert.Throws<JavaException>(() => proxy.Invoke("onFinish", "1", "m", "d"));
        Assert.Throws<ArgumentException>(() => proxy.Invoke("onFinish", true, "m", "d"));
        // The proxy's own exception comes out unwrapped, unlike one thrown behind CallStatic.
        Assert.Throws<FormatException>(() => proxy.Invoke("broken"));
        Assert.Empty(proxy.Answers);
    }

    /// <summary>
    /// Turns only a JavaException into "refused"; any other exception would escape and, on the
    /// worker thread, end the test process.
    /// </summary>
    private static string Outcome(Action call)
    {
        try
        {
            call();
            return "ok";
        }
        catch (JavaException)
        {
            return "refused";
        }
    }

    /// <summary>
    /// The method names are matched against the strings the tests pass, so renaming one breaks its
    /// calls.
    /// </summary>
    public static class SampleJavaClass
    {
        public static List<string> Calls { get; } = [];

        public static void record(string? text, int number) => Calls.Add($"record({text ?? "null"},{number})");

        public static string? echo(string text)
        {
            Calls.Add($"echo({text})");
            return text == "null" ? null : "echo:" + text;
        }

        public static void noArgs() => Calls.Add("noArgs()");

        public static void answer(JavaProxy? callback)
        {
            if (callback == null)
            {
                Calls.Add("answer(no proxy)");
                return;
            }
            callback.Invoke("onFinish", 1, "done", null);
        }

        public static void fail() => throw new InvalidOperationException("boom");
    }

    private sealed class SampleProxy() : JavaProxy("com.example.Callback")
    {
        public List<(int, string?, string?)> Answers { get; } = [];

        public void onFinish(int ret, string? msg, string? data) => Answers.Add((ret, msg, data));

        public void broken() => throw new FormatException("bad");
    }
}
