using Gildmere.Engine.Core;

namespace Gildmere.Engine.Net;

/// <summary>
/// The running engine's way onto the network for web requests: a client over the host's handler
/// (<c>EngineOptions.HttpHandler</c>, which stays the host's), or none, and the engine's own client serves.
/// </summary>
internal sealed class HttpTransport
{
    public HttpTransport(HttpMessageHandler? handler)
    {
        Client = handler == null ? null : new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpClient? Client { get; }

    /// <summary>The client of the running engine's transport, else <paramref name="fallback"/>.</summary>
    public static HttpClient ClientOr(HttpClient fallback) => Running<HttpTransport>.InstanceOrNull?.Client ?? fallback;
}
