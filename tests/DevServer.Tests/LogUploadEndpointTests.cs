/*
 * Posts log bodies over HTTP to a development server running in the test process, then checks the
 * status codes and the files in its log folder. xUnit creates a new instance for each test and
 * awaits InitializeAsync before it and DisposeAsync after it. So each test has its own server and
 * data folder, and the file counts start from nothing.
 */
using System.Net;
using System.Text;

namespace Gildmere.DevServer.Tests;

public sealed class LogUploadEndpointTests : IAsyncLifetime
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "gildmere-logs-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _client = new();
    private DevServerApp _server = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so requests must go through the server's
        // BaseAddress.
        _server = await DevServerApp.StartAsync(new DevServerSettings { Port = 0, DataDir = _dataDir });
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        // The server stops before its folder is deleted, so it is no longer using the files there.
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }

    private string LogFolder => LogUploadEndpoint.LogFolder(_server.Settings);

    private Task<HttpResponseMessage> PostAsync(byte[] body) =>
        _client.PostAsync(_server.BaseAddress, new ByteArrayContent(body) { Headers = { { "Content-Type", "text/plain" } } });

    [Fact]
    public async Task Each_upload_is_stored_as_its_own_file_with_the_posted_bytes()
    {
        var first = Encoding.UTF8.GetBytes("[10:00:00.000] Error: 上传\nline two\n");
        var second = Encoding.UTF8.GetBytes("previous run");

        var a = await PostAsync(first);
        var b = await PostAsync(second);

        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        Assert.Equal(HttpStatusCode.OK, b.StatusCode);
        // Directory.GetFiles promises no order, so the contents are looked up rather than compared
        // by position.
        var stored = Directory.GetFiles(LogFolder).Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, stored.Count);
        Assert.Contains(stored, s => s.SequenceEqual(first));
        Assert.Contains(stored, s => s.SequenceEqual(second));
    }

    [Fact]
    public async Task An_empty_upload_is_stored_as_an_empty_file()
    {
        var response = await PostAsync([]);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, new FileInfo(Assert.Single(Directory.GetFiles(LogFolder))).Length);
    }

    [Fact]
    public async Task A_body_at_the_limit_is_stored_and_one_byte_more_is_refused_with_413()
    {
        var atLimit = await PostAsync(new byte[LogUploadEndpoint.MaxBytes]);
        // The limit is inclusive. The single file at the end shows that the refused body left
        // nothing behind.
        var over = await PostAsync(new byte[LogUploadEndpoint.MaxBytes + 1]);

        Assert.Equal(HttpStatusCode.OK, atLimit.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.StatusCode);
        Assert.Single(Directory.GetFiles(LogFolder));
    }

    [Fact]
    public async Task An_oversized_body_sent_without_a_length_is_refused_and_nothing_is_stored()
    {
        using var content = new StreamContent(new MemoryStream(new byte[LogUploadEndpoint.MaxBytes + 100]));
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseAddress) { Content = content };
        // The stream's length is known, so without this a Content-Length would be sent. Chunked,
        // the server can learn the size only by reading the body.
        request.Headers.TransferEncodingChunked = true;

        var response = await _client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // A missing folder and an empty one both pass; leftover partial files or subfolders would
        // not.
        Assert.False(Directory.Exists(LogFolder) && Directory.EnumerateFileSystemEntries(LogFolder).Any());
    }
}
