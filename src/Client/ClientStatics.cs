using App;
using Gildmere.Client.Launcher;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Hosting;

namespace Gildmere.Client;

/// <summary>
/// The one reset of the client's process-wide statics, which its behaviour requires, for tests that run one
/// engine after another; the client itself never calls it. Test beds start their engine through
/// <see cref="ResetForTests{T}(Func{T})"/>, so no bed can miss a static.
/// </summary>
internal static class ClientStatics
{
    /// <summary>
    /// Puts every client static back to its first-use value around the start of a test's engine: the start-up
    /// step must find the main-thread dispatcher fresh, and the web configuration's defaults are read from the
    /// application that runs (its class cannot even be touched before an engine exists).
    /// </summary>
    internal static T ResetForTests<T>(Func<T> startEngine)
    {
        ArgumentNullException.ThrowIfNull(startEngine);
        ResetEngineFree();
        var engine = startEngine();
        WebServerConfig.ResetStatics();
        return engine;
    }

    /// <summary>The same for a test that starts no engine now; with none running, the web configuration waits for the next start.</summary>
    internal static void ResetForTests()
    {
        ResetEngineFree();
        if (EngineContext.CurrentOrNull != null)
        {
            WebServerConfig.ResetStatics();
        }
    }

    private static void ResetEngineFree()
    {
        ZephLoom.ResetStatics();
        ZephSDKDefault.ResetStatics();
        ZephSDKBehaviour.ResetStatics();
        HackerConfig.ResetStatics();
        HotFixUpdater.ResetStatics();
        LumoLoginController.ResetStatics();
    }
}
