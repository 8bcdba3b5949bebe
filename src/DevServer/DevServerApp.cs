using System.Net;
using System.Net.Sockets;

namespace Gildmere.DevServer;

/// <summary>The dev server: web configuration, CDN and log endpoints on loopback. Runs alone or inside the desktop host.</summary>
public sealed class DevServerApp : IAsyncDisposable
{
    private readonly WebApplication _app;

    private DevServerApp(WebApplication app, DevServerSettings settings, Uri baseAddress)
    {
        _app = app;
        Settings = settings;
        BaseAddress = baseAddress;
    }

    public DevServerSettings Settings { get; }

    /// <summary>Where the server listens, e.g. http://127.0.0.1:7878/.</summary>
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    /// <summary>Starts listening on 127.0.0.1; raises <see cref="IOException"/> naming the port when it is taken.</summary>
    public static async Task<DevServerApp> StartAsync(DevServerSettings settings, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, settings.Port));
        var app = builder.Build();
        Directory.CreateDirectory(settings.ResolvedDataDir);
        MapEndpoints(app, settings);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
        {
            await app.DisposeAsync();
            throw new IOException($"Port {settings.Port} on 127.0.0.1 is already in use; stop what holds it or choose another with --port.", e);
        }
        var address = app.Urls.Select(u => new Uri(u)).First();
        return new DevServerApp(app, settings, new Uri($"http://127.0.0.1:{address.Port}/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    private static void MapEndpoints(WebApplication app, DevServerSettings settings)
    {
        if (settings.DelayMs > 0)
        {
            app.Use(async (context, next) =>
            {
                await Task.Delay(settings.DelayMs, context.RequestAborted);
                await next(context);
            });
        }
        app.MapGet("/health", () => Results.Text("ok"));
        ContentEndpoints.Map(app, settings);
    }
}
