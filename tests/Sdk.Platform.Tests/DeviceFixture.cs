using Gildmere.Engine.Android;
using Gildmere.Engine.Hosting;


namespace Gildmere.Sdk.Platform.Tests;

/// <summary>An engine with the SDK installed; a second fixture on the same data folder is the next run of the same device.</summary>
public sealed class DeviceFixture : IDisposable
{
    public DeviceFixture(string? dataFolder = null)
    {
        Host = new HeadlessHost(new EngineOptions { WriteLogFile = false, PersistentDataPath = dataFolder, Version = "2.3.4" });
        Device = SdkPlatform.Install(Host.Context);
    }

    public HeadlessHost Host { get; }

    public SdkDevice Device { get; }

    public JavaClass Plugin { get; } = new(GantryPlugin.ClassName);

    public int MainThreadId => Host.Context.Java.MainThreadId;

    public void Dispose() => Host.Dispose();

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "gildmere-sdk-" + Guid.NewGuid().ToString("N"));
}
