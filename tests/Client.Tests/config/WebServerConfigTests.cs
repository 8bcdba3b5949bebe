using App;
using Gildmere.DevServer;
using Gildmere.Engine.Core;
using Gildmere.Engine.Net;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Tests.Config;

/// <summary>The web configuration fetched from the real dev server on loopback, reached through the override file.</summary>
public sealed class WebServerConfigTests
{
    private const string DefaultPath = "http://localhost:7878/Android/1.0.0/0";

    [Fact]
    public async Task A_good_reply_is_applied()
    {
        await using var server = await StartServer(web =>
        {
            web.ServerUrl = "game.test:9100";
            web.SdkVersion = "2.0.5";
        });
        using var bed = new ConfigBed();
        Assert.Equal(DefaultPath, WebServerConfig.Path);
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal($"http://localhost:{server.Port}/Android/1.0.0/0", WebServerConfig.Path);
        Assert.Equal("game.test", WebServerConfig.ServerIp);
        Assert.Equal(9100, WebServerConfig.ServerPort);
        Assert.Equal("2.0.5", WebServerConfig.SdkVersion);
        bed.AwaitSdkAnswer();
        Assert.Equal("2.0.5", WebServerConfig.ZephInitData?.Appv);
        Assert.Equal(["资源版本0"], bed.Lines.Skip(1));
        Assert.All(bed.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public async Task Three_failures_answered_yes_then_the_fourth_reply_is_applied()
    {
        await using var server = await StartServer(web => web.ServerUrl = "game.test:9100", failFirst: 3);
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries(true, true, true);

        bed.Fetch();

        var failures = bed.Lines.Where(l => l.StartsWith("请求异常：", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, failures.Count);
        Assert.All(failures, l => Assert.Contains("500", l, StringComparison.Ordinal));
        Assert.All(failures, l => Assert.Contains(nameof(RequestFailedException), l, StringComparison.Ordinal));
        Assert.Equal(3, bed.Questions);
        Assert.Equal("game.test", WebServerConfig.ServerIp);
        Assert.Equal("资源版本0", bed.Lines.Last());
    }

    [Fact]
    public async Task An_override_read_before_a_retry_redirects_it()
    {
        await using var server = await StartServer(web => web.ServerUrl = "game.test:9100");
        using var bed = new ConfigBed();
        bed.PointAt(ClosedPort());
        WebServerConfig.onFailed = async () =>
        {
            bed.PointAt(server.Port);
            await HackerConfig.TryGetHackerConfigure();
            return true;
        };

        bed.Fetch();

        var failure = Assert.Single(bed.Lines, l => l.StartsWith("请求异常：", StringComparison.Ordinal));
        Assert.Contains("Cannot connect to destination host", failure, StringComparison.Ordinal);
        Assert.Equal("game.test", WebServerConfig.ServerIp);
        Assert.Equal(9100, WebServerConfig.ServerPort);
    }

    [Fact]
    public async Task The_players_no_requests_quit_and_get_still_completes()
    {
        await using var server = await StartServer(failFirst: 1);
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries(false);

        bed.Fetch();

        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, bed.Questions);
        var lines = bed.Lines.Skip(1).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("请求异常：", lines[0], StringComparison.Ordinal);
        Assert.Equal("WebServer数据为空！", lines[1]);
        AssertDefaults();
        bed.AwaitSdkAnswer();
        Assert.Equal("1.0.1", WebServerConfig.ZephInitData?.Appv);
    }

    [Fact]
    public async Task An_http_error_status_is_a_failed_request()
    {
        await using var server = await StartServer(web => web.Routes = ["apple"]);
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries(false);

        bed.Fetch();

        Assert.Equal(1, bed.Questions);
        Assert.Contains(bed.Lines, l => l.StartsWith("请求异常：", StringComparison.Ordinal) && l.Contains("404", StringComparison.Ordinal));
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public async Task An_empty_body_keeps_the_defaults()
    {
        await using var server = await StartServer(web => web.RawReply = string.Empty);
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal(["WebServer数据为空！"], bed.Lines.Skip(1));
        Assert.False(Application.IsQuitRequested);
        AssertDefaults();
    }

    [Fact]
    public async Task A_version_mismatch_requests_quit_and_still_applies_the_rest()
    {
        await using var server = await StartServer(web =>
        {
            web.SourceUrl = "http://cdn.test/Android/1.0.0/57";
            web.ServerUrl = "game.test:9100";
            web.SdkVersion = "2.0.5";
        });
        using var bed = new ConfigBed(version: "0.9.0");
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal(["版本验证失败 ：1.0.0 0.9.0", "资源版本57"], bed.Lines.Skip(1));
        Assert.True(Application.IsQuitRequested);
        Assert.Equal("http://cdn.test/Android/1.0.0/57", WebServerConfig.Path);
        Assert.Equal(9100, WebServerConfig.ServerPort);
        Assert.Equal("2.0.5", WebServerConfig.SdkVersion);
    }

    [Fact]
    public async Task An_empty_json_object_reports_every_field_and_keeps_the_defaults()
    {
        await using var server = await StartServer(web => web.RawReply = "{}");
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal(
            ["版本验证失败 ： 1.0.0", "CDN地址获取失败,正在使用默认配置！", "服务器地址获取失败,正在使用默认配置！", "SdkVersion获取失败,正在使用默认配置！"],
            bed.Lines.Skip(1));
        Assert.True(Application.IsQuitRequested);
        AssertDefaults();
    }

    [Theory]
    [InlineData("http://cdn.test/Android/1.0.0/57", "资源版本57")]
    [InlineData("http://cdn.test/Android/1.0.0/", "资源版本")]
    public async Task The_resource_version_is_the_last_piece_of_the_source_url(string sourceUrl, string line)
    {
        await using var server = await StartServer(web => web.SourceUrl = sourceUrl);
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal([line], bed.Lines.Skip(1));
        Assert.Equal(sourceUrl, WebServerConfig.Path);
    }

    [Fact]
    public async Task A_server_url_without_a_colon_takes_the_host_and_stops_before_the_sdk_version()
    {
        await using var server = await StartServer(web =>
        {
            web.ServerUrl = "game.test";
            web.SdkVersion = "2.0.5";
        });
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal("game.test", WebServerConfig.ServerIp);
        Assert.Equal(8800, WebServerConfig.ServerPort);
        Assert.Equal("1.0.1", WebServerConfig.SdkVersion);
        var last = bed.Lines.Last();
        Assert.StartsWith("请求异常, Error: System.FormatException", last, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("game.test:9100:extra", 9100)]
    [InlineData("game.test: +9100 ", 9100)]
    public async Task A_server_url_takes_host_and_port_and_ignores_the_rest(string serverUrl, int port)
    {
        await using var server = await StartServer(web =>
        {
            web.ServerUrl = serverUrl;
            web.SdkVersion = "2.0.5";
        });
        using var bed = new ConfigBed();
        bed.PointAt(server.Port);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal("game.test", WebServerConfig.ServerIp);
        Assert.Equal(port, WebServerConfig.ServerPort);
        Assert.Equal("2.0.5", WebServerConfig.SdkVersion);
        Assert.DoesNotContain(bed.Lines, l => l.StartsWith("请求异常", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_reply_that_is_not_json_is_logged_and_the_override_cdn_still_wins()
    {
        await using var server = await StartServer(web => web.RawReply = "<html>");
        using var bed = new ConfigBed();
        bed.PointAt(server.Port, ""","cdnUrl":"http://cdn.test/override/7" """);
        bed.AnswerRetries();

        bed.Fetch();

        var lines = bed.Lines.Skip(1).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("请求异常, Error: System.Text.Json.JsonException", lines[0], StringComparison.Ordinal);
        Assert.Equal("作弊CDN地址：http://cdn.test/override/7", lines[1]);
        Assert.Equal("http://cdn.test/override/7", WebServerConfig.Path);
    }

    [Fact]
    public async Task The_override_cdn_url_replaces_the_source_url()
    {
        await using var server = await StartServer(web => web.SourceUrl = "http://cdn.test/Android/1.0.0/57");
        using var bed = new ConfigBed();
        bed.PointAt(server.Port, ""","cdnUrl":"http://cdn.test/override/7" """);
        bed.AnswerRetries();

        bed.Fetch();

        Assert.Equal(["资源版本57", "作弊CDN地址：http://cdn.test/override/7"], bed.Lines.Skip(1));
        Assert.Equal("http://cdn.test/override/7", WebServerConfig.Path);
    }

    [Fact]
    public async Task Without_a_retry_question_a_failed_request_fails_get_before_its_final_step()
    {
        await using var server = await StartServer(failFirst: 1);
        using var bed = new ConfigBed();
        bed.PointAt(server.Port, ""","cdnUrl":"http://cdn.test/override/7" """);

        var error = Assert.Throws<InvalidOperationException>(bed.Fetch);

        Assert.Contains("onFailed", error.Message, StringComparison.Ordinal);
        var lines = bed.Lines.Skip(1).ToList();
        Assert.Single(lines);
        Assert.StartsWith("请求异常：", lines[0], StringComparison.Ordinal);
        Assert.Equal(DefaultPath, WebServerConfig.Path);
        Assert.False(Application.IsQuitRequested);
        Assert.Null(WebServerConfig.ZephInitData);
        Log.Error("after the failed fetch");
        Assert.Empty(WebServerConfig.LogEventData);
    }

    private static int ClosedPort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void AssertDefaults()
    {
        Assert.Equal(DefaultPath, WebServerConfig.Path);
        Assert.Equal("localhost", WebServerConfig.ServerIp);
        Assert.Equal(8800, WebServerConfig.ServerPort);
        Assert.Equal("1.0.1", WebServerConfig.SdkVersion);
    }

    private static Task<DevServerApp> StartServer(Action<WebConfigSettings>? configure = null, int failFirst = 0)
    {
        var settings = new DevServerSettings
        {
            Port = 0,
            DataDir = Path.Combine(Path.GetTempPath(), "gildmere-devserver-tests"),
            FailFirst = failFirst,
        };
        configure?.Invoke(settings.WebConfig);
        return DevServerApp.StartAsync(settings);
    }
}
