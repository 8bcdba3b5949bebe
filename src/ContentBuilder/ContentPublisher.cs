using System.IO.Compression;
using Gildmere.Engine.Content;
using NSec.Cryptography;

namespace Gildmere.ContentBuilder;

/// <summary>
/// Writes one catalog and its bundles into a content root: bundles/&lt;base&gt;_&lt;sha256&gt;.bundle,
/// catalog_&lt;id&gt;.json (signed) and catalog_&lt;id&gt;.hash. Bundles are deterministic zip files, so the same
/// assets give the same bundle names on every build.
/// </summary>
public static class ContentPublisher
{
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static CatalogBody Publish(string root, string catalogId, long version, IEnumerable<BundleSource> bundles, Key signingKey)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        var body = new CatalogBody { Id = catalogId, Version = version };
        foreach (var source in bundles)
        {
            var bytes = Pack(source.Entries);
            var hash = CatalogDocument.Sha256Hex(bytes);
            var name = $"bundles/{source.BaseName}_{hash}.bundle";
            var path = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!File.Exists(path) || new FileInfo(path).Length != bytes.Length)
            {
                File.WriteAllBytes(path, bytes);
            }
            body.Bundles.Add(new BundleInfo { Name = name, Length = bytes.Length, Sha256 = hash });
            body.Keys.AddRange(source.Entries.Select(e => new ContentLocation { Key = e.Key, Bundle = name, Entry = e.EntryName }));
        }
        WriteCatalog(root, body, signingKey);
        return body;
    }

    /// <summary>Signs a body and writes the catalog and its hash file; answers the catalog's bytes.</summary>
    public static byte[] WriteCatalog(string root, CatalogBody body, Key signingKey)
    {
        ArgumentNullException.ThrowIfNull(body);
        var document = Sign(body, signingKey);
        WriteCatalogFiles(root, body.Id, document);
        return document;
    }

    public static byte[] Sign(CatalogBody body, Key signingKey)
    {
        var bodyBytes = CatalogDocument.SerializeBody(body);
        return CatalogDocument.Compose(bodyBytes, SignatureAlgorithm.Ed25519.Sign(signingKey, bodyBytes));
    }

    /// <summary>Writes a catalog file as given, with the hash file that matches it.</summary>
    public static void WriteCatalogFiles(string root, string catalogId, byte[] document)
    {
        Directory.CreateDirectory(root);
        File.WriteAllBytes(Path.Combine(root, $"catalog_{catalogId}.json"), document);
        File.WriteAllText(Path.Combine(root, $"catalog_{catalogId}.hash"), CatalogDocument.Sha256Hex(document) + "\n");
    }

    public static byte[] Pack(IEnumerable<BundleEntry> entries)
    {
        using var memory = new MemoryStream();
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in entries)
            {
                var zipEntry = archive.CreateEntry(entry.EntryName, CompressionLevel.Optimal);
                zipEntry.LastWriteTime = s_entryTime;
                using var stream = zipEntry.Open();
                stream.Write(entry.Bytes);
            }
        }
        return memory.ToArray();
    }
}
