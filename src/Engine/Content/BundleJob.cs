/*
 * Fetches one bundle over HTTP into a partial file, proves its hash and hands it to the cache.
 * Constructing a job starts RunAsync, which waits for a slot of the shared gate, repeats
 * FetchAsync while broken transfers still gain ground, and then commits the file. FetchAsync
 * reopens what an earlier attempt left, asks for the rest and passes each accepted answer to
 * CopyBodyAsync. The write position, the running hash and the partial file's content must stay in
 * step, so a restart resets them together. Callers count themselves in with AddInterest and out
 * with DropInterest, and await Task for the result.
 */
using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Gildmere.Engine.Net;

namespace Gildmere.Engine.Content;

/// <summary>
/// The download of one bundle into the cache: to a partial file, resumed with a range request after an
/// interruption or an earlier run, read no further than the listed length, checked for length and SHA-256,
/// then renamed into place. Handles that want the same bundle share one job.
/// </summary>
internal sealed class BundleJob
{
    // What arrives reaches the partial file in pieces of at most this much: a kill loses no more of a bundle,
    // and the file system's own cache makes larger writes pointless.
    private const int WriteChunk = 64 * 1024;
    /// <summary>
    /// Used only to read back an existing partial file, where larger reads mean fewer calls; it has
    /// no bearing on what a kill can lose.
    /// </summary>
    private const int HashBufferSize = 1 << 20;
    /// <summary>
    /// Counts the first attempt too, so a transfer that keeps breaking off gets at most two
    /// retries.
    /// </summary>
    private const int MaxAttempts = 3;

    private readonly HttpClient _http;
    private readonly BundleCache _cache;
    /// <summary>
    /// Shared with the other jobs of the same BundleDownloads. A job holds one slot through all its
    /// attempts, so retries do not raise the number of running downloads.
    /// </summary>
    private readonly SemaphoreSlim _gate;
    private readonly TransferLimits _limits;
    private readonly CancellationTokenSource _cts = new();
    private readonly object _lock = new();
    /// <summary>
    /// Starts at zero although the job is already running: whoever makes the job must call
    /// AddInterest for itself. Guarded by _lock.
    /// </summary>
    private int _interest;
    /// <summary>
    /// The highest position reached so far, not the current one. It is read by progress code on
    /// other threads, hence the Interlocked access.
    /// </summary>
    private long _credited;

    public BundleJob(HttpClient http, BundleCache cache, SemaphoreSlim gate, TransferLimits limits, BundleInfo bundle, string url)
    {
        _http = http;
        _cache = cache;
        _gate = gate;
        _limits = limits;
        Bundle = bundle;
        Url = url;
        // Must stay the last assignment: RunAsync may begin on another thread at once and reads
        // the fields and properties set above.
        Task = Task.Run(RunAsync);
    }

    public BundleInfo Bundle { get; }

    public string Url { get; }

    public Task Task { get; }

    /// <summary>Bytes received so far; it only grows, also when the server makes the download start again.</summary>
    public long Credited => Math.Min(Interlocked.Read(ref _credited), Bundle.Length);

    /// <summary>Registers one more handle that waits for this job; false once every earlier one let go.</summary>
    public bool AddInterest()
    {
        lock (_lock)
        {
            // A cancelled job cannot be revived, so the caller has to make a new one. A job that
            // finished normally still accepts interest, and its completed task answers at once.
            if (_cts.IsCancellationRequested)
            {
                return false;
            }
            _interest++;
            return true;
        }
    }

    /// <summary>The last handle to let go stops the download.</summary>
    public void DropInterest()
    {
        lock (_lock)
        {
            // The count and the cancellation change under one lock, so no handle can join between
            // the last one leaving and the stop. With two handles, the first drop leaves 1 and the
            // download goes on; the second leaves 0 and cancels it.
            if (--_interest <= 0 && !Task.IsCompleted)
            {
                _cts.Cancel();
            }
        }
    }

    /// <summary>
    /// Stops the job however many handles still wait for it; their awaits of Task then end in
    /// cancellation unless the work was already past its last check of the token.
    /// </summary>
    public void Cancel() => _cts.Cancel();

    /// <summary>
    /// Raises the credited count to this position and never lowers it. After 700 bytes, a restart
    /// that reaches 300 changes nothing; the count moves again only beyond 700. If another thread
    /// changed the value in between, the loop compares again with what that thread left.
    /// </summary>
    private void Credit(long position)
    {
        var current = Interlocked.Read(ref _credited);
        while (position > current)
        {
            var seen = Interlocked.CompareExchange(ref _credited, position, current);
            if (seen == current)
            {
                return;
            }
            current = seen;
        }
    }

    private async Task RunAsync()
    {
        var token = _cts.Token;
        // Waits outside the try: a job cancelled while queueing never took a slot, so it must not
        // release one.
        await _gate.WaitAsync(token).ConfigureAwait(false);
        try
        {
            // Read before any byte is fetched, so that Commit can tell whether the cache was
            // cleared at any time during the download and refuse the file.
            var generation = _cache.Generation;
            var partial = _cache.PartialPath(Bundle);
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    // Only an InterruptedException is tried again. An unreachable server, a
                    // refused status, a wrong length, a failed hash or a disk failure leaves as it
                    // is and ends the job.
                    await FetchAsync(partial, token).ConfigureAwait(false);
                    break;
                }
                catch (InterruptedException e) when (attempt < MaxAttempts && e.MadeProgress && !token.IsCancellationRequested)
                {
                    // The partial file holds what came; the next attempt asks for the rest.
                }
                catch (InterruptedException e)
                {
                    // InterruptedException is private to this class, so callers get a
                    // ContentException. A body that merely ended early has no inner exception, and
                    // the interruption itself is then kept as the cause.
                    throw new ContentException(e.Message, e.InnerException ?? e);
                }
            }
            // FetchAsync has closed the file by now, which the rename needs on Windows, and has
            // checked its length and hash.
            _cache.Commit(partial, Bundle, generation);
            Credit(Bundle.Length);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>
    /// Returns only when the partial file is whole and its hash matches. Each pass of the loop
    /// makes one request; a pass that cannot use its answer resets the position to 0 and goes round
    /// again.
    /// </summary>
    private async Task FetchAsync(string partial, CancellationToken token)
    {
        var length = Bundle.Length;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long position;
        var file = OpenPartial(partial);
        try
        {
            position = file.Length;
            // Longer than the listed bundle means it cannot be a beginning of it, so nothing of it
            // is kept.
            if (position > length)
            {
                position = Restart(file, hash);
            }
            else if (position > 0)
            {
                // The hash has to cover the whole file, so the bytes of an earlier attempt go in
                // before new ones. If the file already has its full length, the loop below is
                // skipped and no request is made.
                await HashExistingAsync(file, position, hash, token).ConfigureAwait(false);
            }
            Credit(position);
            // The mark against which progress is measured: an attempt earns a retry only if it
            // ends beyond this byte. It stays put when a restart sets the position back.
            var startedAt = position;
            while (position < length)
            {
                // False after any restart, so the next request asks for the whole file without a
                // range. That keeps the restarts below from repeating endlessly.
                var ranged = position > 0;
                using var request = new HttpRequestMessage(HttpMethod.Get, Url);
                if (ranged)
                {
                    request.Headers.Range = new RangeHeaderValue(position, null);
                }
                using var watch = new TransferWatch(_limits, token);
                HttpResponseMessage response;
                try
                {
                    response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, watch.Token).ConfigureAwait(false);
                }
                catch (HttpRequestException e)
                {
                    throw new ContentException($"The content server could not be reached for bundle {Bundle.Name} at {Url}: {e.Message}", e);
                }
                catch (OperationCanceledException e) when (watch.Tripped)
                {
                    // Only a trip of the watch is reported as no answer; a cancellation by the
                    // caller passes through unchanged.
                    throw new ContentException($"The content server did not answer for bundle {Bundle.Name} at {Url}: {watch.Failure}.", e);
                }
                using (response)
                {
                    long skip = 0;
                    if (response.StatusCode == HttpStatusCode.PartialContent)
                    {
                        var range = response.Content.Headers.ContentRange;
                        // Checked before anything is truncated, so a server that holds another
                        // version does not cost the bytes already kept.
                        CheckTotal(range?.Length);
                        var start = range?.From;
                        if (!ranged && start != 0)
                        {
                            throw new ContentException($"The content server answered bundle {Bundle.Name} with a part from byte {start} that was not asked for.");
                        }
                        if (start == null || start > position)
                        {
                            // A range we cannot join to what we have: start over with the whole file.
                            position = Restart(file, hash);
                            continue;
                        }
                        // The server may begin earlier than asked. With 1000 bytes held and an
                        // answer from byte 900, the first 100 bytes are repeats to be thrown away.
                        skip = position - start.Value;
                    }
                    else if (response.StatusCode == HttpStatusCode.OK)
                    {
                        CheckTotal(response.Content.Headers.ContentLength);
                        if (position > 0)
                        {
                            // The server ignored the range and sends the whole file.
                            position = Restart(file, hash);
                        }
                    }
                    else if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && ranged)
                    {
                        // The server rejects the range itself, so what is held is dropped and the
                        // whole file requested. The same status to a request without a range falls
                        // to the error below.
                        position = Restart(file, hash);
                        continue;
                    }
                    else
                    {
                        throw new ContentException($"The content server answered {(int)response.StatusCode} ({response.ReasonPhrase}) for bundle {Bundle.Name} at {Url}.");
                    }
                    position = await CopyBodyAsync(response, file, hash, position, skip, startedAt, watch, token).ConfigureAwait(false);
                }
            }
            var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (actual != Bundle.Sha256)
            {
                // Closed first because the file is open without sharing, which blocks a delete on
                // Windows; the second dispose in the finally does nothing. Deleting it keeps the
                // next download from resuming wrong content.
                await file.DisposeAsync().ConfigureAwait(false);
                File.Delete(partial);
                throw new ContentException($"Bundle {Bundle.Name} failed its check: its SHA-256 is {actual}, the signed catalog lists {Bundle.Sha256}. The download was deleted.");
            }
        }
        finally
        {
            await file.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A server that states no total passes here; the length and hash are still checked against the
    /// catalog later.
    /// </summary>
    private void CheckTotal(long? total)
    {
        if (total is long n && n != Bundle.Length)
        {
            throw new ContentException($"The content server's bundle {Bundle.Name} is {n} bytes long, but the signed catalog lists {Bundle.Length}; the server holds other content than the catalog.");
        }
    }

    /// <summary>
    /// Appends the body to the file from position on and returns the new position, which is then
    /// the full length. Any shorter outcome throws, after the bytes received so far have been
    /// written.
    /// </summary>
    private async Task<long> CopyBodyAsync(HttpResponseMessage response, FileStream file, IncrementalHash hash, long position, long skip, long startedAt, TransferWatch watch, CancellationToken token)
    {
        var length = Bundle.Length;
        // The rented array may be larger than asked for, so the code below measures against
        // WriteChunk and not the array's length.
        var buffer = ArrayPool<byte>.Shared.Rent(WriteChunk);
        var filled = 0;
        try
        {
            watch.BeginBody();
            var body = await response.Content.ReadAsStreamAsync(watch.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                file.Position = position;
                while (position + filled < length)
                {
                    // Caps each read so that it never crosses from repeated bytes into new ones,
                    // nor past the listed end. For a 100000-byte bundle the first chunk fills to
                    // 65536 and the second to 34464; anything the server sends after that is not
                    // read.
                    var room = skip > 0 ? (int)Math.Min(WriteChunk - filled, skip) : (int)Math.Min(WriteChunk - filled, length - position - filled);
                    var n = await body.ReadAsync(buffer.AsMemory(filled, room), watch.Token).ConfigureAwait(false);
                    if (n == 0)
                    {
                        break;
                    }
                    watch.Moved(n);
                    if (skip > 0)
                    {
                        // Repeated bytes are already in the file and the hash, so they are neither
                        // hashed nor credited. As filled stays 0, the next read overwrites them.
                        skip -= n;
                        continue;
                    }
                    hash.AppendData(buffer, filled, n);
                    filled += n;
                    Credit(position + filled);
                    if (filled == WriteChunk)
                    {
                        await WriteAsync(file, buffer, filled).ConfigureAwait(false);
                        position += filled;
                        filled = 0;
                    }
                }
            }
            if (filled > 0)
            {
                await WriteAsync(file, buffer, filled).ConfigureAwait(false);
                position += filled;
                filled = 0;
            }
        }
        catch (Exception e) when (e is IOException or HttpRequestException || (e is OperationCanceledException && !token.IsCancellationRequested))
        {
            // Bytes still in the buffer are already hashed and credited but not yet on disk. If
            // the failure came before the file was positioned, filled is 0 and nothing is written.
            position = await KeepAsync(file, buffer, filled, position).ConfigureAwait(false);
            throw new InterruptedException(
                $"The content server stopped sending bundle {Bundle.Name} after {position} of {length} bytes: {watch.Failure ?? e.Message}",
                e, position > startedAt);
        }
        catch (OperationCanceledException)
        {
            // A stop by the caller also keeps what arrived, but stays a cancellation, so RunAsync
            // does not retry it.
            await KeepAsync(file, buffer, filled, position).ConfigureAwait(false);
            throw;
        }
        finally
        {
            // Nothing may touch the buffer after this: another download rents it next.
            ArrayPool<byte>.Shared.Return(buffer);
        }
        // The body ended without an error but too soon; the remainder was written above, so the
        // next attempt can resume from here.
        if (position < length)
        {
            throw new InterruptedException($"The content server ended bundle {Bundle.Name} after {position} of {length} bytes.", null, position > startedAt);
        }
        return position;
    }

    // What was received before an interruption stays in the partial file for the next attempt.
    private async Task<long> KeepAsync(FileStream file, byte[] buffer, int filled, long position)
    {
        if (filled > 0)
        {
            await WriteAsync(file, buffer, filled).ConfigureAwait(false);
        }
        return position + filled;
    }

    // Never cancelled half-way: a write either lands whole or fails, so the partial file stays in step with the hash.
    private async Task WriteAsync(FileStream file, byte[] buffer, int count)
    {
        try
        {
            await file.WriteAsync(buffer.AsMemory(0, count), CancellationToken.None).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            throw DiskFailure(e);
        }
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (IOException e)
        {
            throw DiskFailure(e);
        }
    }

    private ContentException DiskFailure(IOException e)
    {
        // Windows puts the system error in the low 16 bits of HResult: 0x80070070 masked with
        // 0xFFFF gives 112, a full disk.
        var full = IsDiskFull(e) ? "the disk is full" : "the disk refused the write";
        return new ContentException($"Bundle {Bundle.Name} could not be written to {_cache.Root}: {full} ({e.Message}). The bundle cache keeps only whole, verified bundles.", e);
    }

    // ENOSPC on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 39 or 112
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    private FileStream OpenPartial(string partial)
    {
        try
        {
            try
            {
                // OpenOrCreate keeps existing bytes, which is what makes a resume possible.
                // Without a stream buffer, each write goes straight to the file system.
                return new FileStream(partial, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (e is DirectoryNotFoundException or FileNotFoundException)
            {
                // The folder of partial files is made by the first download that needs it, not asked for by every one.
                _cache.PreparePartialFolder();
                // Still inside the outer try, so a second failure is reported as a disk failure
                // too.
                return new FileStream(partial, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
        }
        catch (IOException e)
        {
            throw DiskFailure(e);
        }
    }

    private long Restart(FileStream file, IncrementalHash hash)
    {
        Guard(() => file.SetLength(0));
        // Called for its reset alone: the digest is dropped so that hashing starts from byte 0,
        // like the emptied file.
        hash.GetHashAndReset();
        return 0;
    }

    private static async Task HashExistingAsync(FileStream file, long length, IncrementalHash hash, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(HashBufferSize);
        try
        {
            long offset = 0;
            while (offset < length)
            {
                // Reads at an explicit offset and leaves the stream's own position alone;
                // CopyBodyAsync sets that before it writes.
                var n = await RandomAccess.ReadAsync(file.SafeFileHandle, buffer.AsMemory(0, (int)Math.Min(buffer.Length, length - offset)), offset, token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                hash.AppendData(buffer, 0, n);
                offset += n;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A transfer that broke off; another attempt may finish it when this one made progress.</summary>
    private sealed class InterruptedException(string message, Exception? inner, bool madeProgress) : Exception(message, inner)
    {
        public bool MadeProgress { get; } = madeProgress;
    }
}
