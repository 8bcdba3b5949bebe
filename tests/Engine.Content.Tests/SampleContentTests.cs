using Gildmere.DevServer;
using Gildmere.Engine.Code;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;

namespace Gildmere.Engine.Content.Tests;

/// <summary>The content the build wrote for the sample game, served by the dev server as the desktop host sees it.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gildmere-sample-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task The_built_content_updates_loads_its_metadata_and_starts_the_game_then_offers_version_two()
    {
        await using var server = await DevServerApp.StartAsync(new DevServerSettings { Port = 0, DataDir = Path.Combine(_data, "server") });
        Assert.Equal(Path.GetFullPath(BuiltContent.ServedFolder), server.Settings.ResolvedContentDir);
        var streaming = Path.Combine(_data, "streaming");
        var settings = ContentSettings.Load(BuiltContent.SettingsFile);
        settings.RemoteLocation = "{Gildmere.Engine.Content.Tests.TestCdnRoot.Path}";
        settings.Save(Path.Combine(streaming, ContentSettings.FileName));
        var options = new EngineOptions { PersistentDataPath = Path.Combine(_data, "device"), StreamingAssetsPath = streaming, WriteLogFile = false };
        TestCdnRoot.Path = server.BaseAddress + "Android/1.0.0/0";
        using (var host = new HeadlessHost(options))
        {
            var started = new List<string>();
            Log.MessageLogged += (text, _, _) => started.Add(text);
            host.Run(async () =>
            {
                var (changed, keys, size) = await Flows.PrepareAsync();
                Assert.Equal(["gamecode", "gamedata"], changed);
                Assert.Equal(16, keys.Count(k => k.EndsWith(".dll", StringComparison.Ordinal)));
                Assert.True(size > 0);
                await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
                foreach (var name in ContentBuilder.GameContentBuild.MetadataAssemblies(Path.GetDirectoryName(BuiltContent.GameCodeAssembly)!))
                {
                    var image = await ContentDelivery.LoadTextAsset(name);
                    Assert.Equal(MetadataLoadCode.Success, CodeLoader.LoadMetadataForAotAssembly(image.Bytes, MetadataMode.Superset));
                }
                var code = await ContentDelivery.LoadTextAsset("Gildmere.Runtime.dll");
                var type = CodeLoader.FindType(CodeLoader.LoadAssembly(code.Bytes), "Core.GameManager");
                Assert.True(CodeLoader.InvokeStatic(type!, "GameStart"));
                Assert.Contains("\"contentVersion\":1", (await ContentDelivery.LoadTextAsset("GameInfo.json")).Text);
            });
            Assert.Contains("GameStart", started);
        }
        // Resource version 1 changes only the data catalog: the update fetches that one small bundle.
        TestCdnRoot.Path = server.BaseAddress + "Android/1.0.0/1";
        using (var host = new HeadlessHost(options))
        {
            host.Run(async () =>
            {
                var (changed, keys, size) = await Flows.PrepareAsync();
                Assert.Equal(["gamedata"], changed);
                Assert.Equal(["GameInfo.json"], keys);
                Assert.InRange(size, 1, 4096);
                await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
                Assert.Contains("\"contentVersion\":2", (await ContentDelivery.LoadTextAsset("GameInfo.json")).Text);
            });
        }
    }
}
