/*
 * Answers the client's configuration request from the WebConfig settings. Map registers one
 * handler, whose captured failure counter is shared by all requests. The handler checks in a fixed
 * order: planned failure, route, raw reply, then the built JSON, so even a request with an unknown
 * route uses up a planned failure.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gildmere.DevServer;

/// <summary>GET /api/hotaddress/get/?route=…&amp;version=…: the client's web configuration.</summary>
public static class WebConfigEndpoint
{
    public const string Route = "/api/hotaddress/get/";

    public static void Map(WebApplication app, DevServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        var failuresLeft = settings.FailFirst;
        app.MapGet(Route, (HttpContext context, string? route) =>
        {
            // Counts every configuration request, so --fail-first N fails exactly the first N.
            if (Volatile.Read(ref failuresLeft) > 0 && Interlocked.Decrement(ref failuresLeft) >= 0)
            {
                // With FailFirst 2, the counter drops to 1 and 0 for two failures, and the third
                // request reads 0 and passes. If two requests race for the last failure, the loser
                // gets -1 and passes too.
                return Results.Text("failing on purpose (--fail-first)", statusCode: StatusCodes.Status500InternalServerError);
            }
            var web = settings.WebConfig;
            // The comparison is case-sensitive: "Google" does not match "google".
            if (string.IsNullOrEmpty(route) || !web.Routes.Contains(route, StringComparer.Ordinal))
            {
                return Results.NotFound($"unknown route '{route}'");
            }
            // Only null turns this off; an empty string is sent as an empty reply.
            if (web.RawReply != null)
            {
                return Results.Text(web.RawReply, "application/json");
            }
            // The connection's own port is used because the configured one may be 0. Version 1.0.0
            // gives the path /Android/1.0.0/0.
            var sourceUrl = string.IsNullOrEmpty(web.SourceUrl)
                ? string.Create(CultureInfo.InvariantCulture, $"http://localhost:{context.Connection.LocalPort}/Android/{web.Version}/0")
                : web.SourceUrl;
            var reply = new Reply(web.Version, sourceUrl, web.ServerUrl, web.SdkVersion);
            return Results.Text(JsonSerializer.Serialize(reply, WebConfigJson.Default.Reply), "application/json");
        });
    }

    internal sealed record Reply(
        [property: JsonPropertyName("version")] string Version,
        [property: JsonPropertyName("sourceUrl")] string SourceUrl,
        [property: JsonPropertyName("serverUrl")] string ServerUrl,
        [property: JsonPropertyName("sdkVersion")] string SdkVersion);
}
