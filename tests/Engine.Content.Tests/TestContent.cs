using System.Security.Cryptography;
using Gildmere.ContentBuilder;
using Gildmere.Engine.Hosting;
using NSec.Cryptography;

namespace Gildmere.Engine.Content.Tests;

using Key = NSec.Cryptography.Key;

/// <summary>A temporary folder with a content root, a signing key and settings; tests add catalogs to it.</summary>
public sealed class TestContent : IDisposable
{
    public const string AppVersion = "1.0.0";

    public TestContent()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gildmere-content-" + Guid.NewGuid().ToString("N"));
        ServedFolder = System.IO.Path.Combine(Folder, "served");
        Root = GameContentBuild.RootOf(ServedFolder, AppVersion, 0);
        PersistentData = System.IO.Path.Combine(Folder, "data");
        StreamingAssets = System.IO.Path.Combine(Folder, "streaming");
        Directory.CreateDirectory(Root);
        Key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        Settings = new ContentSettings
        {
            RemoteLocation = "{Gildmere.Engine.Content.Tests.TestCdnRoot.Path}",
            Catalogs = ["code"],
            PublicKey = SigningKeyStore.PublicKeyText(Key),
        };
    }

    public string Folder { get; }

    /// <summary>What the CDN serves.</summary>
    public string ServedFolder { get; }

    /// <summary>The content root of resource version 0 inside <see cref="ServedFolder"/>.</summary>
    public string Root { get; }

    public string PersistentData { get; }

    public string StreamingAssets { get; }

    public Key Key { get; }

    public ContentSettings Settings { get; }

    /// <summary>The path of the content root below the server's address.</summary>
    public static string RootPath => $"Android/{AppVersion}/0";

    public static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Publishes a catalog whose bundles hold one entry each of the given sizes; answers each key's bytes.</summary>
    public Dictionary<string, byte[]> Publish(string catalogId, long version, params (string Key, int Length)[] assets)
    {
        var result = new Dictionary<string, byte[]>();
        var bundles = new List<BundleSource>();
        var seed = catalogId.Sum(c => c) * 31 + (int)version;
        foreach (var (key, length) in assets)
        {
            var bytes = RandomBytes(length, seed++);
            result[key] = bytes;
            bundles.Add(new BundleSource(System.IO.Path.GetFileNameWithoutExtension(key).ToLowerInvariant(), [new BundleEntry(key, key + ".bytes", bytes)]));
        }
        ContentPublisher.Publish(Root, catalogId, version, bundles, Key);
        return result;
    }

    /// <summary>The engine options of a host that uses this content: settings written to its streaming-assets folder.</summary>
    public EngineOptions Options()
    {
        Settings.Save(System.IO.Path.Combine(StreamingAssets, ContentSettings.FileName));
        return new EngineOptions { PersistentDataPath = PersistentData, StreamingAssetsPath = StreamingAssets, WriteLogFile = false };
    }

    public string BundleFile(string baseName) =>
        Directory.GetFiles(System.IO.Path.Combine(Root, "bundles"), baseName + "_*.bundle").Single();

    public static string Sha256(string path) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)));

    public void Dispose()
    {
        Key.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
