using Gildmere.Engine.Hosting;
using Gildmere.Engine.Net;

namespace Gildmere.Engine.Content.Tests;

/// <summary>A server that stalls at any point fails the operation within the settings' limits, instead of holding it for ever.</summary>
public sealed class StallTests : IAsyncLifetime
{
    private readonly TestContent _content = new();
    private TestCdn _cdn = null!;

    public async Task InitializeAsync()
    {
        _content.Publish("code", 1, ("Game.dll", 50_000));
        _content.Settings.HeaderTimeoutSeconds = 0.3;
        _content.Settings.SlowBodySeconds = 0.3;
        _cdn = await TestCdn.StartAsync(_content.ServedFolder);
        TestCdnRoot.Path = _cdn.BaseAddress + TestContent.RootPath;
    }

    public async Task DisposeAsync()
    {
        await _cdn.DisposeAsync();
        _content.Dispose();
    }

    [Theory]
    [InlineData(".hash", Stall.NoHeaders, "did not answer", "no answer headers within 0.3 s")]
    [InlineData(".hash", Stall.HeadersOnly, "stopped sending", "the body came at 0 bytes/s over 0.3 s, below the floor of 1024 bytes/s")]
    [InlineData(".hash", Stall.Trickle, "stopped sending", "below the floor of 1024 bytes/s")]
    [InlineData(".bundle", Stall.NoHeaders, "did not answer for bundle", "no answer headers within 0.3 s")]
    [InlineData(".bundle", Stall.HeadersOnly, "stopped sending bundle", "the body came at 0 bytes/s over 0.3 s, below the floor of 1024 bytes/s")]
    [InlineData(".bundle", Stall.Trickle, "stopped sending bundle", "below the floor of 1024 bytes/s")]
    public void A_stalled_request_fails_its_operation_with_the_cause(string pathEnd, Stall stall, string what, string cause)
    {
        List<string> keys = ["Game.dll"];
        if (pathEnd == ".bundle")
        {
            // The catalogs come in an earlier run with the usual limits: on a loaded machine the server can take
            // more than 0.3 s over a request that does not stall.
            var (header, slow) = (_content.Settings.HeaderTimeoutSeconds, _content.Settings.SlowBodySeconds);
            (_content.Settings.HeaderTimeoutSeconds, _content.Settings.SlowBodySeconds) = (TransferLimits.Default.HeaderTimeout.TotalSeconds, TransferLimits.Default.SlowWindow.TotalSeconds);
            using (var first = new HeadlessHost(_content.Options()))
            {
                (_, keys, _) = first.Run(Flows.PrepareAsync);
            }
            (_content.Settings.HeaderTimeoutSeconds, _content.Settings.SlowBodySeconds) = (header, slow);
        }
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            _cdn.StallOn = (pathEnd, stall);
            var failure = await Assert.ThrowsAsync<ContentException>(async () =>
            {
                if (pathEnd == ".hash")
                {
                    await ContentDelivery.CheckForCatalogUpdates();
                }
                else
                {
                    await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
                }
            });
            Assert.Contains(what, failure.Message);
            Assert.Contains(cause, failure.Message);
        }, TimeSpan.FromSeconds(10));
        var cache = Path.Combine(_content.PersistentData, "BundleCache");
        Assert.Empty(Directory.Exists(cache) ? Directory.GetFiles(cache, "*.bundle", SearchOption.AllDirectories) : []);
    }

    [Fact]
    public void The_hosts_handler_carries_every_request_of_the_system()
    {
        using var handler = new RecordingHandler();
        var options = _content.Options();
        options.HttpHandler = handler;
        using var host = new HeadlessHost(options);
        host.Run(async () =>
        {
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.CheckForCatalogUpdates());
            Assert.Contains("answered 503", failure.Message);
        });
        Assert.Equal([TestCdnRoot.Path + "/catalog_code.hash"], handler.Asked);
        Assert.Empty(_cdn.Requests);
    }

    [Fact]
    public void The_limits_are_read_from_the_settings_file_with_their_defaults()
    {
        var path = Path.Combine(_content.Folder, "settings.json");
        _content.Settings.Save(path);
        Assert.Equal(new TransferLimits(TimeSpan.FromSeconds(0.3), 1024, TimeSpan.FromSeconds(0.3)), ContentSettings.Load(path).Limits);
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"headerTimeoutSeconds\": 0.3,", string.Empty, StringComparison.Ordinal));
        Assert.Equal(TimeSpan.FromSeconds(15), ContentSettings.Load(path).Limits.HeaderTimeout);
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"slowBodySeconds\": 0.3", "\"slowBodySeconds\": 0", StringComparison.Ordinal));
        Assert.Contains("slowBodySeconds must be above 0", Assert.Throws<ContentException>(() => ContentSettings.Load(path)).Message);
    }

    private sealed class RecordingHandler : HttpMessageHandler
    {
        public List<string> Asked { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (Asked)
            {
                Asked.Add(request.RequestUri!.ToString());
            }
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable));
        }
    }
}
