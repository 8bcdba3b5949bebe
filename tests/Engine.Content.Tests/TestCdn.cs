using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gildmere.Engine.Content.Tests;

/// <summary>
/// A CDN on 127.0.0.1 that misbehaves on purpose: it can treat ranges in the ways real servers do, cut a
/// bundle's first transfer short, and stall. It records every request's path and Range header.
/// </summary>
public sealed class TestCdn : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, bool> _cut = new();

    private TestCdn(WebApplication app, string folder)
    {
        _app = app;
        Folder = folder;
    }

    public string Folder { get; }

    public RangeBehaviour Ranges { get; set; }

    /// <summary>When set, the first transfer of each bundle stops after this many bytes by resetting the connection.</summary>
    public long? CutAfter { get; set; }

    /// <summary>When set, the first transfer of each bundle sends this many bytes and then holds until the client gives up.</summary>
    public long? HoldAfter { get; set; }

    /// <summary>When set, every request whose path ends so stalls in this way.</summary>
    public (string PathEnd, Stall Kind)? StallOn { get; set; }

    public ConcurrentQueue<(string Path, string? Range)> Requests { get; } = new();

    public Uri BaseAddress { get; private set; } = null!;

    public static async Task<TestCdn> StartAsync(string folder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var cdn = new TestCdn(app, folder);
        app.Run(cdn.ServeAsync);
        await app.StartAsync();
        cdn.BaseAddress = new Uri(app.Urls.First() + "/");
        return cdn;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task ServeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value!.TrimStart('/');
        var range = context.Request.Headers.Range.ToString();
        Requests.Enqueue((path, range.Length == 0 ? null : range));
        var file = Path.Combine(Folder, path);
        if (!File.Exists(file))
        {
            context.Response.StatusCode = 404;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file);
        long start = 0;
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && Ranges != RangeBehaviour.Ignore)
        {
            if (Ranges == RangeBehaviour.NotSatisfiable)
            {
                context.Response.StatusCode = 416;
                return;
            }
            start = Ranges == RangeBehaviour.FromStart ? 0 : long.Parse(range[6..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
            context.Response.StatusCode = 206;
            context.Response.Headers.ContentRange = $"bytes {start}-{bytes.Length - 1}/{bytes.Length}";
        }
        if (StallOn is (var end, var kind) && path.EndsWith(end, StringComparison.Ordinal))
        {
            await StallAsync(context, kind, bytes.AsMemory((int)start));
            return;
        }
        context.Response.ContentLength = bytes.Length - start;
        var body = bytes.AsMemory((int)start);
        if (CutAfter is long cut && path.EndsWith(".bundle", StringComparison.Ordinal) && _cut.TryAdd(path, true) && cut < body.Length)
        {
            await context.Response.Body.WriteAsync(body[..(int)cut]);
            await context.Response.Body.FlushAsync();
            context.Abort();
            return;
        }
        if (HoldAfter is long hold && path.EndsWith(".bundle", StringComparison.Ordinal) && _cut.TryAdd(path, true) && hold < body.Length)
        {
            await context.Response.Body.WriteAsync(body[..(int)hold]);
            await context.Response.Body.FlushAsync();
            await StallAsync(context, Stall.HeadersOnly, body);
            return;
        }
        await context.Response.Body.WriteAsync(body);
    }

    // Holds the request until the client gives up (or the server stops): no answer, headers alone, or a trickle.
    private async Task StallAsync(HttpContext context, Stall kind, ReadOnlyMemory<byte> body)
    {
        using var done = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _app.Lifetime.ApplicationStopping);
        try
        {
            if (kind != Stall.NoHeaders && !context.Response.HasStarted)
            {
                context.Response.ContentLength = body.Length;
                await context.Response.StartAsync(done.Token);
                await context.Response.Body.FlushAsync(done.Token);
            }
            for (var i = 0; kind == Stall.Trickle && i < body.Length; i++)
            {
                await Task.Delay(20, done.Token);
                await context.Response.Body.WriteAsync(body.Slice(i, 1), done.Token);
                await context.Response.Body.FlushAsync(done.Token);
            }
            await Task.Delay(Timeout.Infinite, done.Token);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
        }
    }
}
