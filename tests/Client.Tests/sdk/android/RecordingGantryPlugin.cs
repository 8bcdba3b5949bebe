using System.Collections.Concurrent;
using Gildmere.Engine.Android;
using Gildmere.Engine.Hosting;
using Gildmere.Sdk.Platform;

namespace Gildmere.Client.Tests.Sdk.Android;

/// <summary>
/// Stands in for the SDK's Java plugin class: records every static call with its Java values and thread, and
/// answers the queries from a table. Each call must also fit a method of the device's real plugin class.
/// </summary>
internal sealed class RecordingGantryPlugin : IJavaClass
{
    private static readonly ReflectedJavaClass s_real = new(GantryPlugin.ClassName, typeof(GantryPlugin));
    private readonly ConcurrentQueue<Call> _calls = new();

    public string Name => GantryPlugin.ClassName;

    public ConcurrentDictionary<string, string?> Answers { get; } = new(StringComparer.Ordinal);

    /// <summary>Raised by the next call, as a Java exception would be.</summary>
    public Exception? Failure { get; set; }

    public IReadOnlyList<Call> Calls => [.. _calls];

    public Call Single() => Assert.Single(Calls);

    public void Clear() => _calls.Clear();

    public string? InvokeStatic(string method, IReadOnlyList<object?> args, bool returnsText)
    {
        if (s_real.Find(method, args, returnsText) == null)
        {
            throw new JavaException($"java.lang.NoSuchMethodError: {method} with these arguments is not a method of the plugin class");
        }
        _calls.Enqueue(new Call(method, [.. args], returnsText, Environment.CurrentManagedThreadId));
        if (Failure is { } failure)
        {
            Failure = null;
            throw new JavaException("java.lang.RuntimeException: " + failure.Message, failure);
        }
        return returnsText ? Answers.GetValueOrDefault(method) : null;
    }

    public static RecordingGantryPlugin Register(HeadlessHost host)
    {
        var plugin = new RecordingGantryPlugin();
        host.Context.Java.RegisterClass(plugin);
        return plugin;
    }

    internal sealed record Call(string Method, object?[] Args, bool ReturnsText, int ThreadId)
    {
        /// <summary>The arguments as text: strings quoted, ints bare, callback objects as cb&lt;data type&gt; or cb.</summary>
        public string Shape => string.Join(", ", Args.Select(Describe));

        public JavaProxy Callback(int index) => Assert.IsAssignableFrom<JavaProxy>(Args[index]);

        private static string Describe(object? value) => value switch
        {
            null => "null",
            string text => "\"" + text + "\"",
            int number => number.ToString(System.Globalization.CultureInfo.InvariantCulture),
            JavaProxy proxy => proxy.GetType().IsGenericType ? $"cb<{TypeName(proxy.GetType().GetGenericArguments()[0])}>" : "cb",
            _ => value.GetType().Name,
        };

        private static string TypeName(Type type) => type.IsGenericType
            ? type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(",", type.GetGenericArguments().Select(TypeName)) + ">"
            : type.Name;
    }
}
