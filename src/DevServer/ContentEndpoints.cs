/*
 * Serves the built content folder as static files, optionally at a limited speed. Map runs while
 * the app is being set up, and its order matters: the throttling step is registered before the
 * static files, so the slowed body is in place when a file is sent. One limiter serves all
 * requests, so parallel downloads share the rate.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;

namespace Gildmere.DevServer;

/// <summary>
/// The CDN: the built content as static files (with range requests), laid out as the client's content root
/// expects: /Android/&lt;application version&gt;/&lt;resource version&gt;/catalog_*.json, *.hash and bundles/*.
/// </summary>
internal static class ContentEndpoints
{
    public static void Map(WebApplication app, DevServerSettings settings)
    {
        var folder = settings.ResolvedContentDir;
        // PhysicalFileProvider throws on a missing folder; returning early keeps the other
        // endpoints usable.
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"warning: the content folder {folder} does not exist; build src/GameContent or pass --content-dir.");
            return;
        }
        var files = new PhysicalFileProvider(folder);
        if (settings.ThrottleKbps > 0)
        {
            // Kilobits to bytes: 8000 becomes 1,000,000 bytes per second. The long constant keeps
            // large settings from overflowing int.
            var limiter = new ByteRateLimiter(settings.ThrottleKbps * 1000L / 8);
            app.Use(async (context, next) =>
            {
                // Requests that name no content file keep their normal body.
                if (!files.GetFileInfo(context.Request.Path.Value ?? string.Empty).Exists)
                {
                    await next(context);
                    return;
                }
                var original = context.Features.Get<IHttpResponseBodyFeature>()!;
                var throttled = new ThrottledStream(original.Stream, limiter);
                context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(throttled, original));
                try
                {
                    await next(context);
                }
                finally
                {
                    // Restored even after a failure, so outer middleware sees the body it started
                    // with.
                    context.Features.Set(original);
                }
            });
        }
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = static c => c.Context.Response.Headers.CacheControl = "no-cache",
        });
    }
}
