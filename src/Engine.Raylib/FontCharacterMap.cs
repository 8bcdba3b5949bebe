/*
 * Collects the characters a font can draw from its big-endian tables. Read calls ReadCodepoints,
 * which finds the 'cmap' table; ReadCmap then picks the Unicode subtables, and the two format
 * readers add to one shared set. Bounds checking rests on the span slices, chiefly in U16 and U32:
 * an offset outside the data throws ArgumentOutOfRangeException, which Read turns into a
 * FormatException.
 */
using System.Buffers.Binary;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// The characters an OpenType or TrueType font has glyphs for, read from its 'cmap' table (formats 4 and 12 of
/// the Unicode encodings). A font collection is read at its first font.
/// </summary>
public sealed class FontCharacterMap
{
    private readonly HashSet<int> _codepoints;

    private FontCharacterMap(HashSet<int> codepoints)
    {
        _codepoints = codepoints;
    }

    public int Count => _codepoints.Count;

    /// <summary>
    /// A hash set has no useful order, so the values are sorted ascending at each enumeration.
    /// </summary>
    public IEnumerable<int> Codepoints => _codepoints.Order();

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Reads the map; raises <see cref="FormatException"/> for data that is no font or has no Unicode map.</summary>
    public static FontCharacterMap Read(ReadOnlySpan<byte> font, string name = "font")
    {
        try
        {
            return new FontCharacterMap(ReadCodepoints(font, name));
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new FormatException($"'{name}' is cut short: a table points outside the file.", e);
        }
    }

    private static HashSet<int> ReadCodepoints(ReadOnlySpan<byte> font, string name)
    {
        var start = 0;
        // In a collection the first font's offset stands at byte 12, so 16 bytes are needed to
        // read it.
        if (font.Length >= 16 && font[..4].SequenceEqual("ttcf"u8))
        {
            start = (int)U32(font, 12);
        }
        var tag = U32(font, start);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */)
        {
            throw new FormatException($"'{name}' is not an OpenType or TrueType font (found the tag 0x{tag:x8}).");
        }
        var tableCount = U16(font, start + 4);
        for (var i = 0; i < tableCount; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each, with the table's offset at
            // byte 8. That offset counts from the start of the file, even in a collection, so
            // start is not added to it.
            var record = start + 12 + i * 16;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                return ReadCmap(font, (int)U32(font, record + 8), name);
            }
        }
        throw new FormatException($"'{name}' has no 'cmap' table.");
    }

    private static HashSet<int> ReadCmap(ReadOnlySpan<byte> font, int cmap, string name)
    {
        var result = new HashSet<int>();
        var found = false;
        var encodings = U16(font, cmap + 2);
        for (var i = 0; i < encodings; i++)
        {
            var record = cmap + 4 + i * 8;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }
            // Subtable offsets count from the start of 'cmap', not of the file.
            var table = cmap + (int)U32(font, record + 4);
            // Other formats are passed over. Several readable subtables merge into one set, and
            // found stays true even if they map no glyph.
            switch (U16(font, table))
            {
                case 4:
                    ReadFormat4(font, table, result);
                    found = true;
                    break;
                case 12:
                    ReadFormat12(font, table, result);
                    found = true;
                    break;
            }
        }
        return found ? result : throw new FormatException($"'{name}' has no Unicode character map of format 4 or 12.");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> result)
    {
        // The field holds twice the segment count.
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding field after the end codes. With 3 segments, ends begin at
        // byte 14, starts at 22, deltas at 28 and range offsets at 34.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            var end = U16(font, ends + s * 2);
            var first = U16(font, starts + s * 2);
            var delta = U16(font, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(font, rangeOffsetAt);
            // 0xFFFF belongs to the closing segment and is no character. As an int, c can pass it
            // without wrapping.
            for (var c = first; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum is taken modulo 65536, which lets a delta act as negative: 0x41 with
                    // delta 0xFFE0 gives glyph 0x21.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own place in the table: a value of 8 puts
                    // the third character's glyph 12 bytes further on.
                    glyph = U16(font, rangeOffsetAt + rangeOffset + (c - first) * 2);
                    // Glyph 0 means missing, and must be tested before the delta is added, or it
                    // would pass for a real glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> result)
    {
        var groups = U32(font, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var group = table + 16 + (int)g * 12;
            var first = U32(font, group);
            // Capped at the last Unicode code point, which bounds the loop and keeps the cast to
            // int below in range.
            var last = Math.Min(U32(font, group + 4), 0x10FFFF);
            var glyph = U32(font, group + 8);
            for (var c = first; c <= last; c++, glyph++)
            {
                // A group's glyphs count up with its characters, so in a group that starts at
                // glyph 0 the first character is left out.
                if (glyph != 0)
                {
                    result.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
