using System.Net;

namespace Gildmere.Engine.Net;

/// <summary>
/// A request body sent in pieces, so that its watch sees it move and starts waiting for the answer headers only
/// once all of it is out: a large upload on a slow line is not taken for a server that does not answer.
/// </summary>
internal sealed class WatchedBody(byte[] body, TransferWatch watch) : HttpContent
{
    private const int Piece = 64 * 1024;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        watch.BeginUpload();
        for (var offset = 0; offset < body.Length; offset += Piece)
        {
            var count = Math.Min(Piece, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            watch.Moved(count);
        }
        watch.AwaitHeaders();
    }

    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }
}
