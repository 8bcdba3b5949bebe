using System.Reflection;
using App;
using Gildmere.DevServer;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Tests.Config;

/// <summary>
/// Error entries forwarded to the SDK once a fetch has completed. The build's SDK backend answers analytics
/// events locally, so the tests read the event payload that each forwarded entry leaves behind.
/// </summary>
public sealed class ErrorForwardingTests : IAsyncLifetime
{
    private DevServerApp? _server;

    public async Task InitializeAsync()
    {
        var settings = new DevServerSettings { Port = 0, DataDir = Path.Combine(Path.GetTempPath(), "gildmere-devserver-tests") };
        settings.WebConfig.SourceUrl = "http://cdn.test/Android/1.0.0/3";
        settings.WebConfig.SdkVersion = "2.0.5";
        _server = await DevServerApp.StartAsync(settings);
    }

    public async Task DisposeAsync() => await _server!.DisposeAsync();

    [Fact]
    public void Lines_of_the_fetch_itself_are_not_forwarded_and_later_errors_are()
    {
        using var bed = FetchedBed(""","cdnUrl":"http://cdn.test/override/7" """);
        Assert.Contains("作弊CDN地址：http://cdn.test/override/7", bed.Lines);
        Assert.Empty(WebServerConfig.LogEventData);

        var payloads = Record(bed, () =>
        {
            Log.Info("info");
            Log.Warning("warning");
            Log.Error("first");
            Log.Error("second");
        });

        Assert.Equal(["first", "second"], payloads.Select(p => Assert.Single(p).Key));
        Assert.All(payloads, p => Assert.Contains(nameof(Lines_of_the_fetch_itself_are_not_forwarded_and_later_errors_are), p.Single().Value, StringComparison.Ordinal));
    }

    [Fact]
    public void Exceptions_and_empty_traces_are_forwarded_with_their_pair()
    {
        using var bed = FetchedBed();
        InvalidOperationException thrown;
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        var payloads = Record(bed, () =>
        {
            Log.Exception(thrown);
            bed.Host.Context.Log.Write(LogLevel.Error, "no trace", string.Empty);
        });

        Assert.Equal(2, payloads.Count);
        Assert.Equal(new KeyValuePair<string, string>("InvalidOperationException: boom", thrown.StackTrace!), Assert.Single(payloads[0]));
        Assert.Equal(new KeyValuePair<string, string>("no trace", string.Empty), Assert.Single(payloads[1]));
    }

    [Fact]
    public void Entries_logged_on_another_thread_are_not_forwarded()
    {
        using var bed = FetchedBed();
        Log.Error("main");

        var worker = new Thread(() => Log.Error("worker"));
        worker.Start();
        worker.Join();

        Assert.Contains("worker", bed.Lines);
        Assert.Equal("main", Assert.Single(WebServerConfig.LogEventData).Key);
    }

    [Fact]
    public void A_second_fetch_initialises_again_and_keeps_one_handler()
    {
        using var bed = FetchedBed();
        bed.AwaitSdkAnswer();
        Assert.Equal("2.0.5", WebServerConfig.ZephInitData?.Appv);
        _server!.Settings.WebConfig.SdkVersion = "2.0.6";

        bed.Host.Run(WebServerConfig.Get);

        bed.Host.StepUntil(() => WebServerConfig.ZephInitData?.Appv == "2.0.6", TimeSpan.FromSeconds(10));
        Assert.Equal(1, InstalledHandlers(bed, "HandleLog"));
        var payloads = Record(bed, () => Log.Error("once"));
        Assert.Equal("once", Assert.Single(Assert.Single(payloads)).Key);
    }

    [Fact]
    public void Before_any_fetch_nothing_is_installed_or_stored()
    {
        using var bed = new ConfigBed();
        Log.Error("early");
        Assert.Empty(WebServerConfig.LogEventData);
        Assert.Null(WebServerConfig.ZephInitData);
        Assert.Equal(0, InstalledHandlers(bed, "HandleLog"));
    }

    private ConfigBed FetchedBed(string overrideExtra = "")
    {
        var bed = new ConfigBed();
        bed.PointAt(_server!.Port, overrideExtra);
        bed.AnswerRetries();
        bed.Fetch();
        return bed;
    }

    // Copies the payload after every entry that reaches the log (the test's handler runs after the forwarding one).
    private static List<Dictionary<string, string>> Record(ConfigBed bed, Action logging)
    {
        var payloads = new List<Dictionary<string, string>>();
        var before = new Dictionary<string, string>(WebServerConfig.LogEventData);
        void Copy(string text, string trace, LogLevel level)
        {
            var now = new Dictionary<string, string>(WebServerConfig.LogEventData);
            if (!now.SequenceEqual(before))
            {
                payloads.Add(now);
            }
            before = now;
        }
        bed.Host.Context.Log.MessageLogged += Copy;
        logging();
        bed.Host.Context.Log.MessageLogged -= Copy;
        return payloads;
    }

    private static int InstalledHandlers(ConfigBed bed, string method)
    {
        var field = typeof(LogService).GetField(nameof(LogService.MessageLogged), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var handlers = (Delegate?)field.GetValue(bed.Host.Context.Log);
        return handlers?.GetInvocationList().Count(d => d.Method.Name == method) ?? 0;
    }
}
