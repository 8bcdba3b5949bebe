/*
 * Wraps a response body so that each write waits its turn at a limiter shared with other
 * responses. ContentEndpoints swaps it in for the real body; WriteAsync then cuts the data into
 * slices and reserves, writes and flushes them one by one. It only goes forward and only writes
 * asynchronously.
 */
namespace Gildmere.DevServer;

/// <summary>A response body that goes out no faster than its limiter allows, in small slices so progress moves smoothly.</summary>
internal sealed class ThrottledStream(Stream inner, ByteRateLimiter limiter) : Stream
{
    private const int Slice = 16 * 1024;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // 40,000 bytes go out as slices of 16,384, 16,384 and 7,232; an empty buffer sends
        // nothing.
        while (buffer.Length > 0)
        {
            var part = buffer[..Math.Min(Slice, buffer.Length)];
            // Waiting comes before writing, so a slice cancelled during its wait is not sent.
            await limiter.WaitAsync(part.Length, cancellationToken);
            await inner.WriteAsync(part, cancellationToken);
            // Without this flush, slices could gather in a buffer and reach the client in bursts.
            await inner.FlushAsync(cancellationToken);
            buffer = buffer[part.Length..];
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        throw new NotSupportedException("The throttled body is written asynchronously.");

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    /// <summary>
    /// Nothing is held back here: WriteAsync has already flushed each slice.
    /// </summary>
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
