using System.Net;
using System.Net.Sockets;

namespace Gildmere.DevServer;

/// <summary>The dev server: web configuration, CDN and log endpoints on loopback. Runs alone or inside the desktop host.</summary>
public sealed class DevServerApp : IAsyncDisposable, IDisposable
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
        var app = Build(settings);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (IOException e) when (IsPortInUse(e))
        {
            await app.DisposeAsync();
            throw PortInUse(settings, e);
        }
        BuildEndpoints(app);
        return Started(app, settings);
    }

    /// <summary>Like <see cref="StartAsync"/>, but listens before it returns: for a host that starts the server before its own frame loop.</summary>
    public static DevServerApp Start(DevServerSettings settings)
    {
        var app = Build(settings);
        try
        {
            app.Start();
        }
        catch (IOException e) when (IsPortInUse(e))
        {
            ((IDisposable)app).Dispose();
            throw PortInUse(settings, e);
        }
        BuildEndpoints(app);
        return Started(app, settings);
    }

    private static WebApplication Build(DevServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, settings.Port));
        var app = builder.Build();
        Directory.CreateDirectory(settings.ResolvedDataDir);
        MapEndpoints(app, settings);
        return app;
    }

    // The endpoints' request handlers are made on first use; made here, as part of the start, they are ready for
    // the first request instead of adding their making to its time.
    private static void BuildEndpoints(WebApplication app)
    {
        foreach (var source in ((IEndpointRouteBuilder)app).DataSources)
        {
            _ = source.Endpoints;
        }
    }

    private static DevServerApp Started(WebApplication app, DevServerSettings settings)
    {
        var address = app.Urls.Select(u => new Uri(u)).First();
        return new DevServerApp(app, settings, new Uri($"http://127.0.0.1:{address.Port}/"));
    }

    private static bool IsPortInUse(IOException e) =>
        e.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase);

    private static IOException PortInUse(DevServerSettings settings, IOException e) =>
        new($"Port {settings.Port} on 127.0.0.1 is already in use; stop what holds it or choose another port.", e);

    /// <summary>Stops listening; the blocking twin of <see cref="DisposeAsync"/> for a host without an await.</summary>
    public void Dispose() => ((IDisposable)_app).Dispose();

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
        LogUploadEndpoint.Map(app, settings);
        WebConfigEndpoint.Map(app, settings);
        ContentEndpoints.Map(app, settings);
    }
}
