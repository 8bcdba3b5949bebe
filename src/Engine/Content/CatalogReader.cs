/*
 * Turns the bytes of a catalog body into a CachedCatalog in two stages. Read wraps ReadBody, which
 * first walks the outer object once, taking the id and version and noting only where the two lists
 * stand, so its members may come in any order. Measure then sizes the arrays, ReadBundles fills
 * the bundle records, and ReadKeys comes last because it looks up each key's bundle by name among
 * them. Both fill one shared text array through Keep, with a running count of used bytes passed by
 * reference. Bad input ends in a ContentException that names the catalog.
 */
using System.Text;
using System.Text.Json;
using static Gildmere.Engine.Content.CachedCatalog;

namespace Gildmere.Engine.Content;

/// <summary>
/// Reads a signed catalog body straight into the compact form of <see cref="CachedCatalog"/> and checks the form
/// of every bundle and key on the way. A first pass over each list counts its items and the bytes of their names,
/// so every array is made once at its final size; strings are made only for error messages.
/// </summary>
internal static class CatalogReader
{
    public static CachedCatalog Read(ReadOnlySpan<byte> body, string expectedId, string fileHash, string bodyHash)
    {
        try
        {
            return ReadBody(body, expectedId, fileHash, bodyHash);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // The reader raises InvalidOperationException for a value of the wrong kind, FormatException for one out of range.
            throw Malformed(expectedId, e.Message, e);
        }
    }

    private static CachedCatalog ReadBody(ReadOnlySpan<byte> body, string expectedId, string fileHash, string bodyHash)
    {
        var reader = new Utf8JsonReader(body);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw Malformed(expectedId, "the body is not an object");
        }
        string? id = null;
        long version = 0;
        // A default range is 0..0, so a list that is missing gives the same empty slice as one
        // that is null, and Measure answers zero items for it.
        Range bundles = default, keys = default;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The name has to be compared before the next Read, which moves the reader on to the
            // value. A member given twice keeps its last value.
            var member = reader.ValueTextEquals("id"u8) ? 1 : reader.ValueTextEquals("version"u8) ? 2
                : reader.ValueTextEquals("bundles"u8) ? 3 : reader.ValueTextEquals("keys"u8) ? 4 : 0;
            reader.Read();
            switch (member)
            {
                case 1:
                    id = reader.GetString();
                    break;
                case 2:
                    version = reader.GetInt64();
                    break;
                case 3:
                    bundles = ListAt(ref reader, expectedId, "bundles");
                    break;
                case 4:
                    keys = ListAt(ref reader, expectedId, "keys");
                    break;
                default:
                    // Skip passes over a whole nested object or array and stays put on a simple
                    // value, so the loop's next Read meets a property name or the closing brace.
                    reader.Skip();
                    break;
            }
        }
        if (id != expectedId)
        {
            throw new ContentException($"Catalog '{expectedId}' was expected, but the signed body names '{id}'.");
        }
        if (version < 0)
        {
            throw new ContentException($"Catalog '{id}' has a negative version {version}.");
        }
        // A bundle keeps one text, so its member name fills both places; a key keeps two. Hash and
        // length are not counted, as they go into the record itself.
        var (bundleCount, bundleText) = Measure(body[bundles], "name"u8, "name"u8);
        var (keyCount, keyText) = Measure(body[keys], "key"u8, "entry"u8);
        // The size is an upper bound: unescaping can leave bytes unused at the end, which no
        // record points to.
        var text = new byte[bundleText + keyText];
        // Start of the free part of the text. Bundle names are laid down first, and ReadKeys
        // carries on from where they end.
        var used = 0;
        var bundleRecords = ReadBundles(body[bundles], id, bundleCount, text, ref used);
        var bundleSlots = NameSlots.Create(bundleCount);
        var bundleTable = new BundleTable(text, bundleRecords);
        for (var i = 0; i < bundleRecords.Length; i++)
        {
            // A result of 0 or more means that the name already stands in the table. The same
            // table serves ReadKeys for its lookups, so it must be complete before the keys are
            // read.
            if (NameSlots.Add(bundleSlots, i, bundleTable) >= 0)
            {
                throw new ContentException($"Catalog '{id}' lists the bundle '{Encoding.UTF8.GetString(bundleTable.NameOf(i))}' twice.");
            }
        }
        var keySlots = NameSlots.Create(keyCount);
        var keyRecords = ReadKeys(body[keys], id, keyCount, text, ref used, bundleSlots, bundleTable, keySlots);
        // A bundle's or key's number is its place in its list, counted from 0; the records, the
        // slots and each key's bundle number all rely on that.
        return new CachedCatalog(id, version, text, bundleRecords, keyRecords, keySlots, fileHash, bodyHash);
    }

    // Where a list stands in the body; an empty range for null.
    private static Range ListAt(ref Utf8JsonReader reader, string id, string member)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return default;
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Malformed(id, $"\"{member}\" is not a list");
        }
        // Offsets count from the start of the body, and after Skip the consumed bytes end just
        // behind the closing bracket. In {"keys":[1]} the list starts at 8 and the range is 8..11,
        // which is [1].
        var start = (int)reader.TokenStartIndex;
        reader.Skip();
        return start..(int)reader.BytesConsumed;
    }

    // The items of a list and the bytes of the texts that will be kept of them (an escaped text only gets shorter).
    private static (int Count, int TextBytes) Measure(ReadOnlySpan<byte> list, ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        if (list.IsEmpty)
        {
            return (0, 0);
        }
        var reader = new Utf8JsonReader(list);
        reader.Read();
        int count = 0, bytes = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Items that are not objects count too, so the later pass reaches them and refuses
            // them. Skipping them whole keeps the elements of a nested array from being counted as
            // items.
            count++;
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var kept = reader.ValueTextEquals(first) || reader.ValueTextEquals(second);
                reader.Read();
                if (kept && reader.TokenType == JsonTokenType.String)
                {
                    // This is the raw length between the quotes, escapes included: a\/b counts 4
                    // bytes though 3 are stored. A member repeated within an item is added each
                    // time, just as Keep stores it each time, so the array still has room.
                    bytes += reader.ValueSpan.Length;
                }
                reader.Skip();
            }
        }
        return (count, bytes);
    }

    private static BundleRecord[] ReadBundles(ReadOnlySpan<byte> list, string id, int count, byte[] text, ref int used)
    {
        var records = new BundleRecord[count];
        // The list may be an empty slice here, and a reader over no bytes would raise on its first
        // Read.
        if (count == 0)
        {
            return records;
        }
        var reader = new Utf8JsonReader(list);
        reader.Read();
        for (var i = 0; i < count; i++)
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw Malformed(id, "a bundle is not an object");
            }
            // Reset for each item, so nothing carries over from the one before. A missing name or
            // hash stays empty and is refused by BundlePath.Check; a missing length counts as 0,
            // which passes.
            TextRange name = default;
            long length = 0;
            ReadOnlySpan<byte> hash = default;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.ValueTextEquals("name"u8) ? 1 : reader.ValueTextEquals("length"u8) ? 2 : reader.ValueTextEquals("sha256"u8) ? 3 : 0;
                reader.Read();
                switch (member)
                {
                    case 1:
                        name = Keep(ref reader, text, ref used);
                        break;
                    case 2:
                        length = reader.GetInt64();
                        break;
                    case 3:
                        hash = ValueBytes(reader);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            // The check runs on the unescaped bytes as stored, so a name written a\/b is judged as
            // a/b, the form later used as a path.
            var nameBytes = text.AsSpan(name.Start, name.Length);
            BundlePath.Check(id, nameBytes, hash, length);
            var sha256 = default(Sha256Bytes);
            // Writes straight into the inline 32 bytes. The results can be ignored only because
            // the check before it has established 64 lower-case hex digits.
            Convert.FromHexString(hash, sha256, out _, out _);
            records[i] = new BundleRecord(name, length, sha256);
        }
        return records;
    }

    private static KeyRecord[] ReadKeys(ReadOnlySpan<byte> list, string id, int count, byte[] text, ref int used, int[] bundleSlots, BundleTable bundles, int[] keySlots)
    {
        var records = new KeyRecord[count];
        if (count == 0)
        {
            return records;
        }
        // The table reads the same array that the loop fills, so it sees each record as soon as it
        // is stored.
        var table = new KeyTable(text, records);
        var reader = new Utf8JsonReader(list);
        reader.Read();
        for (var i = 0; i < count; i++)
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw Malformed(id, "a content key is not an object");
            }
            TextRange key = default, entry = default;
            // Below 0 means no listed bundle; a key without a "bundle" member stays at -1 and is
            // refused further down.
            var bundle = -1;
            string bundleName = string.Empty;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.ValueTextEquals("key"u8) ? 1 : reader.ValueTextEquals("entry"u8) ? 2 : reader.ValueTextEquals("bundle"u8) ? 3 : 0;
                reader.Read();
                switch (member)
                {
                    case 1:
                        key = Keep(ref reader, text, ref used);
                        break;
                    case 2:
                        entry = Keep(ref reader, text, ref used);
                        break;
                    case 3:
                        var named = ValueBytes(reader);
                        bundle = NameSlots.Find(bundleSlots, named, bundles);
                        // The name is kept only when the lookup failed. The error waits until the
                        // object has been read, since the key it must name may come after
                        // "bundle".
                        bundleName = bundle < 0 ? Encoding.UTF8.GetString(named) : string.Empty;
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }
            // A missing, null or empty text all leave a range of length 0.
            if (key.Length == 0 || entry.Length == 0)
            {
                throw new ContentException($"Catalog '{id}' has a content key without a name or an entry.");
            }
            // The record must be stored before the slot is added: the table finds the name of item
            // i through records[i], which would otherwise still be empty.
            records[i] = new KeyRecord(key, entry, bundle);
            if (NameSlots.Add(keySlots, i, table) >= 0)
            {
                throw new ContentException($"Catalog '{id}' lists the content key '{Text(text, key)}' twice.");
            }
            if (bundle < 0)
            {
                throw new ContentException($"Catalog '{id}' places the key '{Text(text, key)}' in the bundle '{bundleName}', which it does not list.");
            }
        }
        return records;
    }

    // A text value's UTF-8 where it stands in the body, or unescaped into an array of its own; nothing for null.
    private static ReadOnlySpan<byte> ValueBytes(Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Null => default,
        JsonTokenType.String when !reader.ValueIsEscaped => reader.ValueSpan,
        JsonTokenType.String => Encoding.UTF8.GetBytes(reader.GetString()!),
        _ => throw new InvalidOperationException($"a text was expected, found {reader.TokenType}"),
    };

    // Copies a text value into the catalog's text, unescaped; null keeps nothing.
    private static TextRange Keep(ref Utf8JsonReader reader, byte[] text, ref int used)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return default;
        }
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new InvalidOperationException($"a text was expected, found {reader.TokenType}");
        }
        var start = used;
        if (reader.ValueIsEscaped)
        {
            // CopyString needs room for the unescaped text, which Measure's count provides. With
            // 10 bytes used, a\/b adds 3, giving start 10, length 3 and a new count of 13.
            used += reader.CopyString(text.AsSpan(used));
        }
        else
        {
            reader.ValueSpan.CopyTo(text.AsSpan(used));
            used += reader.ValueSpan.Length;
        }
        return new TextRange(start, used - start);
    }

    private static string Text(byte[] text, TextRange range) => Encoding.UTF8.GetString(text, range.Start, range.Length);

    private static ContentException Malformed(string id, string detail, Exception? inner = null) => inner == null
        ? new($"Catalog '{id}' has a malformed body: {detail}.")
        : new($"Catalog '{id}' has a malformed body: {detail}.", inner);
}
