/*
 * Sends one web or local-file request and keeps its outcome. Get or Post builds the object,
 * headers and limits are set next, and SendAsync may then run once, handing over to ReadFileAsync
 * or SendHttpAsync according to TryLocalPath. Those two record expected failures in Result and
 * Error through Fail instead of throwing, and SendAsync raises RequestFailedException when the
 * recorded result is not Success. The caller's token, the timeout, Abort and Dispose all cancel
 * through _abort, whose token TransferWatch receives together with the stall limits.
 */
using System.Net.Http.Headers;
using System.Text;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Net;

/// <summary>
/// One web request: GET of a URL or of a local file (a path or a file:// URL), or POST with a raw body.
/// Awaiting <see cref="SendAsync"/> raises <see cref="RequestFailedException"/> on a connection error,
/// an HTTP error status or a failure to read the reply; the outcome stays readable afterwards.
/// The Net folder owns web requests and the watch on stalled transfers; it uses Core (the running engine's transport).
/// </summary>
public sealed class HttpRequest : IDisposable
{
    /// <summary>
    /// Shared between requests so that connections are pooled; retiring them after five minutes
    /// lets a long-running process pick up changed DNS entries.
    /// </summary>
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        // HttpClient's default of 100 seconds would otherwise cut off a slow request whose
        // TimeoutSeconds is 0. Time limits come from _abort and the TransferWatch instead.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<(string Name, string Value)> _headers = [];
    private readonly byte[]? _body;
    private readonly string _contentType;
    /// <summary>
    /// Null until SendAsync creates it, so it also marks the request as sent while Result is still
    /// InProgress.
    /// </summary>
    private CancellationTokenSource? _abort;
    private bool _disposed;

    private HttpRequest(string url, string method, byte[]? body, string contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
        Method = method;
        _body = body;
        _contentType = contentType;
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds before the request gives up; 0 waits as long as it takes.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>When the request counts as stalled and fails, also with <see cref="TimeoutSeconds"/> at 0: a slow line that moves is never cut.</summary>
    public TransferLimits Limits { get; set; } = TransferLimits.Default;

    /// <summary>
    /// InProgress from construction on, so a request that was never sent also reads as not done.
    /// </summary>
    public RequestResult Result { get; private set; } = RequestResult.InProgress;

    public bool IsDone => Result != RequestResult.InProgress;

    /// <summary>HTTP status of the reply; 0 when no reply came, 200 for a local file that was read.</summary>
    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    public byte[]? Bytes { get; private set; }

    /// <summary>The reply as UTF-8 text, without a leading byte-order mark.</summary>
    public string? Text => Bytes == null ? null : Utf8Text.Decode(Bytes);

    public static HttpRequest Get(string url) => new(url, "GET", null, string.Empty);

    public static HttpRequest Post(string url, string body, string contentType = "text/plain; charset=utf-8") =>
        new(url, "POST", Encoding.UTF8.GetBytes(body ?? string.Empty), contentType);

    /// <summary>
    /// The array is kept without a copy: changes made to it before SendAsync go out with the
    /// request.
    /// </summary>
    public static HttpRequest Post(string url, byte[] body, string contentType) => new(url, "POST", body, contentType);

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.Add((name, value ?? string.Empty));
    }

    public async Task SendAsync(CancellationToken cancellationToken = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Result != RequestResult.InProgress || _abort != null)
        {
            throw new InvalidOperationException($"The request to {Url} was already sent.");
        }
        _abort = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        // The deadline covers the whole send, reading the body included; zero or a negative number
        // sets none.
        if (TimeoutSeconds > 0)
        {
            _abort.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }
        if (TryLocalPath(Url, out var path))
        {
            await ReadFileAsync(path, _abort.Token);
        }
        else
        {
            await SendHttpAsync(_abort.Token);
        }
        if (Result != RequestResult.Success)
        {
            throw new RequestFailedException(this);
        }
    }

    /// <summary>Cancels a request in flight; its awaited send raises with a connection error.</summary>
    public void Abort() => _abort?.Cancel();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Disposing a source does not cancel it, so a send in flight has to be cancelled first.
        _abort?.Cancel();
        _abort?.Dispose();
    }

    private async Task ReadFileAsync(string path, CancellationToken token)
    {
        if (Method != "GET")
        {
            Fail(RequestResult.ConnectionError, $"Cannot {Method} to a local file: {path}");
            return;
        }
        try
        {
            Bytes = await File.ReadAllBytesAsync(path, token);
            ResponseCode = 200;
            Result = RequestResult.Success;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both exception types derive from IOException, so this handler has to stay ahead of
            // the next one to keep its own message.
            Fail(RequestResult.ConnectionError, $"Cannot connect to destination host: file not found: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(RequestResult.ConnectionError, $"Cannot read file {path}: {e.Message}");
        }
        catch (OperationCanceledException)
        {
            Fail(RequestResult.ConnectionError, "Request aborted");
        }
    }

    private async Task SendHttpAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail(RequestResult.ConnectionError, $"Cannot resolve destination host: '{Url}' is not an http or https URL");
            return;
        }
        using var watch = new TransferWatch(Limits, token);
        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        if (_body != null)
        {
            message.Content = new WatchedBody(_body, watch);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType);
        }
        foreach (var (name, value) in _headers)
        {
            // The message's own collection refuses content headers such as Content-Type, so they
            // go to the content, and a GET gets an empty content to carry them. Remove makes a
            // caller's Content-Type replace the one set from _contentType; a content header given
            // twice keeps its last value.
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, which leaves the body for ReadBodyAsync to read
            // under the watch; by default the client would buffer all of it here.
            response = await Client().SendAsync(message, HttpCompletionOption.ResponseHeadersRead, watch.Token);
        }
        catch (OperationCanceledException) when (watch.Tripped)
        {
            // A tripped watch also surfaces as a cancellation, so this filter comes before the
            // general handler and reports the watch's own text.
            Fail(RequestResult.ConnectionError, $"Request timeout: {watch.Failure}");
            return;
        }
        catch (OperationCanceledException)
        {
            Fail(RequestResult.ConnectionError, token.IsCancellationRequested && TimeoutSeconds > 0 ? "Request timeout" : "Request aborted");
            return;
        }
        catch (HttpRequestException e)
        {
            Fail(RequestResult.ConnectionError, $"Cannot connect to destination host: {e.Message}");
            return;
        }
        using (response)
        {
            // Set before the body is read, so the status stays readable even when the transfer
            // fails halfway.
            ResponseCode = (long)response.StatusCode;
            try
            {
                // Read before the status is checked, so the body of a 404 reply stays available in
                // Bytes and Text although the send raises.
                Bytes = await ReadBodyAsync(response, watch);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                Fail(RequestResult.DataProcessingError, $"Failed to receive data: {watch.Failure ?? e.Message}");
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                Fail(RequestResult.ProtocolError, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
                return;
            }
            Result = RequestResult.Success;
        }
    }

    // Off the main thread: the reply comes in pieces, and each would otherwise wait for the next frame.
    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, TransferWatch watch)
    {
        watch.BeginBody();
        var body = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            using var bytes = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            // A read of 0 bytes marks the end of the stream; the size of each earlier piece is
            // reported to the watch as progress.
            while ((n = await body.ReadAsync(buffer, watch.Token).ConfigureAwait(false)) > 0)
            {
                watch.Moved(n);
                bytes.Write(buffer, 0, n);
            }
            return bytes.ToArray();
        }
    }

    private static HttpClient Client() => HttpTransport.ClientOr(s_client);

    private void Fail(RequestResult result, string error)
    {
        Result = result;
        Error = error;
    }

    private static bool TryLocalPath(string url, out string path)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // LocalPath drops the scheme and decodes escapes, so %20 becomes a space. A URL that
            // does not parse only loses its first seven characters.
            path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : url["file://".Length..];
            return true;
        }
        // A rooted path such as /data/x.json is read as a file; the second test leaves anything
        // containing a scheme separator to the HTTP branch.
        if (Path.IsPathRooted(url) && !url.Contains("://", StringComparison.Ordinal))
        {
            path = url;
            return true;
        }
        path = string.Empty;
        return false;
    }
}
