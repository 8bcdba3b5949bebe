using Gildmere.Client;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Rendering;
using Gildmere.Sdk.Platform;

namespace Gildmere.GameContent.Tests;

/// <summary>A headless engine with the client's statics fresh and the emulated SDK installed, as on the device; its log is collected.</summary>
internal sealed class ShowcaseHost : IDisposable
{
    private readonly List<(string Text, LogLevel Level)> _log = [];

    /// <param name="device">The graphics device, so a test can see what was drawn and dispatched; none draws nothing.</param>
    public ShowcaseHost(IGraphicsDevice? device = null)
    {
        Host = ClientStatics.ResetForTests(() => new HeadlessHost(
            new EngineOptions { WriteLogFile = false, StartupAssemblies = [typeof(ZephLoom).Assembly] },
            new HostServices(GraphicsDevice: device)));
        Device = SdkPlatform.Install(Host.Context);
        Host.Context.Log.MessageLogged += (text, _, level) =>
        {
            lock (_log)
            {
                _log.Add((text, level));
            }
        };
    }

    public HeadlessHost Host { get; }

    public SdkDevice Device { get; }

    public IReadOnlyList<(string Text, LogLevel Level)> Log
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    public void Dispose() => Host.Dispose();
}
