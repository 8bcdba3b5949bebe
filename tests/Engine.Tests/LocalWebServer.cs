/*
 * Runs a real web server inside the test process for as long as xUnit keeps the fixture, with one
 * route that succeeds, one that fails and one that echoes a post.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gildmere.Engine.Tests;

/// <summary>A small web server on a free loopback port, shared by the request tests.</summary>
public sealed class LocalWebServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = string.Empty;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/hello", () => Results.Text("hello there", "text/plain; charset=utf-8"));
        app.MapGet("/fail", () => Results.Text("server broke", statusCode: 500));
        // Joins content type, X-Tag header and body with bars, such as "text/plain|blue|hi";
        // without the header the middle part is empty.
        app.MapPost("/echo", async (HttpContext context) =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            var tag = context.Request.Headers["X-Tag"].ToString();
            return Results.Text($"{context.Request.ContentType}|{tag}|{body}");
        });
        await app.StartAsync();
        _app = app;
        // Once started, the app's addresses name the port the system picked.
        BaseUrl = app.Urls.Single();
    }

    public async Task DisposeAsync()
    {
        // The field is set only after a successful start, so it is null when starting failed.
        if (_app != null)
        {
            await _app.DisposeAsync();
        }
    }
}
