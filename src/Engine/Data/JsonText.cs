/*
 * Parses JSON by recursive descent: one reader walks the string with a single moving position, the
 * first character of a value picks the method that reads it, and objects and arrays call back into
 * that choice for what they hold. Each TryRead method starts on the first character of its value
 * and, when it succeeds, leaves the position just after it. A failure passes as false through all
 * open levels and ends the parse, so the position is not put back. Writing goes to a new
 * JsonTextWriter for each call.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Gildmere.Engine.Data;

/// <summary>
/// The engine's JSON reader and writer over plain values: <see cref="JsonMap"/> for objects (document order),
/// <see cref="List{T}"/> of values for arrays, <see cref="string"/>, <see cref="long"/> for numbers without a
/// full stop, <see cref="double"/> for numbers with one, <see cref="bool"/>, and null.
/// Reading never raises: text that holds no complete value gives none. Writing is compact (see <see cref="JsonTextWriter"/>).
/// </summary>
public static class JsonText
{
    /// <summary>Objects and arrays nested deeper than this are refused, so hostile text cannot exhaust the stack.</summary>
    public const int MaxDepth = 256;

    // Boxed once, so that reading booleans allocates nothing.
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    /// <summary>
    /// Reads the first JSON value of <paramref name="text"/>; whatever follows it is ignored. A number without a
    /// full stop that is not a valid 64-bit integer (it has an exponent, or is out of range) reads as 0.
    /// </summary>
    /// <returns>false, with <paramref name="value"/> null, when the text holds no complete JSON value.</returns>
    public static bool TryParse(string? text, out object? value)
    {
        value = null;
        if (text == null)
        {
            return false;
        }
        var reader = new Reader(text);
        // The value readers do not skip blanks before themselves, so leading ones must go first.
        // An empty or all-blank text then fails in TryReadValue, which finds the position at the
        // end.
        reader.SkipBlanks();
        return reader.TryReadValue(0, out value);
    }

    /// <summary>The compact JSON text of <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentException">A value of a kind JSON cannot hold (see <see cref="JsonTextWriter.WriteValue"/>).</exception>
    public static string Write(object? value) => new JsonTextWriter().WriteValue(value).ToString();

    /// <summary>
    /// A mutable struct that lives in one local of TryParse. Its methods move _pos in place, so
    /// passing it by value or keeping it in a readonly field would advance a copy and leave the
    /// caller's position behind.
    /// </summary>
    private struct Reader(string text)
    {
        private readonly string _text = text;
        /// <summary>
        /// Index of the next unread UTF-16 code unit. It equals the text's length once all is read,
        /// so it has to be checked before it is used as an index.
        /// </summary>
        private int _pos;

        /// <summary>
        /// Skips just the four blanks that JSON knows. Any other space character, or a byte-order
        /// mark, stays in place and is then refused as the start of a value.
        /// </summary>
        public void SkipBlanks()
        {
            while (_pos < _text.Length && _text[_pos] is ' ' or '\t' or '\n' or '\r')
            {
                _pos++;
            }
        }

        /// <summary>
        /// The depth is the number of objects and arrays open around this value, 0 for the
        /// outermost. Only the two container readers test it, so a plain number inside 256 open
        /// arrays still reads.
        /// </summary>
        public bool TryReadValue(int depth, out object? value)
        {
            value = null;
            if (_pos >= _text.Length)
            {
                return false;
            }
            switch (_text[_pos])
            {
                case '{':
                    return TryReadObject(depth, out value);
                case '[':
                    return TryReadArray(depth, out value);
                case '"':
                    {
                        var ok = TryReadString(out var s);
                        // A failed string read leaves s null, which keeps the rule that a failed
                        // read hands out null.
                        value = s;
                        return ok;
                    }
                case 't':
                    return TryReadWord("true", s_true, out value);
                case 'f':
                    return TryReadWord("false", s_false, out value);
                case 'n':
                    return TryReadWord("null", null, out value);
                case '-':
                // A number starts with a minus sign or a digit; +1 and .5 go to the default case
                // and fail.
                case >= '0' and <= '9':
                    return TryReadNumber(out value);
                default:
                    return false;
            }
        }

        /// <summary>
        /// Sets the value only at the closing brace, so members read before a failure are dropped
        /// together with the map.
        /// </summary>
        private bool TryReadObject(int depth, out object? value)
        {
            value = null;
            // The outermost object has depth 0, so depths 0 to 255 are accepted: 256 containers
            // may be open at once and the 257th is refused.
            if (depth >= MaxDepth)
            {
                return false;
            }
            _pos++;
            var map = new JsonMap(8);
            SkipBlanks();
            // The empty object needs its own exit, because the loop below insists on a key.
            if (_pos < _text.Length && _text[_pos] == '}')
            {
                _pos++;
                value = map;
                return true;
            }
            while (true)
            {
                // This check also runs after each comma, so a trailing one fails here: in {"a":1,}
                // the reader finds a brace where a key must start.
                if (_pos >= _text.Length || _text[_pos] != '"' || !TryReadString(out var key))
                {
                    return false;
                }
                SkipBlanks();
                if (_pos >= _text.Length || _text[_pos] != ':')
                {
                    return false;
                }
                _pos++;
                SkipBlanks();
                if (!TryReadValue(depth + 1, out var member))
                {
                    return false;
                }
                // A repeated key replaces the earlier value in its place: {"a":1,"b":2,"a":3}
                // gives a = 3, then b = 2.
                map.Set(key, member);
                SkipBlanks();
                if (_pos >= _text.Length)
                {
                    return false;
                }
                // Takes the character after the member: a brace ends the object, a comma leads to
                // the next key, and anything else makes the text invalid.
                var c = _text[_pos++];
                if (c == '}')
                {
                    value = map;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
                SkipBlanks();
            }
        }

        private bool TryReadArray(int depth, out object? value)
        {
            value = null;
            if (depth >= MaxDepth)
            {
                return false;
            }
            _pos++;
            var list = new List<object?>();
            SkipBlanks();
            // Without this exit an empty array would fail, since a closing bracket starts no
            // value.
            if (_pos < _text.Length && _text[_pos] == ']')
            {
                _pos++;
                value = list;
                return true;
            }
            while (true)
            {
                // Elements count one level deeper than their array. After a trailing comma, as in
                // [1,], this call meets the bracket and fails.
                if (!TryReadValue(depth + 1, out var element))
                {
                    return false;
                }
                list.Add(element);
                SkipBlanks();
                if (_pos >= _text.Length)
                {
                    return false;
                }
                var c = _text[_pos++];
                if (c == ']')
                {
                    value = list;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
                SkipBlanks();
            }
        }

        // At the opening quotation mark.
        private bool TryReadString([NotNullWhen(true)] out string? value)
        {
            value = null;
            var start = ++_pos;
            var rest = _text.AsSpan(start);
            // Whichever comes first decides the path. A quotation mark means that the string has
            // no escapes and can be cut out in one piece; a backslash means that it must be built
            // unit by unit.
            var end = rest.IndexOfAny('"', '\\');
            if (end < 0)
            {
                return false;
            }
            if (rest[end] == '"')
            {
                // JSON allows no raw control characters in strings. The search stops at the
                // closing mark, so line breaks after the string do not count.
                if (rest[..end].IndexOfAnyInRange('\0', '\x1f') >= 0)
                {
                    return false;
                }
                // The end index counts from start: for "ab" it is 2, so the value is two units
                // long and the position lands one past the closing mark.
                _pos = start + end + 1;
                value = _text.Substring(start, end);
                return true;
            }
            // Begins again at the first unit of the content, because the part before the backslash
            // belongs to the value too and has not been checked for control characters.
            return TryReadEscapedString(start, out value);
        }

        private bool TryReadEscapedString(int start, [NotNullWhen(true)] out string? value)
        {
            value = null;
            // The rest of the text is an upper bound for the value, since each escape turns two or
            // more units into one; the builder never has to grow.
            var builder = new StringBuilder(_text.Length - start);
            _pos = start;
            while (_pos < _text.Length)
            {
                var c = _text[_pos++];
                if (c == '"')
                {
                    value = builder.ToString();
                    return true;
                }
                if (c < ' ')
                {
                    return false;
                }
                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }
                // The text ends right after a backslash, so there is no escape letter to read.
                if (_pos >= _text.Length)
                {
                    return false;
                }
                switch (_text[_pos++])
                {
                    case '"':
                        builder.Append('"');
                        break;
                    case '\\':
                        builder.Append('\\');
                        break;
                    case '/':
                        builder.Append('/');
                        break;
                    case 'b':
                        builder.Append('\b');
                        break;
                    case 'f':
                        builder.Append('\f');
                        break;
                    case 'n':
                        builder.Append('\n');
                        break;
                    case 'r':
                        builder.Append('\r');
                        break;
                    case 't':
                        builder.Append('\t');
                        break;
                    case 'u':
                        // The length test comes first because AsSpan raises when fewer than four
                        // units are left. The hex style admits digits only, with no sign or
                        // blanks.
                        if (_pos + 4 > _text.Length
                            || !ushort.TryParse(_text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                        {
                            return false;
                        }
                        // Each escape gives one UTF-16 unit. A character written as a surrogate
                        // pair takes two escapes in a row, and the halves are not checked for
                        // belonging together.
                        builder.Append((char)unit);
                        _pos += 4;
                        break;
                    default:
                        return false;
                }
            }
            // The text ended before the closing quotation mark.
            return false;
        }

        /// <summary>
        /// Compares at most the word's length, so a text that ends early, such as tru, is unequal
        /// and not out of range. What follows the word is left to the caller: in [truex] the array
        /// reader refuses the x.
        /// </summary>
        private bool TryReadWord(string word, object? meaning, out object? value)
        {
            value = null;
            if (string.CompareOrdinal(_text, _pos, word, 0, word.Length) != 0)
            {
                return false;
            }
            _pos += word.Length;
            value = meaning;
            return true;
        }

        /// <summary>
        /// Walks the number by JSON's grammar first and converts afterwards, so forms that .NET
        /// would parse but JSON forbids, such as 1. with no digit after the full stop, are refused.
        /// </summary>
        private bool TryReadNumber(out object? value)
        {
            value = null;
            var start = _pos;
            if (_text[_pos] == '-')
            {
                _pos++;
            }
            if (_pos >= _text.Length || !char.IsAsciiDigit(_text[_pos]))
            {
                return false;
            }
            // JSON allows no leading zeros: after a 0 the integer part ends.
            if (_text[_pos] == '0')
            {
                // In [01] the number ends after the 0, and the array reader then fails on the 1,
                // where it wants a comma or a bracket.
                _pos++;
            }
            else
            {
                SkipDigits();
            }
            var fraction = false;
            if (_pos < _text.Length && _text[_pos] == '.')
            {
                _pos++;
                if (!SkipDigits())
                {
                    return false;
                }
                fraction = true;
            }
            var exponent = false;
            if (_pos < _text.Length && _text[_pos] is 'e' or 'E')
            {
                _pos++;
                if (_pos < _text.Length && _text[_pos] is '+' or '-')
                {
                    _pos++;
                }
                // At least one digit must follow the e and its optional sign, so 1e and 1.5e+
                // fail.
                if (!SkipDigits())
                {
                    return false;
                }
                exponent = true;
            }
            var token = _text.AsSpan(start, _pos - start);
            if (fraction)
            {
                // The full stop alone decides for double: 1.0 stays a double, and 1.5e3 gives
                // 1500. The invariant culture keeps the full stop as the decimal mark on any
                // system.
                value = double.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            else
            {
                // For example -5 gives -5, while 1e3 and 9223372036854775808, one above the
                // largest long, give 0.
                value = !exponent && long.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) ? whole : 0L;
            }
            return true;
        }

        /// <summary>
        /// Tells whether at least one digit was passed, which the fraction and the exponent
        /// require. The integer part ignores the result, as its first digit is already checked.
        /// </summary>
        private bool SkipDigits()
        {
            var from = _pos;
            while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
            {
                _pos++;
            }
            return _pos > from;
        }
    }
}
