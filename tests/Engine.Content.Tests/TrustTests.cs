using Gildmere.ContentBuilder;
using Gildmere.Engine.Hosting;
using NSec.Cryptography;

namespace Gildmere.Engine.Content.Tests;

using Key = NSec.Cryptography.Key;

/// <summary>Content that fails any check is refused with a clear error, and nothing of it is loaded.</summary>
public sealed class TrustTests : IAsyncLifetime
{
    private readonly TestContent _content = new();
    private TestCdn _cdn = null!;

    public async Task InitializeAsync()
    {
        _cdn = await TestCdn.StartAsync(_content.ServedFolder);
        TestCdnRoot.Path = _cdn.BaseAddress + TestContent.RootPath;
    }

    public async Task DisposeAsync()
    {
        await _cdn.DisposeAsync();
        _content.Dispose();
    }

    public static TheoryData<string> Refusals => ["tampered catalog", "wrong key", "older version", "escaping path", "unhashed name", "hash file mismatch"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_catalog_that_fails_a_check_is_refused_and_nothing_of_it_is_loaded(string fault)
    {
        var expected = Arrange(fault);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            await ContentDelivery.Initialize();
            var before = ContentDelivery.System.CacheFolderPath;
            var cached = File.Exists(Path.Combine(before, "catalogs", "code.json")) ? File.ReadAllBytes(Path.Combine(before, "catalogs", "code.json")) : null;
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.UpdateCatalogs(["code"]));
            Assert.Contains(expected, failure.Message);
            // The cache keeps what it had: the refused catalog neither replaces it nor becomes loadable.
            var after = Path.Combine(before, "catalogs", "code.json");
            Assert.Equal(cached, File.Exists(after) ? File.ReadAllBytes(after) : null);
            var load = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.LoadTextAsset("Evil.dll"));
            Assert.Contains("No catalog lists the content key 'Evil.dll'", load.Message);
        });
        Assert.False(File.Exists(Path.Combine(_content.Folder, "evil_escape.bundle")));
    }

    // Sets the served catalog "code" up with one fault; answers what the error must say.
    private string Arrange(string fault)
    {
        var bundle = new BundleSource("evil", [new BundleEntry("Evil.dll", "Evil.dll.bytes", TestContent.RandomBytes(1000, 7))]);
        switch (fault)
        {
            case "tampered catalog":
                {
                    var body = ContentPublisher.Publish(_content.Root, "code", 1, [bundle], _content.Key);
                    var path = Path.Combine(_content.Root, "catalog_code.json");
                    var text = File.ReadAllText(path).Replace("\"version\":1", "\"version\":9", StringComparison.Ordinal);
                    ContentPublisher.WriteCatalogFiles(_content.Root, "code", System.Text.Encoding.UTF8.GetBytes(text));
                    return "is not signed with the content key in the settings";
                }
            case "wrong key":
                {
                    using var other = Key.Create(SignatureAlgorithm.Ed25519);
                    ContentPublisher.Publish(_content.Root, "code", 1, [bundle], other);
                    return "is not signed with the content key in the settings";
                }
            case "older version":
                {
                    // A client that has version 2 cached is offered version 1.
                    ContentPublisher.Publish(_content.Root, "code", 2, [new BundleSource("good", [new BundleEntry("Good.dll", "Good.dll.bytes", [1, 2, 3])])], _content.Key);
                    using (var host = new HeadlessHost(_content.Options()))
                    {
                        host.Run(async () => await ContentDelivery.UpdateCatalogs(["code"]));
                    }
                    ContentPublisher.Publish(_content.Root, "code", 1, [bundle], _content.Key);
                    return "has version 1, older than the cached version 2";
                }
            case "escaping path":
                {
                    var bytes = ContentPublisher.Pack(bundle.Entries);
                    var hash = CatalogDocument.Sha256Hex(bytes);
                    var name = $"../../../../evil_escape_{hash}.bundle";
                    ContentPublisher.WriteCatalog(_content.Root, new CatalogBody
                    {
                        Id = "code",
                        Version = 1,
                        Bundles = [new BundleInfo { Name = name, Length = bytes.Length, Sha256 = hash }],
                        Keys = [new ContentLocation { Key = "Evil.dll", Bundle = name, Entry = "Evil.dll.bytes" }],
                    }, _content.Key);
                    return "leaves the cache folder";
                }
            case "unhashed name":
                {
                    var bytes = ContentPublisher.Pack(bundle.Entries);
                    ContentPublisher.WriteCatalog(_content.Root, new CatalogBody
                    {
                        Id = "code",
                        Version = 1,
                        Bundles = [new BundleInfo { Name = "bundles/evil.bundle", Length = bytes.Length, Sha256 = CatalogDocument.Sha256Hex(bytes) }],
                        Keys = [new ContentLocation { Key = "Evil.dll", Bundle = "bundles/evil.bundle", Entry = "Evil.dll.bytes" }],
                    }, _content.Key);
                    return "does not carry its hash";
                }
            case "hash file mismatch":
                {
                    ContentPublisher.Publish(_content.Root, "code", 1, [bundle], _content.Key);
                    File.WriteAllText(Path.Combine(_content.Root, "catalog_code.hash"), new string('0', 64));
                    return "but its hash file says";
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    [Fact]
    public void A_tampered_bundle_fails_its_download_and_leaves_nothing_in_the_cache()
    {
        _content.Publish("code", 1, ("Game.dll", 50_000));
        var served = _content.BundleFile("game");
        var bytes = File.ReadAllBytes(served);
        bytes[^100] ^= 0xFF;
        File.WriteAllBytes(served, bytes);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("failed its check", failure.Message);
            var cache = ContentDelivery.System.BundleCachePath;
            Assert.Empty(Directory.GetFiles(cache, "*", SearchOption.AllDirectories));
            // Loading fetches the bundle again and refuses it again.
            var load = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.LoadTextAsset("Game.dll"));
            Assert.Contains("failed its check", load.Message);
        });
    }

    [Fact]
    public void A_cached_bundle_changed_on_disk_is_not_loaded()
    {
        _content.Publish("code", 1, ("Game.dll", 50_000));
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
            var cached = Directory.GetFiles(ContentDelivery.System.BundleCachePath, "*.bundle", SearchOption.AllDirectories).Single();
            var bytes = File.ReadAllBytes(cached);
            bytes[10] ^= 1;
            File.WriteAllBytes(cached, bytes);
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.LoadTextAsset("Game.dll"));
            Assert.Contains("no longer matches its catalog", failure.Message);
            Assert.False(File.Exists(cached));
        });
    }

    [Fact]
    public void A_location_that_names_no_loaded_member_fails_at_the_await()
    {
        _content.Settings.RemoteLocation = "{App.Nowhere.Path}";
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.CheckForCatalogUpdates());
            Assert.Contains("no loaded assembly has the type App.Nowhere", failure.Message);
        });
    }
}
