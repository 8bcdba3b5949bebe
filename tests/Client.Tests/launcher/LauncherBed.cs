using System.Reflection;
using Gildmere.Client.Launcher;
using Gildmere.ContentBuilder;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Tests.Launcher;

/// <summary>
/// A device with the start scene, a dev server answering the web configuration and serving the content, and
/// the developer override file that points the device at that server.
/// </summary>
internal sealed class LauncherBed : IAsyncDisposable
{
    private readonly List<(string Text, LogLevel Level)> _log = [];

    private LauncherBed(ContentBed content)
    {
        Content = content;
    }

    public ContentBed Content { get; }

    public IReadOnlyList<(string Text, LogLevel Level)> LogEntries => _log;

    public static string GameCodeAssembly => typeof(LauncherBed).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameCodeAssembly").Value!;

    public static async Task<LauncherBed> StartAsync(int failFirst = 0, int throttleKbps = 0)
    {
        var content = await ContentBed.StartAsync(throttleKbps, s => s.FailFirst = failFirst, "code");
        content.RemoteLocation = "{App.WebServerConfig.Path}";
        content.Server.Settings.WebConfig.SourceUrl = content.ContentRoot;
        content.Server.Settings.WebConfig.Version = ContentBed.AppVersion;
        return new LauncherBed(content);
    }

    /// <summary>Publishes game content: the 15 metadata assets (small stand-in images) and the given game-code image.</summary>
    public CatalogBody PublishGame(byte[] gameCode, long version = 1, int metadataBytes = 64)
    {
        var entries = AOTGenericReferences.PatchedAOTAssemblyList
            .Select((name, i) => new BundleEntry(name, name + ".bytes", Enumerable.Repeat((byte)i, metadataBytes).ToArray()))
            .Append(new BundleEntry("Gildmere.Runtime.dll", "Gildmere.Runtime.dll.bytes", gameCode))
            .ToList();
        return Content.PublishEntries("code", version, "game", entries);
    }

    public CatalogBody PublishSampleGame(long version = 1) => PublishGame(File.ReadAllBytes(GameCodeAssembly), version);

    /// <summary>One run: the override file in place, the statics fresh, the scene built.</summary>
    public (HeadlessHost Host, LauncherScene Scene) Run(Reachability reachability = Reachability.LocalNetwork, bool writeLogFile = false)
    {
        Directory.CreateDirectory(Content.Data);
        File.WriteAllText(Path.Combine(Content.Data, "Hb3TqN8sVf2KpZr5.json"), $"{{\"webServerIpPort\":\"127.0.0.1:{Content.Server.Port}\"}}");
        var host = ClientStatics.ResetForTests(() => new HeadlessHost(Content.Options(reachability, writeLogFile)));
        Gildmere.Sdk.Platform.SdkPlatform.Install(host.Context);
        _log.Clear();
        Log.MessageLogged += (text, _, level) => _log.Add((text, level));
        return (host, LauncherScene.Build());
    }

    public bool GameStarted => SceneObject.Find("Showcase") != null;

    public IEnumerable<string> Failures => _log.Where(l => l.Level >= LogLevel.Error && !IsConfigurationLine(l.Text)).Select(l => l.Text);

    // The server configuration logs its diagnostics as errors by design.
    private static bool IsConfigurationLine(string text) =>
        text.StartsWith("正在启用测试文件", StringComparison.Ordinal) || text.StartsWith("资源版本", StringComparison.Ordinal);

    public async ValueTask DisposeAsync() => await Content.DisposeAsync();
}
