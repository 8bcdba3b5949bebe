using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Gildmere.Engine.Content;

/// <summary>
/// A verified catalog as the system holds it: the hashes of its file and of its signed body, and its bundles and
/// keys in a compact form. A catalog of ten thousand keys would otherwise be ten thousand objects and three times
/// as many strings; here every name is UTF-8 in one array, bundles and keys are records that point into it, and
/// keys are found through a table of slots. Objects and strings are made only for what a caller asks for.
/// </summary>
internal sealed class CachedCatalog
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _text;
    private readonly BundleRecord[] _bundles;
    private readonly KeyRecord[] _keys;
    private readonly int[] _keySlots;

    public CachedCatalog(string id, long version, byte[] text, BundleRecord[] bundles, KeyRecord[] keys, int[] keySlots, string hash, string bodyHash)
    {
        Id = id;
        Version = version;
        _text = text;
        _bundles = bundles;
        _keys = keys;
        _keySlots = keySlots;
        Hash = hash;
        BodyHash = bodyHash;
    }

    public string Id { get; }

    public long Version { get; }

    /// <summary>SHA-256 of the catalog file, as its hash file gives it.</summary>
    public string Hash { get; }

    /// <summary>SHA-256 of the signed body: two catalogs of one version must have the same.</summary>
    public string BodyHash { get; }

    public int BundleCount => _bundles.Length;

    public int KeyCount => _keys.Length;

    /// <summary>The key's number in this catalog, or -1 when it does not list the key.</summary>
    public int FindKey(string key)
    {
        int length;
        try
        {
            length = s_strictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException)
        {
            // A text that is not whole UTF-16 names no key of a catalog, which is valid UTF-8 throughout.
            return -1;
        }
        byte[]? rented = null;
        var utf8 = length <= 256 ? stackalloc byte[length] : (rented = ArrayPool<byte>.Shared.Rent(length)).AsSpan(0, length);
        try
        {
            s_strictUtf8.GetBytes(key, utf8);
            return FindKey(utf8);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    public int FindKey(ReadOnlySpan<byte> key) => NameSlots.Find(_keySlots, key, new KeyTable(_text, _keys));

    public string KeyName(int key) => Text(_keys[key].Key);

    public string Entry(int key) => Text(_keys[key].Entry);

    /// <summary>The number of the bundle that holds the key.</summary>
    public int BundleOf(int key) => _keys[key].Bundle;

    public ReadOnlySpan<byte> BundleName(int bundle) => Span(_bundles[bundle].Name);

    public long BundleLength(int bundle) => _bundles[bundle].Length;

    /// <summary>Writes the bundle's SHA-256 as 64 lower-case hex digits (UTF-8).</summary>
    public void BundleSha256Hex(int bundle, Span<byte> hex)
    {
        var sha256 = _bundles[bundle].Sha256;
        Convert.TryToHexStringLower(sha256, hex, out _);
    }

    /// <summary>The bundle as its own object, for a download or a read of it.</summary>
    public BundleInfo Bundle(int bundle)
    {
        var record = _bundles[bundle];
        var sha256 = record.Sha256;
        return new BundleInfo { Name = Text(record.Name), Length = record.Length, Sha256 = Convert.ToHexStringLower(sha256) };
    }

    /// <summary>Every key, in the catalog's order.</summary>
    public string[] KeyNames()
    {
        var names = new string[_keys.Length];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = KeyName(i);
        }
        return names;
    }

    private ReadOnlySpan<byte> Span(TextRange range) => _text.AsSpan(range.Start, range.Length);

    private string Text(TextRange range) => Encoding.UTF8.GetString(_text, range.Start, range.Length);

    /// <summary>Where a name stands in the catalog's text.</summary>
    internal readonly record struct TextRange(int Start, int Length);

    /// <summary>A bundle: its path under the content root, its length and its SHA-256.</summary>
    internal readonly record struct BundleRecord(TextRange Name, long Length, Sha256Bytes Sha256);

    /// <summary>A content key, the entry that holds its asset, and the number of its bundle.</summary>
    internal readonly record struct KeyRecord(TextRange Key, TextRange Entry, int Bundle);

    /// <summary>The keys of a catalog by name.</summary>
    internal readonly struct KeyTable(byte[] text, KeyRecord[] keys) : INamedItems
    {
        public ReadOnlySpan<byte> NameOf(int item) => text.AsSpan(keys[item].Key.Start, keys[item].Key.Length);
    }

    /// <summary>The bundles of a catalog by name.</summary>
    internal readonly struct BundleTable(byte[] text, BundleRecord[] bundles) : INamedItems
    {
        public ReadOnlySpan<byte> NameOf(int item) => text.AsSpan(bundles[item].Name.Start, bundles[item].Name.Length);
    }

    /// <summary>The 32 bytes of a SHA-256, held in place.</summary>
    [InlineArray(32)]
    internal struct Sha256Bytes
    {
        private byte _first;
    }
}
