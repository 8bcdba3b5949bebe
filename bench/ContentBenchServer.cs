/*
 * Gives the benchmarks a running dev server with content to fetch, all of it inside one temporary
 * folder. StartAsync creates the folder and a signing key and starts the server on the served
 * subfolder; Publish then writes bundles and a catalog there, and Settings hands clients the
 * matching URL and public key. Callers publish an id before a client asks for it, and dispose the
 * server last, since that deletes the folder with everything clients stored in it.
 */
using System.Security.Cryptography;
using Gildmere.ContentBuilder;
using Gildmere.DevServer;
using Gildmere.Engine.Content;
using NSec.Cryptography;

namespace Gildmere.Bench;

/// <summary>
/// A dev server on loopback serving generated content from a temporary folder, with a throw-away key; in this
/// process, or in a process of its own.
/// </summary>
public sealed class ContentBenchServer : IAsyncDisposable
{
    /// <summary>
    /// Either the child process or the in-process server; only its disposal matters once the
    /// address is known.
    /// </summary>
    private readonly IAsyncDisposable _server;

    private ContentBenchServer(string folder, Key key, Uri baseAddress, IAsyncDisposable server)
    {
        Folder = folder;
        Key = key;
        BaseAddress = baseAddress;
        _server = server;
    }

    public string Folder { get; }

    public Key Key { get; }

    public Uri BaseAddress { get; }

    public string Root => Path.Combine(Folder, "served", "Android", "1.0.0", "0");

    /// <summary>
    /// Must name the same directory as Root, seen through the server. No slash is added because a
    /// Uri with only host and port prints with a trailing one.
    /// </summary>
    public string RootUrl => BaseAddress + "Android/1.0.0/0";

    public static async Task<ContentBenchServer> StartAsync(bool ownProcess = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gildmere-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "served", "Android", "1.0.0", "0"));
        var key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        var served = Path.Combine(folder, "served");
        var data = Path.Combine(folder, "server-data");
        if (ownProcess)
        {
            var process = await DevServerProcess.StartAsync(served, data);
            return new ContentBenchServer(folder, key, process.BaseAddress, process);
        }
        // Port 0 lets the system pick a free port, so the address is read back from the started
        // server.
        var server = await DevServerApp.StartAsync(new DevServerSettings { Port = 0, ContentDir = served, DataDir = data });
        return new ContentBenchServer(folder, key, server.BaseAddress, server);
    }

    /// <summary>Writes a catalog of <paramref name="bundleCount"/> raw bundles of random bytes and <paramref name="keyCount"/> keys spread over them.</summary>
    public CatalogBody Publish(string id, int bundleCount, int bundleLength, int keyCount)
    {
        var body = new CatalogBody { Id = id, Version = 1 };
        // The fixed seed makes repeated calls with the same arguments produce the same bytes, and
        // so the same hashes and names.
        var random = new Random(42);
        var bytes = new byte[bundleLength];
        Directory.CreateDirectory(Path.Combine(Root, "bundles"));
        for (var i = 0; i < bundleCount; i++)
        {
            random.NextBytes(bytes);
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            var name = $"bundles/{id}{i}_{hash}.bundle";
            File.WriteAllBytes(Path.Combine(Root, name), bytes);
            body.Bundles.Add(new BundleInfo { Name = name, Length = bundleLength, Sha256 = hash });
        }
        for (var k = 0; k < keyCount; k++)
        {
            // Keys go round the bundles in turn: with 10 000 keys over 1 000 bundles, key 1 000 is
            // back at bundle 0 and each bundle ends up with ten. bundleCount must be above zero if
            // there are keys.
            body.Keys.Add(new ContentLocation { Key = $"Assets/{id}/item{k:D5}.bytes", Bundle = body.Bundles[k % bundleCount].Name, Entry = $"item{k:D5}.bytes" });
        }
        ContentPublisher.WriteCatalog(Root, body, Key);
        return body;
    }

    public ContentSettings Settings(params string[] catalogs) => new()
    {
        RemoteLocation = RootUrl,
        Catalogs = [.. catalogs],
        PublicKey = SigningKeyStore.PublicKeyText(Key),
    };

    public async ValueTask DisposeAsync()
    {
        // The server stops first, so that it no longer serves from the folder when that is
        // deleted.
        await _server.DisposeAsync();
        Key.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
