using Gildmere.Engine.Core;
using Gildmere.Engine.Loop;

namespace Gildmere.Engine.Tasks;

/// <summary>Awaitable waits on the frame loop.</summary>
public static class FrameTasks
{
    /// <summary>
    /// Completes at the next frame's task step. Answers true when <paramref name="cancellationToken"/> was
    /// cancelled first, instead of raising.
    /// </summary>
    public static Task<bool> NextFrame(CancellationToken cancellationToken = default) =>
        Running<FrameWaiters>.Instance.NextFrame(cancellationToken);

    /// <summary>Waits whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public static async Task<bool> Delay(double seconds, CancellationToken cancellationToken = default)
    {
        var until = Time.TimeSinceStart + seconds;
        while (Time.TimeSinceStart < until)
        {
            if (await NextFrame(cancellationToken))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the calling thread is the main thread of the current context.</summary>
    public static bool IsMainThread => Running<MainThreadContext>.Instance.IsMainThread;
}
