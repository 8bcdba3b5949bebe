using System.Buffers;
using System.Collections;
using System.Globalization;

namespace Gildmere.Engine.Data;

/// <summary>
/// Writes compact JSON text: no whitespace; in strings the quotation mark and backslash are escaped with a
/// backslash, backspace, form feed, line feed, carriage return and tab as \b \f \n \r \t, and every other code
/// unit below 0x20 or above 0x7E as \u with four lower-case hex digits (so every non-ASCII character, and each
/// half of a surrogate pair on its own). The caller keeps the object and array structure well formed.
/// </summary>
public sealed class JsonTextWriter
{
    private const string HexDigits = "0123456789abcdef";

    // Printable ASCII that is written as it stands; the slash among them.
    private static readonly SearchValues<char> s_plain = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    // The text grows in pooled space until ToString, which hands the space back and keeps the string it made.
    private char[]? _buffer;
    private int _length;
    private string? _finished;
    private readonly int _capacity;
    private bool _needComma;
    private int _depth;

    /// <param name="capacity">Characters the text is expected to take; it grows beyond them as needed.</param>
    public JsonTextWriter(int capacity = 128)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _capacity = capacity;
    }

    public JsonTextWriter BeginObject()
    {
        BeforeValue();
        Append('{');
        _needComma = false;
        return this;
    }

    public JsonTextWriter EndObject()
    {
        Append('}');
        _needComma = true;
        return this;
    }

    public JsonTextWriter BeginArray()
    {
        BeforeValue();
        Append('[');
        _needComma = false;
        return this;
    }

    public JsonTextWriter EndArray()
    {
        Append(']');
        _needComma = true;
        return this;
    }

    /// <summary>A member's key and colon; the member's value comes next.</summary>
    public JsonTextWriter WriteName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        BeforeValue();
        AppendQuoted(name);
        Append(':');
        _needComma = false;
        return this;
    }

    /// <summary>A quoted, escaped string, or the word null for a null string.</summary>
    public JsonTextWriter WriteString(string? value)
    {
        BeforeValue();
        if (value == null)
        {
            Append("null");
        }
        else
        {
            AppendQuoted(value);
        }
        _needComma = true;
        return this;
    }

    public JsonTextWriter WriteInteger(long value)
    {
        BeforeValue();
        AppendFormatted(value);
        _needComma = true;
        return this;
    }

    public JsonTextWriter WriteBoolean(bool value)
    {
        BeforeValue();
        Append(value ? "true" : "false");
        _needComma = true;
        return this;
    }

    public JsonTextWriter WriteNull()
    {
        BeforeValue();
        Append("null");
        _needComma = true;
        return this;
    }

    /// <summary>A number that keeps a full stop, so that it reads back as a double and not as an integer.</summary>
    public JsonTextWriter WriteNumber(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON holds no NaN or infinite numbers.");
        }
        BeforeValue();
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.', StringComparison.Ordinal))
        {
            Append(text);
        }
        else
        {
            var e = text.IndexOf('E', StringComparison.Ordinal);
            Append(e < 0 ? text + ".0" : string.Concat(text.AsSpan(0, e), ".0", text.AsSpan(e)));
        }
        _needComma = true;
        return this;
    }

    public JsonTextWriter WriteMember(string name, string? value) => WriteName(name).WriteString(value);

    public JsonTextWriter WriteMember(string name, long value) => WriteName(name).WriteInteger(value);

    public JsonTextWriter WriteMember(string name, bool value) => WriteName(name).WriteBoolean(value);

    /// <summary>
    /// Writes a plain value: null, strings, booleans, integer and floating-point numbers, <see cref="JsonMap"/>,
    /// string-keyed maps (in their enumeration order) and other sequences as arrays.
    /// </summary>
    /// <exception cref="ArgumentException">Any other kind of value, or nesting deeper than <see cref="JsonText.MaxDepth"/>.</exception>
    public JsonTextWriter WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                return WriteNull();
            case string s:
                return WriteString(s);
            case bool b:
                return WriteBoolean(b);
            case int or long or short or sbyte or byte or ushort or uint:
                return WriteInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong u:
                BeforeValue();
                AppendFormatted(u);
                _needComma = true;
                return this;
            case double d:
                return WriteNumber(d);
            case float f:
                return WriteNumber(f);
            case decimal m:
                return WriteNumber((double)m);
            case JsonMap map:
                Nest(() =>
                {
                    foreach (var (key, member) in map)
                    {
                        WriteName(key).WriteValue(member);
                    }
                }, isObject: true);
                return this;
            case IEnumerable<KeyValuePair<string, string>> texts:
                Nest(() =>
                {
                    foreach (var (key, member) in texts)
                    {
                        WriteName(key).WriteString(member);
                    }
                }, isObject: true);
                return this;
            case IEnumerable<KeyValuePair<string, object?>> members:
                Nest(() =>
                {
                    foreach (var (key, member) in members)
                    {
                        WriteName(key).WriteValue(member);
                    }
                }, isObject: true);
                return this;
            case IDictionary dictionary:
                Nest(() =>
                {
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        var key = entry.Key as string
                            ?? throw new ArgumentException($"JSON object keys are strings; found a key of type {entry.Key.GetType().Name}.", nameof(value));
                        WriteName(key).WriteValue(entry.Value);
                    }
                }, isObject: true);
                return this;
            case IEnumerable sequence:
                Nest(() =>
                {
                    foreach (var element in sequence)
                    {
                        WriteValue(element);
                    }
                }, isObject: false);
                return this;
            default:
                throw new ArgumentException($"A value of type {value.GetType().Name} has no JSON form.", nameof(value));
        }
    }

    public override string ToString()
    {
        if (_finished == null)
        {
            _finished = _buffer == null ? string.Empty : new string(_buffer, 0, _length);
            if (_buffer != null)
            {
                ArrayPool<char>.Shared.Return(_buffer);
                _buffer = null;
            }
        }
        return _finished;
    }

    private void Nest(Action body, bool isObject)
    {
        if (_depth >= JsonText.MaxDepth)
        {
            throw new ArgumentException($"The value nests deeper than {JsonText.MaxDepth} levels; does it hold itself?");
        }
        _depth++;
        if (isObject)
        {
            BeginObject();
        }
        else
        {
            BeginArray();
        }
        body();
        if (isObject)
        {
            EndObject();
        }
        else
        {
            EndArray();
        }
        _depth--;
    }

    private void BeforeValue()
    {
        if (_needComma)
        {
            Append(',');
        }
    }

    private void Append(char c) => Space(1)[0] = c;

    private void Append(ReadOnlySpan<char> text) => text.CopyTo(Space(text.Length));

    private void AppendFormatted<T>(T value) where T : ISpanFormattable
    {
        // 20 characters hold every 64-bit integer; doubles in round-trip form take at most 24.
        var room = Space(32);
        if (!value.TryFormat(room, out var written, default, CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException($"{value} does not fit the room kept for a number.");
        }
        _length -= room.Length - written;
    }

    // Room for count more characters at the end of the text, taken as written.
    private Span<char> Space(int count)
    {
        if (_buffer == null || _length + count > _buffer.Length)
        {
            Grow(count);
        }
        var room = _buffer.AsSpan(_length, count);
        _length += count;
        return room;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_buffer))]
    private void Grow(int count)
    {
        if (_buffer == null && _finished != null)
        {
            // Written to after ToString: the text goes on from the string already made.
            _buffer = ArrayPool<char>.Shared.Rent(Math.Max(_finished.Length + count, _capacity));
            _finished.CopyTo(_buffer);
            _length = _finished.Length;
            _finished = null;
            if (_length + count <= _buffer.Length)
            {
                return;
            }
        }
        var grown = ArrayPool<char>.Shared.Rent(Math.Max(Math.Max(_capacity, 16), Math.Max(_length + count, (_buffer?.Length ?? 0) * 2)));
        if (_buffer != null)
        {
            _buffer.AsSpan(0, _length).CopyTo(grown);
            ArrayPool<char>.Shared.Return(_buffer);
        }
        _buffer = grown;
    }

    private void AppendQuoted(string value)
    {
        var rest = value.AsSpan();
        var first = rest.IndexOfAnyExcept(s_plain);
        if (first < 0)
        {
            // Most keys and values need no escape: one copy with their quotation marks.
            var room = Space(rest.Length + 2);
            room[0] = '"';
            rest.CopyTo(room[1..]);
            room[^1] = '"';
            return;
        }
        Append('"');
        while (true)
        {
            var at = rest.IndexOfAnyExcept(s_plain);
            if (at < 0)
            {
                Append(rest);
                break;
            }
            Append(rest[..at]);
            AppendEscape(rest[at]);
            rest = rest[(at + 1)..];
        }
        Append('"');
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '"':
                Append("\\\"");
                break;
            case '\\':
                Append("\\\\");
                break;
            case '\b':
                Append("\\b");
                break;
            case '\f':
                Append("\\f");
                break;
            case '\n':
                Append("\\n");
                break;
            case '\r':
                Append("\\r");
                break;
            case '\t':
                Append("\\t");
                break;
            default:
                var room = Space(6);
                room[0] = '\\';
                room[1] = 'u';
                room[2] = HexDigits[(c >> 12) & 0xF];
                room[3] = HexDigits[(c >> 8) & 0xF];
                room[4] = HexDigits[(c >> 4) & 0xF];
                room[5] = HexDigits[c & 0xF];
                break;
        }
    }
}
