using Gildmere.Engine.Scene;


namespace Gildmere.Client.Sdk;

/// <summary>The SDK's component; these members are the main-thread helpers the rest of the SDK bridge calls.</summary>
public partial class ZephSDKBehaviour : Component
{
    /// <summary>True on the main thread; see <see cref="ZephLoom.IsMainThread"/>.</summary>
    public static bool IsMainThread => ZephLoom.IsMainThread;

    /// <summary>
    /// With <paramref name="sync"/> on the main thread, runs <paramref name="action"/> before returning; otherwise
    /// queues it for the main thread, so with <paramref name="sync"/> false it always waits for the next drain.
    /// A null action is ignored.
    /// </summary>
    public static void QueueOnMainThread(Action? action, bool sync = false)
    {
        if (sync && IsMainThread)
        {
            action?.Invoke();
            return;
        }
        ZephLoom.Post(action);
    }
}
