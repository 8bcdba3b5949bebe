using App;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Services;
using Gildmere.Sdk.Platform;

namespace Gildmere.Client.Tests.Config;

/// <summary>A headless engine for one test, the configuration statics at their first-use values, and the error lines it logs.</summary>
internal sealed class ConfigBed : IDisposable
{
    public const string OverrideFileName = "Hb3TqN8sVf2KpZr5.json";

    private readonly string _streamingAssets = Path.Combine(Path.GetTempPath(), "gildmere-streaming-" + Guid.NewGuid().ToString("N"));

    public ConfigBed(Platform platform = Platform.Android, string version = "1.0.0")
    {
        Directory.CreateDirectory(_streamingAssets);
        Host = ClientStatics.ResetForTests(() => new HeadlessHost(new EngineOptions
        {
            Platform = platform,
            Version = version,
            StreamingAssetsPath = _streamingAssets,
            WriteLogFile = false,
            StartupAssemblies = [typeof(ZephLoom).Assembly],
        }));
        // The SDK initialisation at the end of a fetch talks to the device's SDK, as on a phone.
        Device = SdkPlatform.Install(Host.Context);
        Log.MessageLogged += (text, _, level) => Entries.Add((text, level));
    }

    public HeadlessHost Host { get; }

    public SdkDevice Device { get; }

    public string PersistentData => Host.PersistentDataPath;

    public string StreamingAssets => _streamingAssets;

    public List<(string Text, LogLevel Level)> Entries { get; } = [];

    public IEnumerable<string> Lines => Entries.Select(e => e.Text);

    public int Questions { get; private set; }

    /// <summary>Installs a retry question that answers from <paramref name="answers"/> in turn and counts how often it was asked.</summary>
    public void AnswerRetries(params bool[] answers)
    {
        var queue = new Queue<bool>(answers);
        WebServerConfig.onFailed = () =>
        {
            Questions++;
            return Task.FromResult(queue.Dequeue());
        };
    }

    public static void WriteOverride(string folder, string text) => File.WriteAllText(Path.Combine(folder, OverrideFileName), text);

    /// <summary>Writes an override that sends the web configuration request to <paramref name="port"/> on loopback.</summary>
    public void PointAt(int port, string extra = "") =>
        WriteOverride(PersistentData, $$"""{"webServerIpPort":"127.0.0.1:{{port}}"{{extra}}}""");

    public void ReadOverride() => Host.Run(HackerConfig.TryGetHackerConfigure);

    /// <summary>What the launcher does: the override read, then the web configuration.</summary>
    public void Fetch() => Host.Run(async () =>
    {
        await HackerConfig.TryGetHackerConfigure();
        await WebServerConfig.Get();
    });

    /// <summary>Steps frames until the device's SDK has answered the initialisation; it answers from its own thread.</summary>
    public void AwaitSdkAnswer() => Host.StepUntil(() => WebServerConfig.ZephInitData != null, TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            Directory.Delete(_streamingAssets, recursive: true);
        }
    }
}
