using Gildmere.ContentBuilder;
using Gildmere.DevServer;
using Gildmere.Engine.Content;
using Gildmere.Engine.Data;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Services;
using NSec.Cryptography;

namespace Gildmere.Client.Tests.Launcher;

/// <summary>
/// Signed content served by a real dev server on 127.0.0.1, and the folders of a device that uses it. Each
/// <see cref="Host"/> is one run of the application: the system's statics start over, the data folder stays.
/// </summary>
internal sealed class ContentBed : IAsyncDisposable
{
    public const string AppVersion = "1.0.0";

    private readonly NSec.Cryptography.Key _key = NSec.Cryptography.Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
    private readonly string[] _catalogs;
    private int _seed = 1;

    private ContentBed(string[] catalogs)
    {
        _catalogs = catalogs;
        Folder = Path.Combine(Path.GetTempPath(), "gildmere-launcher-" + Guid.NewGuid().ToString("N"));
        Served = Path.Combine(Folder, "served");
        Root = GameContentBuild.RootOf(Served, AppVersion, 0);
        Data = Path.Combine(Folder, "data");
        Streaming = Path.Combine(Folder, "streaming");
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Streaming);
    }

    public string Folder { get; }

    public string Served { get; }

    public string Root { get; }

    public string Data { get; }

    public string Streaming { get; }

    public DevServerApp Server { get; private set; } = null!;

    /// <summary>Where the device's content settings look for the catalogs; a static member the bed fills by default.</summary>
    public string RemoteLocation { get; set; } = "{Gildmere.Client.Tests.Launcher.ContentBedRoot.Path}";

    public string ContentRoot => Server.BaseAddress + $"Android/{AppVersion}/0";

    public static async Task<ContentBed> StartAsync(int throttleKbps = 0, Action<DevServerSettings>? configure = null, params string[] catalogs)
    {
        var bed = new ContentBed(catalogs.Length == 0 ? ["code"] : catalogs);
        var settings = new DevServerSettings
        {
            Port = 0,
            DataDir = Path.Combine(bed.Folder, "server"),
            ContentDir = bed.Served,
            ThrottleKbps = throttleKbps,
        };
        configure?.Invoke(settings);
        bed.Server = await DevServerApp.StartAsync(settings);
        return bed;
    }

    /// <summary>Publishes a catalog with one bundle per asset; answers each key's bytes.</summary>
    public Dictionary<string, byte[]> Publish(string catalogId, long version, params (string Key, int Length)[] assets)
    {
        var result = new Dictionary<string, byte[]>();
        var bundles = new List<BundleSource>();
        foreach (var (key, length) in assets)
        {
            var bytes = new byte[length];
            new Random(_seed++).NextBytes(bytes);
            result[key] = bytes;
            bundles.Add(new BundleSource(catalogId + "-" + Path.GetFileNameWithoutExtension(key).ToLowerInvariant(), [new BundleEntry(key, key + ".bytes", bytes)]));
        }
        ContentPublisher.Publish(Root, catalogId, version, bundles, _key);
        return result;
    }

    /// <summary>Publishes a catalog from ready entries, grouped into one bundle.</summary>
    public CatalogBody PublishEntries(string catalogId, long version, string bundle, IReadOnlyList<BundleEntry> entries) =>
        ContentPublisher.Publish(Root, catalogId, version, [new BundleSource(bundle, entries)], _key);

    /// <summary>Adds a bundle of exactly <paramref name="bytes"/> under one key to a published catalog and signs it again.</summary>
    public void AddRawBundle(CatalogBody body, string key, byte[] bytes)
    {
        var hash = CatalogDocument.Sha256Hex(bytes);
        var name = $"bundles/raw_{hash}.bundle";
        File.WriteAllBytes(Path.Combine(Root, name), bytes);
        body.Bundles.Add(new BundleInfo { Name = name, Length = bytes.Length, Sha256 = hash });
        body.Keys.Add(new ContentLocation { Key = key, Bundle = name, Entry = key + ".bytes" });
        ContentPublisher.WriteCatalog(Root, body, _key);
    }

    public EngineOptions Options(Reachability reachability = Reachability.LocalNetwork, bool writeLogFile = false)
    {
        new ContentSettings
        {
            RemoteLocation = RemoteLocation,
            Catalogs = [.. _catalogs],
            PublicKey = SigningKeyStore.PublicKeyText(_key),
        }.Save(Path.Combine(Streaming, ContentSettings.FileName));
        return new EngineOptions
        {
            Version = AppVersion,
            PersistentDataPath = Data,
            StreamingAssetsPath = Streaming,
            Reachability = reachability,
            WriteLogFile = writeLogFile,
            StartupAssemblies = [typeof(Gildmere.Client.Sdk.ZephLoom).Assembly],
        };
    }

    /// <summary>
    /// One run of the application on this device, its statics fresh and its content root on the dev server;
    /// <paramref name="transport"/> carries its requests when given.
    /// </summary>
    public HeadlessHost Host(Reachability reachability = Reachability.LocalNetwork, bool writeLogFile = false, HttpMessageHandler? transport = null)
    {
        var options = Options(reachability, writeLogFile);
        options.HttpHandler = transport;
        var host = ClientStatics.ResetForTests(() => new HeadlessHost(options));
        // The server configuration initialises the device's SDK at the end of every fetch.
        Gildmere.Sdk.Platform.SdkPlatform.Install(host.Context);
        ContentBedRoot.Path = ContentRoot;
        return host;
    }

    public string StoredSetting()
    {
        var file = Path.Combine(Data, PreferencesStore.FileName);
        if (!File.Exists(file))
        {
            return string.Empty;
        }
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        return values.TryGetValue("DownloadCatalogs", out var value) ? value : string.Empty;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        _key.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
