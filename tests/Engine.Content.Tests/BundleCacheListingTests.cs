/*
 * Checks how BundleCacheListing.Read sorts the files under a cache root into whole bundles and
 * partial files that can be resumed. Each test builds a signed catalog with the Catalog helper,
 * reads the listing once, and then asks about each bundle through a BundleRef, which pairs the
 * catalog with an index. xUnit makes a new instance per test, so each has a root of its own, and
 * Dispose removes it afterwards.
 */
using System.Text;
using NSec.Cryptography;

namespace Gildmere.Engine.Content.Tests;

using Key = NSec.Cryptography.Key;

/// <summary>One walk of the bundle cache answers for every bundle: whole files at any depth, short ones, and partial files.</summary>
public sealed class BundleCacheListingTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gildmere-listing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test without a cache leaves the root uncreated, and Directory.Delete throws on a
        // missing folder.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void Files_at_any_depth_count_at_their_listed_length_and_partial_files_by_hash()
    {
        string[] names = ["top", "bundles/one", "bundles/deep/two", "bundles/short", "bundles/partial", "bundles/long"];
        var catalog = Catalog(names, length: 100);
        void Put(string path, int length)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_root, path))!);
            File.WriteAllBytes(Path.Combine(_root, path), new byte[length]);
        }
        Put(catalog.Bundle(0).Name, 100);
        Put(catalog.Bundle(1).Name, 100);
        Put(catalog.Bundle(2).Name, 100);
        Put(catalog.Bundle(3).Name, 40);
        // Partial files go by the bundle's hash, without the folders of its name. With a catalog
        // length of 100, the 30 bytes can be resumed, while 130 bytes are more than the bundle
        // holds and must count as 0.
        Put(".partial/" + catalog.Bundle(4).Sha256 + ".part", 30);
        Put(".partial/" + catalog.Bundle(5).Sha256 + ".part", 130);
        // A partial file is never taken for the bundle itself.
        Put(".partial/" + Path.GetFileName(catalog.Bundle(4).Name), 100);

        var listing = BundleCacheListing.Read(_root, ".partial");

        var found = Enumerable.Range(0, names.Length).Select(i => (listing.Contains(new BundleRef(catalog, i)), listing.ResumableLength(new BundleRef(catalog, i))));
        Assert.Equal([(true, 0L), (true, 0L), (true, 0L), (false, 0L), (false, 30L), (false, 0L)], found);
    }

    [Fact]
    public void A_cache_that_does_not_exist_yet_holds_nothing()
    {
        var catalog = Catalog(["bundles/one"], length: 10);

        var listing = BundleCacheListing.Read(_root, ".partial");

        Assert.Equal((false, 0L), (listing.Contains(new BundleRef(catalog, 0)), listing.ResumableLength(new BundleRef(catalog, 0))));
    }

    // A verified catalog with one bundle per base name, each named with a hash of its own.
    private static CachedCatalog Catalog(string[] baseNames, long length)
    {
        var bundles = baseNames.Select(n =>
        {
            // The hash is taken from the base name while the files hold zeros, so the expected
            // answers rest on names and lengths, not on content.
            var hash = CatalogDocument.Sha256Hex(Encoding.UTF8.GetBytes(n));
            return new BundleInfo { Name = $"{n}_{hash}.bundle", Length = length, Sha256 = hash };
        }).ToList();
        using var key = Key.Create(SignatureAlgorithm.Ed25519);
        var body = CatalogDocument.SerializeBody(new CatalogBody { Id = "code", Version = 1, Bundles = bundles });
        var document = CatalogDocument.Compose(body, SignatureAlgorithm.Ed25519.Sign(key, body));
        return CatalogDocument.Open(document, key.PublicKey, "code", CatalogDocument.Sha256Hex(document));
    }
}
