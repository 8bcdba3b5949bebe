/*
 * Tests the development server's web configuration answer over HTTP, along with its failure and
 * delay switches, the loading of its settings and its handling of ports. Tests of the answer call
 * Start, which puts the server on a free port with this instance's data folder and keeps it in a
 * field for DisposeAsync to stop. The port tests start servers directly and dispose of those
 * themselves. xUnit creates an instance per test, so the folder and the server are not shared,
 * while the HTTP client is.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Gildmere.DevServer.Tests;

public sealed class WebConfigEndpointTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by all the tests of the class, so nothing that belongs to one test, such as a default
    /// header or a base address, may be set on it.
    /// </summary>
    private static readonly HttpClient s_client = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "gildmere-devserver-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Start is called; tests that only load settings, or start servers themselves,
    /// leave it so.
    /// </summary>
    private DevServerApp? _server;

    /// <summary>
    /// Nothing is started here because each test needs its own settings, which it passes to Start.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
        // A test that only reads settings may leave no folder, and Directory.Delete throws on a
        // missing one. The server has been stopped by now, so it no longer uses the folder.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Answers_the_configuration_with_this_servers_cdn_root()
    {
        var server = await Start(new DevServerSettings());
        using var reply = await s_client.GetAsync(new Uri(server.BaseAddress, "/api/hotaddress/get/?route=google&version=1.0.0"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        var root = json.RootElement;
        // Compares names as a sequence, so a renamed, extra or reordered property fails.
        Assert.Equal(["version", "sourceUrl", "serverUrl", "sdkVersion"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1.0.0", root.GetProperty("version").GetString());
        // No source URL is set, so the server builds one from the port it really got, known only
        // after the start.
        Assert.Equal($"http://localhost:{server.Port}/Android/1.0.0/0", root.GetProperty("sourceUrl").GetString());
        Assert.Equal("localhost:8800", root.GetProperty("serverUrl").GetString());
        Assert.Equal("1.0.1", root.GetProperty("sdkVersion").GetString());
    }

    [Fact]
    public async Task Another_version_gets_the_servers_own_and_a_set_source_url_is_kept()
    {
        var settings = new DevServerSettings();
        settings.WebConfig.Version = "2.3.4";
        settings.WebConfig.SourceUrl = "http://cdn.test/Android/2.3.4/57";
        var server = await Start(settings);
        // The request still asks for 1.0.0, so a server that merely echoed the query would fail
        // the version check.
        using var json = JsonDocument.Parse(await s_client.GetStringAsync(new Uri(server.BaseAddress, "/api/hotaddress/get/?route=google&version=1.0.0")));
        Assert.Equal("2.3.4", json.RootElement.GetProperty("version").GetString());
        Assert.Equal("http://cdn.test/Android/2.3.4/57", json.RootElement.GetProperty("sourceUrl").GetString());
    }

    /// <summary>
    /// The cases are a route that is absent, empty, unknown, and right except for its case; the
    /// last pins the comparison as case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("/api/hotaddress/get/?version=1.0.0")]
    [InlineData("/api/hotaddress/get/?route=&version=1.0.0")]
    [InlineData("/api/hotaddress/get/?route=apple&version=1.0.0")]
    [InlineData("/api/hotaddress/get/?route=GOOGLE&version=1.0.0")]
    public async Task A_missing_or_unknown_route_is_not_found(string path)
    {
        var server = await Start(new DevServerSettings());
        using var reply = await s_client.GetAsync(new Uri(server.BaseAddress, path));
        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Fact]
    public async Task Fail_first_answers_500_to_that_many_requests_then_serves()
    {
        var server = await Start(new DevServerSettings { FailFirst = 2 });
        var url = new Uri(server.BaseAddress, "/api/hotaddress/get/?route=google&version=1.0.0");
        var codes = new List<HttpStatusCode>();
        // Each request is awaited before the next, so the codes stand in the order served: with
        // FailFirst at 2, requests one and two get 500, three and four get 200.
        for (var i = 0; i < 4; i++)
        {
            using var reply = await s_client.GetAsync(url);
            codes.Add(reply.StatusCode);
        }
        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK, HttpStatusCode.OK], codes);
    }

    [Fact]
    public async Task Delay_ms_holds_every_answer_back()
    {
        var server = await Start(new DevServerSettings { DelayMs = 300 });
        // Started after the server is up, so that its start-up time cannot make up for a missing
        // delay.
        var watch = Stopwatch.StartNew();
        using var reply = await s_client.GetAsync(new Uri(server.BaseAddress, "/api/hotaddress/get/?route=google&version=1.0.0"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Ten milliseconds below the configured 300, as timers and the stopwatch need not agree
        // exactly. There is no upper bound, so a slow machine does not fail.
        Assert.True(watch.ElapsedMilliseconds >= 290, $"answered after {watch.ElapsedMilliseconds} ms");
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("not json")]
    public async Task A_raw_reply_is_answered_verbatim(string raw)
    {
        var settings = new DevServerSettings();
        // An empty string counts as a reply too and must come back as an empty body with 200. Only
        // null, the value when nothing is configured, leaves the normal answer in place.
        settings.WebConfig.RawReply = raw;
        var server = await Start(settings);
        using var reply = await s_client.GetAsync(new Uri(server.BaseAddress, "/api/hotaddress/get/?route=google&version=1.0.0"));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(raw, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_settings_file_carries_the_web_configuration_section()
    {
        Directory.CreateDirectory(_dataDir);
        var file = Path.Combine(_dataDir, "devserver.json");
        await File.WriteAllTextAsync(file, """
            { "port": 0, "webConfig": { "routes": ["google", "amazon"], "version": "9.9.9", "serverUrl": "game.test:9000", "sdkVersion": "3.0" } }
            """);
        var settings = DevServerSettings.Load(file);
        // Exactly two entries: the file's list replaces the default one, which already contains
        // google, instead of being added to it.
        Assert.Equal(["google", "amazon"], settings.WebConfig.Routes);
        Assert.Equal("9.9.9", settings.WebConfig.Version);
        Assert.Equal("game.test:9000", settings.WebConfig.ServerUrl);
        Assert.Equal("3.0", settings.WebConfig.SdkVersion);
        // The file leaves out these last two. An absent source URL loads as empty, an absent raw
        // reply as null, and the difference matters because an empty raw reply would be sent as it
        // is.
        Assert.Equal(string.Empty, settings.WebConfig.SourceUrl);
        Assert.Null(settings.WebConfig.RawReply);
    }

    [Fact]
    public void The_shipped_settings_file_serves_the_client_defaults()
    {
        var settings = DevServerSettings.Load(Path.Combine(AppContext.BaseDirectory, "devserver.json"));
        Assert.Equal(7878, settings.Port);
        Assert.Equal(["google"], settings.WebConfig.Routes);
        Assert.Equal("1.0.0", settings.WebConfig.Version);
    }

    [Fact]
    public async Task A_port_in_use_is_reported_by_number()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        // The listener was given port 0, so its real number can be read only after Start. It holds
        // the port until the test ends, which makes the clash certain.
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var error = await Assert.ThrowsAsync<IOException>(() => DevServerApp.StartAsync(new DevServerSettings { Port = port, DataDir = _dataDir }));
        Assert.Contains($"Port {port}", error.Message, StringComparison.Ordinal);
        Assert.Contains("already in use", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_blocking_start_serves_at_once_and_its_dispose_frees_the_port()
    {
        // Declared outside the block because the number is needed again after the first server is
        // gone.
        int port;
        using (var server = DevServerApp.Start(new DevServerSettings { Port = 0, DataDir = _dataDir }))
        {
            port = server.Port;
            Assert.Equal("ok", await s_client.GetStringAsync(new Uri(server.BaseAddress, "/health")));
            // While the first server lives, the same port must be refused. That makes the
            // successful start after the block real proof that Dispose released it.
            Assert.Throws<IOException>(() => DevServerApp.Start(new DevServerSettings { Port = port, DataDir = _dataDir }));
        }
        using var again = DevServerApp.Start(new DevServerSettings { Port = port, DataDir = _dataDir });
        Assert.Equal(port, again.Port);
    }

    /// <summary>
    /// Overwrites the port and data folder in the caller's settings object, so values set there for
    /// these two are lost. Call it once per test at most: the field holds a single server, and
    /// DisposeAsync stops only that one.
    /// </summary>
    private async Task<DevServerApp> Start(DevServerSettings settings)
    {
        settings.Port = 0;
        settings.DataDir = _dataDir;
        _server = await DevServerApp.StartAsync(settings);
        return _server;
    }
}
