/*
 * Simulates slow and stuck HTTP exchanges inside the process, with no network involved. SendAsync
 * decides how far a request gets, and the response body, or the target of a stuck upload, is a
 * SlowStream that follows the same kind. The endless waits finish only through the cancellation
 * token, so a caller without a timeout of its own hangs.
 */
using System.Net;

namespace Gildmere.Engine.Tests;

/// <summary>
/// A transport that misbehaves at one point of every request, as a server on a bad line would: it never
/// answers, sends headers and then nothing, trickles, flows slowly but steadily, or stops taking the upload.
/// </summary>
public sealed class StallingHandler(StallingHandler.Kind kind) : HttpMessageHandler
{
    public enum Kind
    {
        NoHeaders,
        HeadersOnly,
        Trickle,
        SlowButSteady,
        StuckUpload,
    }

    /// <summary>How many bytes a steady body holds: it comes 50 bytes every 10 ms.</summary>
    public const int SteadyLength = 6000;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // A request with no content has nothing to get stuck on, so it goes on to receive headers
        // and a body that stays silent.
        if (kind == Kind.StuckUpload && request.Content != null)
        {
            await request.Content.CopyToAsync(new SlowStream(kind), cancellationToken);
        }
        if (kind == Kind.NoHeaders)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }
        // The body cannot seek and states no length, so a reader learns of its end only from a
        // read that returns 0.
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new SlowStream(kind)) };
    }

    private sealed class SlowStream(Kind kind) : Stream
    {
        /// <summary>
        /// Bytes handed out so far; each response has its own stream, so the count starts from zero
        /// per request.
        /// </summary>
        private int _sent;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            switch (kind)
            {
                case Kind.Trickle:
                    // One byte per 20 ms and no end: data keeps arriving, so only a limit on the
                    // total time or size stops such a download.
                    await Task.Delay(20, cancellationToken);
                    buffer.Span[0] = (byte)'x';
                    return 1;
                // With room for 50 bytes per read, the 6000 bytes take 120 reads of at least 10
                // ms, about 1.2 seconds in all.
                case Kind.SlowButSteady when _sent < SteadyLength:
                    await Task.Delay(10, cancellationToken);
                    var n = Math.Min(50, buffer.Length);
                    buffer.Span[..n].Fill((byte)'s');
                    _sent += n;
                    return n;
                case Kind.SlowButSteady:
                    return 0;
                default:
                    // The delay ends only by throwing on cancellation, so the return below it is
                    // there for the compiler.
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                    return 0;
            }
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            await Task.Delay(Timeout.Infinite, cancellationToken);

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
