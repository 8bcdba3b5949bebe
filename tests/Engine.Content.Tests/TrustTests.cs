/*
 * Drives the content system end to end against catalogs and bundles that are tampered with, signed
 * with another key, outdated or damaged on disk, and checks the error and what is left behind. A
 * test publishes into its TestContent, whose served folder a local TestCdn offers, then starts a
 * HeadlessHost and works with ContentDelivery inside host.Run. Publishing has to come before the
 * call that fetches, and TestCdnRoot.Path has to be set before a host asks for remote content.
 * Hosts started in turn within one test share the persistent folder, so later ones meet the
 * earlier cache.
 */
using Gildmere.ContentBuilder;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using NSec.Cryptography;

namespace Gildmere.Engine.Content.Tests;

using Key = NSec.Cryptography.Key;

/// <summary>
/// Content that fails any check is refused with a clear error, and nothing of it is loaded; so is a catalog the
/// device has gone past, also after its caches are gone, while a newer version still is accepted.
/// </summary>
public sealed class TrustTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of this class per test case, so cache, trust file and served
    /// folder start fresh for each theory row.
    /// </summary>
    private readonly TestContent _content = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private TestCdn _cdn = null!;

    public async Task InitializeAsync()
    {
        _cdn = await TestCdn.StartAsync(_content.ServedFolder);
        // Static, hence shared by the whole process: the value is overwritten per test case, and
        // it can be set only once the server has its address.
        TestCdnRoot.Path = _cdn.BaseAddress + TestContent.RootPath;
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder it serves is disposed.
        await _cdn.DisposeAsync();
        _content.Dispose();
    }

    /// <summary>
    /// Each name must match a case in Arrange; a row without one throws there instead of passing
    /// untested.
    /// </summary>
    public static TheoryData<string> Refusals => ["tampered catalog", "wrong key", "escaping path", "unhashed name", "hash file mismatch"];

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
            // Null stands for "no file", so the comparison after the refusal also fails if the
            // refused catalog was written where none was cached.
            var cached = File.Exists(Path.Combine(before, "catalogs", "code.json")) ? File.ReadAllBytes(Path.Combine(before, "catalogs", "code.json")) : null;
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.UpdateCatalogs(["code"]));
            Assert.Contains(expected, failure.Message);
            // The cache keeps what it had: the refused catalog neither replaces it nor becomes loadable.
            var after = Path.Combine(before, "catalogs", "code.json");
            Assert.Equal(cached, File.Exists(after) ? File.ReadAllBytes(after) : null);
            // The wording matters: a failure over the bundle would mean the refused catalog had
            // been taken in, while this one shows that its keys never became known.
            var load = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.LoadTextAsset("Evil.dll"));
            Assert.Contains("No catalog lists the content key 'Evil.dll'", load.Message);
        });
        Assert.False(File.Exists(Path.Combine(_content.Folder, "evil_escape.bundle")));
    }

    // Sets the served catalog "code" up with one fault; answers what the error must say.
    private string Arrange(string fault)
    {
        // Key, entry name inside the bundle, and data. The catalogs written by hand below must use
        // the same pair, Evil.dll and Evil.dll.bytes.
        var bundle = new BundleSource("evil", [new BundleEntry("Evil.dll", "Evil.dll.bytes", TestContent.RandomBytes(1000, 7))]);
        switch (fault)
        {
            case "tampered catalog":
                {
                    var body = ContentPublisher.Publish(_content.Root, "code", 1, [bundle], _content.Key);
                    var path = Path.Combine(_content.Root, "catalog_code.json");
                    // Changes the text after signing, so the signature no longer covers it.
                    // Replace depends on this exact spelling; with no match the catalog would stay
                    // validly signed and the test would fail for want of an exception.
                    var text = File.ReadAllText(path).Replace("\"version\":1", "\"version\":9", StringComparison.Ordinal);
                    ContentPublisher.WriteCatalogFiles(_content.Root, "code", System.Text.Encoding.UTF8.GetBytes(text));
                    return "is not signed with the content key in the settings";
                }
            case "wrong key":
                {
                    // The catalog is whole and its signature is genuine, only made with a key
                    // other than the one in the settings, so the error is the same as for
                    // tampering.
                    using var other = Key.Create(SignatureAlgorithm.Ed25519);
                    ContentPublisher.Publish(_content.Root, "code", 1, [bundle], other);
                    return "is not signed with the content key in the settings";
                }
            case "escaping path":
                {
                    var bytes = ContentPublisher.Pack(bundle.Entries);
                    var hash = CatalogDocument.Sha256Hex(bytes);
                    // The name carries the true hash and the catalog is signed with the right key,
                    // which leaves the climbing path as the one rule broken. The bundle itself is
                    // not written to the served folder: the refusal has to come from the catalog
                    // alone.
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
                    // Length, hash and signature are right here; the fault is only that the file
                    // name lacks the hash.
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
                    // Overwrites the hash file after a proper publish. The text has the length of
                    // a SHA-256 in hex but is not this catalog's, so the comparison fails although
                    // the catalog and its signature are intact.
                    File.WriteAllText(Path.Combine(_content.Root, "catalog_code.hash"), new string('0', 64));
                    return "but its hash file says";
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    /// <summary>
    /// Built from the persistent folder instead of ContentDelivery, because it is read between two
    /// hosts.
    /// </summary>
    private string CachedCatalog => Path.Combine(_content.PersistentData, "ContentCache", "catalogs", "code.json");

    /// <summary>
    /// Three engine runs on one persistent folder: the first accepts version 5, the second must
    /// refuse what the situation publishes, and the third must accept version 6. The refusal
    /// therefore neither changes the cache nor blocks later updates.
    /// </summary>
    [Theory]
    [InlineData("older build", "has version 4, older than version 5, which this device accepted before")]
    [InlineData("same version, other body", "has version 5, which this device accepted before with another body")]
    [InlineData("older build after the caches are deleted", "has version 4, older than version 5, which this device accepted before")]
    [InlineData("older build, cache from before the trust store", "has version 4, older than version 5, which this device accepted before")]
    public void A_catalog_the_device_has_gone_past_is_refused_and_a_newer_one_is_accepted(string situation, string refusal)
    {
        _content.Publish("code", 5, ("Good.dll", 2000));
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                var (_, keys, _) = await Flows.PrepareAsync();
                await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
            });
        }
        var trustFile = Path.Combine(_content.PersistentData, "ContentTrust.json");
        Assert.True(File.Exists(trustFile));
        switch (situation)
        {
            case "older build":
                _content.Publish("code", 4, ("Old.dll", 1000));
                break;
            case "same version, other body":
                // The number equals the accepted one, so comparing versions is not enough; the
                // refusal rests on the body being different.
                _content.Publish("code", 5, ("Old.dll", 1000));
                break;
            case "older build after the caches are deleted":
                // What the start screen's repair does: the content cache folder and the bundle cache go.
                using (var host = new HeadlessHost(_content.Options()))
                {
                    Directory.Delete(ContentDelivery.System.CacheFolderPath, recursive: true);
                    Assert.True(ContentDelivery.ClearBundleCache());
                    // The trust file lies directly in the persistent folder, not under the cache
                    // folder just deleted, which is why the memory of version 5 outlives the
                    // repair.
                    Assert.Equal(trustFile, ContentDelivery.System.TrustFilePath);
                }
                Assert.True(File.Exists(trustFile));
                _content.Publish("code", 4, ("Old.dll", 1000));
                break;
            case "older build, cache from before the trust store":
                // Now the cached version 5 catalog is the remaining record on the device, and
                // version 4 must still be refused with the same message.
                File.Delete(trustFile);
                _content.Publish("code", 4, ("Old.dll", 1000));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
        // Null in the situation that deleted the caches; there the later comparison demands that
        // the refused catalog has not been written at all.
        var cachedBefore = File.Exists(CachedCatalog) ? File.ReadAllBytes(CachedCatalog) : null;

        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                await ContentDelivery.Initialize();
                // The check still reports the catalog as changed; refusing it is the work of
                // UpdateCatalogs.
                Assert.Equal(["code"], await ContentDelivery.CheckForCatalogUpdates());
                var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.UpdateCatalogs(["code"]));
                Assert.Contains(refusal, failure.Message);
                // Old.dll occurs only in the catalogs published for the second run, so an unknown
                // key proves that none of them took effect.
                var load = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.LoadTextAsset("Old.dll"));
                Assert.Contains("No catalog lists the content key 'Old.dll'", load.Message);
            });
        }
        Assert.Equal(cachedBefore, File.Exists(CachedCatalog) ? File.ReadAllBytes(CachedCatalog) : null);

        var newer = _content.Publish("code", 6, ("New.dll", 1500));
        using (var host = new HeadlessHost(_content.Options()))
        {
            host.Run(async () =>
            {
                var (_, keys, _) = await Flows.PrepareAsync();
                // Good.dll from version 5 is gone: the new catalog replaces the old listing and is
                // not merged with it.
                Assert.Equal(["New.dll"], keys);
                await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
                Assert.Equal(newer["New.dll"], (await ContentDelivery.LoadTextAsset("New.dll")).Bytes);
            });
        }
    }

    /// <summary>
    /// A damaged trust file is not treated like a missing one. Starting with an empty record would
    /// let an older catalog back in, so Initialize itself throws.
    /// </summary>
    [Fact]
    public void An_unreadable_trust_store_fails_the_start_instead_of_trusting_anew()
    {
        _content.Publish("code", 1, ("Good.dll", 500));
        // No host has run yet in this test, so the folder may not exist, and WriteAllText does not
        // create it.
        Directory.CreateDirectory(_content.PersistentData);
        File.WriteAllText(Path.Combine(_content.PersistentData, "ContentTrust.json"), "{\"broken");
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.Initialize());
            Assert.Contains("ContentTrust.json is not readable", failure.Message);
        });
    }

    [Fact]
    public void A_cached_catalog_changed_on_disk_is_dropped_and_said_so_in_the_log_of_its_own_engine()
    {
        _content.Publish("code", 1, ("Good.dll", 500));
        using (var first = new HeadlessHost(_content.Options()))
        {
            first.Run(async () => await Flows.PrepareAsync());
        }
        var cached = Path.Combine(_content.PersistentData, "ContentCache", "catalogs", "code.json");
        var bytes = File.ReadAllBytes(cached);
        // Flips the lowest bit of the tenth byte from the end. The length stays the same, so only
        // a check of the contents can notice.
        bytes[^10] ^= 1;
        File.WriteAllBytes(cached, bytes);
        using var own = new LogService();
        var ownLines = new List<string>();
        own.MessageLogged += (text, _, _) => ownLines.Add(text);

        // Another engine is the current one while this system reads its cache on a worker thread.
        using var other = new HeadlessHost(_content.Options());
        var otherLines = new List<string>();
        Log.MessageLogged += (text, _, _) => otherLines.Add(text);
        // Gets its log service passed in; the message about the dropped catalog must go there and
        // not to the static Log, which `other` is using.
        using var system = new ContentSystem(_content.Settings, _content.PersistentData, own);
        other.Run(async () =>
        {
            // Empty because the only cached catalog was dropped; with nothing held for "code", the
            // next call offers it as an update again.
            Assert.Empty(await system.Initialize());
            Assert.Equal(["code"], await system.CheckForCatalogUpdates());
        });

        Assert.False(File.Exists(cached));
        Assert.Contains(ownLines, l => l.StartsWith($"The cached catalog {cached} was dropped: Catalog 'code'", StringComparison.Ordinal));
        Assert.DoesNotContain(otherLines, l => l.Contains("was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tampered_bundle_fails_its_download_and_leaves_nothing_in_the_cache()
    {
        _content.Publish("code", 1, ("Game.dll", 50_000));
        var served = _content.BundleFile("game");
        var bytes = File.ReadAllBytes(served);
        // Inverts one byte on the server. Name, length and catalog stay as published, so the
        // mismatch shows only when the downloaded data is hashed.
        bytes[^100] ^= 0xFF;
        File.WriteAllBytes(served, bytes);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            var (_, keys, _) = await Flows.PrepareAsync();
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union));
            Assert.Contains("failed its check", failure.Message);
            var cache = ContentDelivery.System.BundleCachePath;
            // The pattern takes in partial and temporary files too. GetFiles throws on a missing
            // folder, so the cache folder must exist even after the failed download.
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
            // A fixed offset near the start of the file, whatever its length; the next test
            // damages the middle instead.
            var cached = await DownloadAndChangeOneBit(_ => 10);
            var failure = await Assert.ThrowsAsync<ContentException>(async () => await ContentDelivery.LoadTextAsset("Game.dll"));
            Assert.Contains("no longer matches its catalog", failure.Message);
            // The failed load also removes the damaged file, so it is not met again.
            Assert.False(File.Exists(cached));
        });
    }

    [Fact]
    public void Entries_of_a_changed_bundle_read_at_once_all_fail_and_its_next_download_is_checked_anew()
    {
        var big = TestContent.RandomBytes(300_000, 11);
        var small = TestContent.RandomBytes(5_000, 12);
        // Both entries share one bundle, and with it one check: Small.dll must fail although its
        // own bytes are untouched.
        ContentPublisher.Publish(_content.Root, "code", 1,
            [new BundleSource("pair", [new BundleEntry("Big.dll", "Big.dll.bytes", big), new BundleEntry("Small.dll", "Small.dll.bytes", small)])], _content.Key);
        using var host = new HeadlessHost(_content.Options());
        host.Run(async () =>
        {
            // Inside the large entry's data: the file still opens as a bundle, only its check tells for sure.
            var cached = await DownloadAndChangeOneBit(length => length / 2);
            // Both loads start before either is awaited, so they overlap on the same damaged file,
            // and each must report the failure itself.
            var loads = new[] { ContentDelivery.LoadTextAsset("Big.dll"), ContentDelivery.LoadTextAsset("Small.dll") };
            foreach (var load in loads)
            {
                var failure = await Assert.ThrowsAsync<ContentException>(async () => await load);
                Assert.Contains("no longer matches its catalog", failure.Message);
            }
            Assert.False(File.Exists(cached));
            // The failed check is not kept: the bundle downloads again, is checked, and both entries load whole.
            Assert.Equal(big, (await ContentDelivery.LoadTextAsset("Big.dll")).Bytes);
            Assert.Equal(small, (await ContentDelivery.LoadTextAsset("Small.dll")).Bytes);
        });
    }

    /// <summary>
    /// The braces name a type and its member, here App.Nowhere and Path. The setting must change
    /// before Options() is taken, and the error surfaces from the awaited call, not while the host
    /// starts.
    /// </summary>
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

    // Downloads what the catalog lists and flips one bit of the single cached bundle, at an offset chosen from its
    // length; answers the bundle's path.
    private static async Task<string> DownloadAndChangeOneBit(Func<int, int> offset)
    {
        var (_, keys, _) = await Flows.PrepareAsync();
        await ContentDelivery.DownloadDependencies(keys, ContentMergeMode.Union);
        // Single throws unless exactly one bundle is cached, so callers must publish just one. The
        // helper works on the current engine and has to run inside host.Run.
        var cached = Directory.GetFiles(ContentDelivery.System.BundleCachePath, "*.bundle", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(cached);
        // The offset must lie below the length it is given; flipping a bit leaves the file size
        // unchanged.
        bytes[offset(bytes.Length)] ^= 1;
        File.WriteAllBytes(cached, bytes);
        return cached;
    }
}
