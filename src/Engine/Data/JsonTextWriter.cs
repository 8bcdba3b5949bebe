/*
 * Builds JSON text in one StringBuilder through calls that can be chained, either piece by piece
 * or from a whole value with WriteValue, which picks a form by runtime type and calls itself for
 * nested content. Commas come from one shared flag: a finished value sets it, an opening bracket
 * or a member name clears it, and BeforeValue reads it ahead of each value or name. Only
 * containers written through WriteValue are counted against the depth limit. ToString returns what
 * has been written so far.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;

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

    private readonly StringBuilder _text;
    /// <summary>
    /// True when the last thing written was a complete value, so that whatever follows at the same
    /// level needs a comma first. Each method that appends a value must leave it true.
    /// </summary>
    private bool _needComma;
    /// <summary>
    /// Number of containers that Nest has open now. Direct calls of BeginObject and BeginArray do
    /// not change it.
    /// </summary>
    private int _depth;

    public JsonTextWriter(int capacity = 128)
    {
        _text = new StringBuilder(capacity);
    }

    public JsonTextWriter BeginObject()
    {
        BeforeValue();
        _text.Append('{');
        // The first member follows the brace directly, so it must get no comma.
        _needComma = false;
        return this;
    }

    public JsonTextWriter EndObject()
    {
        _text.Append('}');
        // The closed object is itself a complete value of its parent, so a sibling after it needs
        // a comma, whatever the flag was inside.
        _needComma = true;
        return this;
    }

    public JsonTextWriter BeginArray()
    {
        BeforeValue();
        _text.Append('[');
        _needComma = false;
        return this;
    }

    public JsonTextWriter EndArray()
    {
        _text.Append(']');
        _needComma = true;
        return this;
    }

    /// <summary>A member's key and colon; the member's value comes next.</summary>
    public JsonTextWriter WriteName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // In an object the comma stands before the name. For {"a":1,"b":2} the flag is true after
        // the 1, so the comma comes here, and clearing the flag below keeps one from appearing
        // between the colon and the 2.
        BeforeValue();
        AppendQuoted(name);
        _text.Append(':');
        _needComma = false;
        return this;
    }

    /// <summary>A quoted, escaped string, or the word null for a null string.</summary>
    public JsonTextWriter WriteString(string? value)
    {
        BeforeValue();
        if (value == null)
        {
            _text.Append("null");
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
        // The invariant culture fixes the minus sign, which some cultures write with another
        // character.
        _text.Append(CultureInfo.InvariantCulture, $"{value}");
        _needComma = true;
        return this;
    }

    public JsonTextWriter WriteBoolean(bool value)
    {
        BeforeValue();
        _text.Append(value ? "true" : "false");
        _needComma = true;
        return this;
    }

    public JsonTextWriter WriteNull()
    {
        BeforeValue();
        _text.Append("null");
        _needComma = true;
        return this;
    }

    /// <summary>A number that keeps a full stop, so that it reads back as a double and not as an integer.</summary>
    public JsonTextWriter WriteNumber(double value)
    {
        // Checked before BeforeValue, so a refused number leaves neither a comma nor anything else
        // in the text.
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON holds no NaN or infinite numbers.");
        }
        BeforeValue();
        // R gives digits that parse back to the same double. Whole numbers come without a full
        // stop and very large or small ones with an exponent, hence the cases below.
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.Contains('.', StringComparison.Ordinal))
        {
            _text.Append(text);
        }
        else
        {
            var e = text.IndexOf('E', StringComparison.Ordinal);
            // The .0 goes before an exponent, not after it: 1 becomes 1.0 and 1E+20 becomes
            // 1.0E+20. Without it JsonText would read the first as a long and the second as 0.
            _text.Append(e < 0 ? text + ".0" : string.Concat(text.AsSpan(0, e), ".0", text.AsSpan(e)));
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
        // The order of the cases matters, because many types match several. A string is also a
        // sequence of characters, and maps are also sequences, so both must come before the
        // general sequence case or they would be taken for arrays.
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
            // Kept apart from the other integers because values above long.MaxValue do not fit
            // WriteInteger; it repeats that method's comma handling.
            case ulong u:
                BeforeValue();
                _text.Append(CultureInfo.InvariantCulture, $"{u}");
                _needComma = true;
                return this;
            case double d:
                return WriteNumber(d);
            case float f:
                // The float widens to a double first, so the digits are those of the double: 0.1f
                // is written as 0.10000000149011612.
                return WriteNumber(f);
            case decimal m:
                // A double holds about 15 to 17 significant digits, so a longer decimal is rounded
                // here.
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
            // Matches by element type, so a plain list of such pairs is written as an object too,
            // not as an array.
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
            // Takes dictionaries with other value types, such as Dictionary<string, int>, whose
            // pairs match neither case above. Their keys are known only at run time, so each one
            // is checked.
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
                // Enums and single characters end here as well, since a boxed enum does not match
                // its underlying integer type.
                throw new ArgumentException($"A value of type {value.GetType().Name} has no JSON form.", nameof(value));
        }
    }

    public override string ToString() => _text.ToString();

    /// <summary>
    /// Runs the body between the opening and closing marks, one level deeper. The body writes its
    /// content through this same writer, and nested containers come back here by way of WriteValue.
    /// </summary>
    private void Nest(Action body, bool isObject)
    {
        // Tested before the opening mark is written. 256 levels pass and the 257th raises, the
        // same limit as in reading, so a list that contains itself ends in an exception and not in
        // a stack overflow.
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
            _text.Append(',');
        }
    }

    /// <summary>
    /// Copies each run of plain characters in one piece and stops only for those that need an
    /// escape. For a"b it appends a, then the escaped mark, then b.
    /// </summary>
    private void AppendQuoted(string value)
    {
        _text.Append('"');
        var rest = value.AsSpan();
        while (true)
        {
            var at = rest.IndexOfAnyExcept(s_plain);
            if (at < 0)
            {
                _text.Append(rest);
                break;
            }
            _text.Append(rest[..at]);
            AppendEscape(rest[at]);
            // When the escaped character was the last one, the rest is empty; the next search then
            // finds nothing and the loop ends.
            rest = rest[(at + 1)..];
        }
        _text.Append('"');
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '"':
                _text.Append("\\\"");
                break;
            case '\\':
                _text.Append("\\\\");
                break;
            case '\b':
                _text.Append("\\b");
                break;
            case '\f':
                _text.Append("\\f");
                break;
            case '\n':
                _text.Append("\\n");
                break;
            case '\r':
                _text.Append("\\r");
                break;
            case '\t':
                _text.Append("\\t");
                break;
            default:
                _text.Append("\\u")
                    .Append(HexDigits[(c >> 12) & 0xF])
                    .Append(HexDigits[(c >> 8) & 0xF])
                    .Append(HexDigits[(c >> 4) & 0xF])
                    .Append(HexDigits[c & 0xF]);
                break;
        }
    }
}
