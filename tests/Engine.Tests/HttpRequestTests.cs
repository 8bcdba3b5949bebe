/*
 * Checks web requests from sending to outcome: success, error replies, local files and transfers
 * that stall. The ordinary cases talk to a local web server that the tests of this class share,
 * while the stall cases give the host a handler that answers in its place. Each request is sent
 * inside the host's Run, so the frame loop turns while the reply is awaited. A failed send raises
 * an exception, and the tests compare it with the outcome kept on the request.
 */
using System.Net;
using System.Net.Sockets;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Net;
using Gildmere.Engine.Tasks;

namespace Gildmere.Engine.Tests;

public sealed class HttpRequestTests(LocalWebServer server) : IClassFixture<LocalWebServer>
{
    [Fact]
    public void Get_reads_the_reply_and_resumes_on_the_main_thread()
    {
        using var host = TestHost.Start();
        using var request = HttpRequest.Get(server.BaseUrl + "/hello");

        var resumedOnMain = host.Run(async () =>
        {
            await request.SendAsync();
            return FrameTasks.IsMainThread;
        });

        Assert.True(resumedOnMain);
        Assert.Equal((RequestResult.Success, 200L, "hello there"), (request.Result, request.ResponseCode, request.Text));
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData("/missing", RequestResult.ProtocolError, 404, "HTTP/1.1 404 Not Found")]
    [InlineData("/fail", RequestResult.ProtocolError, 500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(null, RequestResult.ConnectionError, 0, "Cannot connect to destination host")]
    public void A_failed_request_raises_and_keeps_its_outcome(string? path, RequestResult result, long code, string error)
    {
        using var host = TestHost.Start();
        // A null path stands for the row without a server: the request goes to a port on which
        // nothing listens, so there is no status and the code stays 0.
        using var request = HttpRequest.Get(path == null ? $"http://127.0.0.1:{ClosedPort()}/hello" : server.BaseUrl + path);

        var failure = host.Run(() => SendExpectingFailure(request));

        Assert.Equal((result, code), (failure.Result, failure.ResponseCode));
        Assert.Equal((result, code), (request.Result, request.ResponseCode));
        // Only the beginning is compared, so the message may go on with further detail.
        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        Assert.Equal(request.Error, failure.Error);
        if (path == "/fail")
        {
            // An error reply still has its body read, so the server's own text stays available
            // after the exception.
            Assert.Equal("server broke", request.Text);
        }
    }

    [Fact]
    public void Post_sends_the_raw_body_and_the_request_headers()
    {
        using var host = TestHost.Start();
        // The letters outside ASCII come back intact only if the body is encoded and decoded the
        // same way on both sides.
        using var request = HttpRequest.Post(server.BaseUrl + "/echo", "{\"id\":7} ünï", "application/json");
        request.SetRequestHeader("X-Tag", "tag-1");

        host.Run(() => request.SendAsync());

        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("application/json|tag-1|{\"id\":7} ünï", request.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_local_file_is_read_by_path_or_file_url(bool asUrl)
    {
        using var folder = new TempFolder();
        // The space in the name makes the two rows differ: AbsoluteUri writes it as %20, which
        // must be decoded before the file is opened.
        var path = folder.File("reply data.txt");
        File.WriteAllText(path, "from disk");
        using var host = TestHost.Start();
        using var request = HttpRequest.Get(asUrl ? new Uri(path).AbsoluteUri : path);

        host.Run(() => request.SendAsync());

        // A file has no HTTP status of its own, yet a successful read reports 200 like a web
        // reply.
        Assert.Equal((RequestResult.Success, 200L, "from disk"), (request.Result, request.ResponseCode, request.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_local_file_is_a_connection_error(bool asUrl)
    {
        using var folder = new TempFolder();
        var path = folder.File("absent.txt");
        using var host = TestHost.Start();
        using var request = HttpRequest.Get(asUrl ? new Uri(path).AbsoluteUri : path);

        var failure = host.Run(() => SendExpectingFailure(request));

        Assert.Equal(RequestResult.ConnectionError, failure.Result);
        // Unlike a missing page, which gives 404, a missing file counts as never reached and has
        // no code.
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains(path, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        using var host = TestHost.Start();
        using var request = HttpRequest.Get(server.BaseUrl + "/hello");
        host.Run(() => request.SendAsync());

        // The first send succeeded, so it is the reuse of the finished request that is refused.
        Assert.Throws<InvalidOperationException>(() => host.Run(() => request.SendAsync()));
    }

    /// <summary>
    /// The trickle row checks only the start of the message, because the measured rate varies
    /// between runs. The rows with no movement at all can name 0 bytes/s.
    /// </summary>
    [Theory]
    [InlineData(StallingHandler.Kind.NoHeaders, RequestResult.ConnectionError, "Request timeout: no answer headers within 0.2 s")]
    [InlineData(StallingHandler.Kind.HeadersOnly, RequestResult.DataProcessingError, "Failed to receive data: the body came at 0 bytes/s over 0.2 s, below the floor of 1024 bytes/s")]
    [InlineData(StallingHandler.Kind.Trickle, RequestResult.DataProcessingError, "Failed to receive data: the body came at ")]
    [InlineData(StallingHandler.Kind.StuckUpload, RequestResult.ConnectionError, "Request timeout: the request body went out at 0 bytes/s over 0.2 s")]
    public void A_stalled_request_fails_without_a_time_out_of_its_own(StallingHandler.Kind stall, RequestResult result, string error)
    {
        using var handler = new StallingHandler(stall);
        using var host = new HeadlessHost(new EngineOptions { HttpHandler = handler });
        // Only the upload case needs a body, and a large one: 200,000 characters that the handler
        // does not take.
        using var request = stall == StallingHandler.Kind.StuckUpload ? HttpRequest.Post("http://gildmere.test/logs", new string('l', 200_000)) : HttpRequest.Get("http://gildmere.test/config");
        // The first value limits the wait for headers, and the other two set a floor of 1024
        // bytes/s measured over 0.2 s, about 205 bytes for each window.
        request.Limits = new TransferLimits(TimeSpan.FromSeconds(0.2), 1024, TimeSpan.FromSeconds(0.2));

        // The ten seconds bound the run as a whole; the request has to fail by its own limits long
        // before.
        var failure = host.Run(() => SendExpectingFailure(request), TimeSpan.FromSeconds(10));

        Assert.Equal(result, failure.Result);
        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_reply_that_keeps_moving_is_not_cut()
    {
        using var handler = new StallingHandler(StallingHandler.Kind.SlowButSteady);
        using var host = new HeadlessHost(new EngineOptions { HttpHandler = handler });
        using var request = HttpRequest.Get("http://gildmere.test/config");
        // About 5 KB/s for over a second: two windows, each above a floor of 1 KiB/s.
        request.Limits = new TransferLimits(TimeSpan.FromSeconds(0.2), 1024, TimeSpan.FromSeconds(0.5));

        host.Run(() => request.SendAsync(), TimeSpan.FromSeconds(10));

        // The full length shows that the body was read to its end and not merely left without an
        // error.
        Assert.Equal(StallingHandler.SteadyLength, request.Bytes!.Length);
    }

    /// <summary>
    /// Turns the expected exception into a return value, so that callers can examine it after Run.
    /// Other exceptions pass through, and a send that succeeds throws here, so a missing failure
    /// cannot go unnoticed.
    /// </summary>
    private static async Task<RequestFailedException> SendExpectingFailure(HttpRequest request)
    {
        try
        {
            await request.SendAsync();
        }
        catch (RequestFailedException e)
        {
            return e;
        }
        throw new InvalidOperationException($"{request.Url} did not fail: {request.Result} {request.ResponseCode}");
    }

    // A port that was free a moment ago and that nothing listens on now.
    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port. The number has to be read between Start and
        // Stop, while the listener is bound to it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
