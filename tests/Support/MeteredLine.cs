/*
 * Wraps the content of bundle responses so that each read must first take bytes from an allowance
 * the test raises. A read reserves bytes with TakeAsync, reads at most that many from the real
 * body and settles the account with Read. Every change to the counters wakes the waiters, which
 * check their conditions again. LetThroughAsync uses this to return only when the client has dealt
 * with all it was given.
 */
using System.Net;

namespace Gildmere.Tests.Support;

/// <summary>
/// The client's end of a line on which bundle bodies pass only the bytes the test lets through, so the test and
/// not the machine's speed decides how far a download has got when it looks. Other requests pass freely.
/// </summary>
public sealed class MeteredLine : DelegatingHandler
{
    /// <summary>
    /// Guards the counters and the signal below, which all bodies on this line share. Outside a
    /// read in progress _taken equals _passed, and neither goes above _allowed.
    /// </summary>
    private readonly object _lock = new();
    private long _allowed;
    private long _taken;
    private long _passed;
    /// <summary>
    /// Reads that handed over bytes and whose reader has not yet come back for more or closed the
    /// body.
    /// </summary>
    private int _unanswered;
    /// <summary>
    /// Completed once and replaced at each change, so a waiter must fetch it under the same lock in
    /// which it checked its condition.
    /// </summary>
    private TaskCompletionSource _changed = NewSignal();

    public MeteredLine()
        : base(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
    }

    /// <summary>
    /// Lets <paramref name="bytes"/> more through and waits until the client has read them all and come back for
    /// more (or closed the body), so whatever it does with what it read is done.
    /// </summary>
    public async Task LetThroughAsync(long bytes)
    {
        Change(() => _allowed += bytes);
        // The bodies must still have this many bytes to give and a client must be reading them,
        // because this wait has no timeout.
        await WhenAsync(() => _passed == _allowed && _unanswered == 0, CancellationToken.None);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken);
        if (request.RequestUri!.AbsolutePath.EndsWith(".bundle", StringComparison.Ordinal))
        {
            response.Content = new MeteredContent(response.Content, this);
        }
        return response;
    }

    /// <summary>
    /// Continuations run elsewhere, so a waiter never runs inside the Change call that woke it.
    /// </summary>
    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void Change(Action change)
    {
        TaskCompletionSource changed;
        lock (_lock)
        {
            change();
            changed = _changed;
            // The new signal is in place before the old one completes, so a waiter that wakes and
            // finds its condition still false waits for the next change.
            _changed = NewSignal();
        }
        changed.SetResult();
    }

    private async Task WhenAsync(Func<bool> condition, CancellationToken cancellationToken)
    {
        while (true)
        {
            Task changed;
            lock (_lock)
            {
                if (condition())
                {
                    return;
                }
                changed = _changed.Task;
            }
            await changed.WaitAsync(cancellationToken);
        }
    }

    // Waits until some of the allowance is free and takes up to `wanted` of it.
    private async Task<int> TakeAsync(int wanted, bool answered, CancellationToken cancellationToken)
    {
        if (answered)
        {
            // Coming back for more shows that the client is done with the bytes of its last read.
            Change(() => _unanswered--);
        }
        while (true)
        {
            await WhenAsync(() => _taken < _allowed, cancellationToken);
            lock (_lock)
            {
                // Another body may have used up the allowance between the wait and this lock. The
                // amount is therefore worked out again, and at 0 the loop waits once more.
                var take = (int)Math.Min(wanted, _allowed - _taken);
                if (take > 0)
                {
                    _taken += take;
                    return take;
                }
            }
        }
    }

    private void Read(int taken, int read) => Change(() =>
    {
        // Gives back what was reserved but not read. With 100 allowed, a read that reserves 100
        // and gets 60 leaves _taken and _passed at 60, and 40 are free for the next.
        _taken -= taken - read;
        _passed += read;
        if (read > 0)
        {
            _unanswered++;
        }
    });

    private sealed class MeteredContent : HttpContent
    {
        private readonly HttpContent _inner;
        private readonly MeteredLine _line;

        public MeteredContent(HttpContent inner, MeteredLine line)
        {
            _inner = inner;
            _line = line;
            // The client sees this content in place of the real one, so the headers have to be
            // carried over.
            foreach (var (name, values) in inner.Headers)
            {
                Headers.TryAddWithoutValidation(name, values);
            }
        }

        protected override async Task<Stream> CreateContentReadStreamAsync(CancellationToken cancellationToken) =>
            new MeteredStream(await _inner.ReadAsStreamAsync(cancellationToken), _line);

        protected override Task<Stream> CreateContentReadStreamAsync() => CreateContentReadStreamAsync(CancellationToken.None);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await using var body = await CreateContentReadStreamAsync();
            await body.CopyToAsync(stream);
        }

        protected override bool TryComputeLength(out long length)
        {
            // The length is not computed here; the client can only learn it from the copied
            // headers.
            length = 0;
            return false;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }

    private sealed class MeteredStream(Stream inner, MeteredLine line) : Stream
    {
        /// <summary>
        /// True while this stream accounts for one count in _unanswered, so that it is taken back
        /// exactly once, by the next read or by Dispose.
        /// </summary>
        private bool _holding;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // An empty read moves no bytes, so it neither waits nor counts as coming back for
            // more.
            if (buffer.Length == 0)
            {
                return 0;
            }
            var answered = _holding;
            _holding = false;
            // Waits for at least one free byte, even when the body is at its end and the read will
            // give 0. If the wait is cancelled nothing has been reserved, so it can stand outside
            // the try.
            var taken = await line.TakeAsync(buffer.Length, answered, cancellationToken);
            var read = 0;
            try
            {
                read = await inner.ReadAsync(buffer[..taken], cancellationToken);
            }
            finally
            {
                // Must use the same condition as Read does for _unanswered. When the inner read
                // fails, read is still 0 and the whole reservation goes back.
                _holding = read > 0;
                line.Read(taken, read);
            }
            return read;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override int Read(byte[] buffer, int offset, int count) =>
            throw new NotSupportedException("The metered body is read asynchronously.");

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // A closed body will not come back for more, so its open count is settled here;
                // otherwise LetThroughAsync would wait forever. Clearing the flag keeps a second
                // Dispose from counting again.
                if (_holding)
                {
                    _holding = false;
                    line.Change(() => line._unanswered--);
                }
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
