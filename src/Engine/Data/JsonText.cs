using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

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

    private const int SmallIntegerMin = -16;
    private const int SmallIntegerCount = 272;

    // Boxed once, so that reading booleans and small integers (codes, types, counts) allocates nothing.
    private static readonly object s_true = true;
    private static readonly object s_false = false;
    private static readonly object[] s_smallIntegers = [.. Enumerable.Range(SmallIntegerMin, SmallIntegerCount).Select(i => (object)(long)i)];

    // What ends a run of plain characters inside a string: its closing mark, an escape, or a control character,
    // which JSON does not allow raw.
    private static readonly SearchValues<char> s_stringStops = SearchValues.Create(
        "\"\\" + new string([.. Enumerable.Range(0, ' ').Select(c => (char)c)]));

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
        try
        {
            reader.SkipBlanks();
            return reader.TryReadValue(0, out value);
        }
        finally
        {
            reader.ReturnScratch();
        }
    }

    /// <summary>The compact JSON text of <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentException">A value of a kind JSON cannot hold (see <see cref="JsonTextWriter.WriteValue"/>).</exception>
    public static string Write(object? value) => new JsonTextWriter().WriteValue(value).ToString();

    // Scratch space of a thread's reads: a spare of ordinary size kept by the thread, larger space from the pool.
    private static class Scratch<T>
    {
        private const int FirstSize = 16;
        private const int MaxSpareSize = 1024;

        [ThreadStatic]
        private static T[]? t_spare;

        public static T[] Take()
        {
            var spare = t_spare;
            t_spare = null;
            return spare ?? new T[FirstSize];
        }

        public static T[] Grow(T[] stack, int used)
        {
            var size = stack.Length * 2;
            var grown = size > MaxSpareSize ? ArrayPool<T>.Shared.Rent(size) : new T[size];
            stack.AsSpan(0, used).CopyTo(grown);
            Give(stack, used);
            return grown;
        }

        // Cleared first: kept scratch must not hold the values of a text alive.
        public static void Give(T[] stack, int used)
        {
            Array.Clear(stack, 0, used);
            if (stack.Length > MaxSpareSize)
            {
                ArrayPool<T>.Shared.Return(stack);
            }
            else if (t_spare == null || t_spare.Length < stack.Length)
            {
                t_spare = stack;
            }
        }
    }

    // Members and elements wait on a stack of scratch space until their object or array closes, which then takes
    // storage of exactly its own size: the text is read once and no container regrows.
    private struct Reader(string text)
    {
        private readonly string _text = text;
        private int _pos;
        private KeyValuePair<string, object?>[]? _members;
        private int _memberTop;
        private int _memberHigh;
        private object?[]? _elements;
        private int _elementTop;
        private int _elementHigh;

        public void ReturnScratch()
        {
            ReturnScratch(ref _members, _memberHigh);
            ReturnScratch(ref _elements, _elementHigh);
        }

        public void SkipBlanks()
        {
            while (_pos < _text.Length && _text[_pos] is ' ' or '\t' or '\n' or '\r')
            {
                _pos++;
            }
        }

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
                        var ok = TryReadString(false, out var s);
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
                case >= '0' and <= '9':
                    return TryReadNumber(out value);
                default:
                    return false;
            }
        }

        private bool TryReadObject(int depth, out object? value)
        {
            value = null;
            if (depth >= MaxDepth)
            {
                return false;
            }
            _pos++;
            SkipBlanks();
            if (_pos < _text.Length && _text[_pos] == '}')
            {
                _pos++;
                value = new JsonMap(0);
                return true;
            }
            var first = _memberTop;
            while (true)
            {
                if (_pos >= _text.Length || _text[_pos] != '"' || !TryReadString(true, out var key))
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
                Push(ref _members, ref _memberTop, ref _memberHigh, new KeyValuePair<string, object?>(key, member));
                SkipBlanks();
                if (_pos >= _text.Length)
                {
                    return false;
                }
                var c = _text[_pos++];
                if (c == '}')
                {
                    value = NewMap(_members.AsSpan(first, _memberTop - first));
                    _memberTop = first;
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
            SkipBlanks();
            if (_pos < _text.Length && _text[_pos] == ']')
            {
                _pos++;
                value = new List<object?>();
                return true;
            }
            var first = _elementTop;
            while (true)
            {
                if (!TryReadValue(depth + 1, out var element))
                {
                    return false;
                }
                Push(ref _elements, ref _elementTop, ref _elementHigh, element);
                SkipBlanks();
                if (_pos >= _text.Length)
                {
                    return false;
                }
                var c = _text[_pos++];
                if (c == ']')
                {
                    var elements = _elements.AsSpan(first, _elementTop - first);
                    var list = new List<object?>(elements.Length);
                    list.AddRange(elements);
                    value = list;
                    _elementTop = first;
                    return true;
                }
                if (c != ',')
                {
                    return false;
                }
                SkipBlanks();
            }
        }

        // Values in an array of their own size, keys in a list shared with earlier objects of the same keys.
        private static JsonMap NewMap(ReadOnlySpan<KeyValuePair<string, object?>> members)
        {
            var keys = members.Length <= KeyNames.MaxListLength ? KeyNames.GetList(members) : null;
            if (keys == null)
            {
                var merged = new JsonMap(members.Length);
                foreach (var (key, member) in members)
                {
                    merged.Set(key, member);
                }
                return merged;
            }
            var values = new object?[members.Length];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = members[i].Value;
            }
            return new JsonMap(keys, values);
        }

        private static void Push<T>(ref T[]? stack, ref int top, ref int high, T item)
        {
            if (stack == null)
            {
                stack = Scratch<T>.Take();
            }
            else if (top == stack.Length)
            {
                stack = Scratch<T>.Grow(stack, top);
            }
            stack[top++] = item;
            high = Math.Max(high, top);
        }

        private static void ReturnScratch<T>(ref T[]? stack, int high)
        {
            if (stack != null)
            {
                Scratch<T>.Give(stack, high);
                stack = null;
            }
        }

        // At the opening quotation mark. Keys come from a small cache of names, since records repeat theirs.
        private bool TryReadString(bool isKey, [NotNullWhen(true)] out string? value)
        {
            value = null;
            var start = ++_pos;
            var rest = _text.AsSpan(start);
            var end = rest.IndexOfAny(s_stringStops);
            if (end < 0 || rest[end] < ' ')
            {
                return false;
            }
            if (rest[end] == '"')
            {
                _pos = start + end + 1;
                value = isKey ? KeyNames.Get(rest[..end]) : _text.Substring(start, end);
                return true;
            }
            return TryReadEscapedString(start, end, isKey, out value);
        }

        // Finds the closing quotation mark first, so that the decoded text gets a buffer the size of this
        // string alone: sizing it by the rest of the text made many short escaped strings quadratic.
        private bool TryReadEscapedString(int start, int firstEscape, bool isKey, [NotNullWhen(true)] out string? value)
        {
            value = null;
            var raw = _text.AsSpan(start);
            var length = firstEscape;
            while (true)
            {
                // An escape takes the character after the backslash with it (decoding checks it); \u's hex digits
                // hold no quotation mark.
                length += 2;
                if (length > raw.Length)
                {
                    return false;
                }
                var next = raw[length..].IndexOfAny(s_stringStops);
                if (next < 0)
                {
                    return false;
                }
                length += next;
                if (raw[length] < ' ')
                {
                    return false;
                }
                if (raw[length] == '"')
                {
                    break;
                }
            }
            raw = raw[..length];
            char[]? rented = null;
            var buffer = length <= 256 ? stackalloc char[256] : (rented = ArrayPool<char>.Shared.Rent(length));
            var ok = TryDecode(raw, firstEscape, buffer, out var written);
            if (ok)
            {
                value = isKey ? KeyNames.Get(buffer[..written]) : new string(buffer[..written]);
                _pos = start + length + 1;
            }
            if (rented != null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
            return ok;
        }

        // Decodes the escapes of a string's raw text (between its quotation marks); the decoded text is never longer.
        private static bool TryDecode(ReadOnlySpan<char> raw, int firstEscape, Span<char> buffer, out int written)
        {
            raw[..firstEscape].CopyTo(buffer);
            written = firstEscape;
            var at = firstEscape;
            while (at < raw.Length)
            {
                var plain = raw[at..].IndexOf('\\');
                if (plain != 0)
                {
                    var run = plain < 0 ? raw[at..] : raw.Slice(at, plain);
                    run.CopyTo(buffer[written..]);
                    written += run.Length;
                    at += run.Length;
                    continue;
                }
                // raw never ends in a lone backslash: the scan for the closing mark stepped over each escape.
                var code = raw[at + 1];
                at += 2;
                char decoded;
                switch (code)
                {
                    case '"':
                    case '\\':
                    case '/':
                        decoded = code;
                        break;
                    case 'b':
                        decoded = '\b';
                        break;
                    case 'f':
                        decoded = '\f';
                        break;
                    case 'n':
                        decoded = '\n';
                        break;
                    case 'r':
                        decoded = '\r';
                        break;
                    case 't':
                        decoded = '\t';
                        break;
                    case 'u':
                        if (at + 4 > raw.Length || !TryReadHex(raw.Slice(at, 4), out decoded))
                        {
                            return false;
                        }
                        at += 4;
                        break;
                    default:
                        return false;
                }
                buffer[written++] = decoded;
            }
            return true;
        }

        private static bool TryReadHex(ReadOnlySpan<char> digits, out char unit)
        {
            var value = 0;
            foreach (var digit in digits)
            {
                var nibble = HexValue(digit);
                if (nibble < 0)
                {
                    unit = '\0';
                    return false;
                }
                value = (value << 4) | nibble;
            }
            unit = (char)value;
            return true;
        }

        private static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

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

        private bool TryReadNumber(out object? value)
        {
            value = null;
            var start = _pos;
            var negative = _text[_pos] == '-';
            if (negative)
            {
                _pos++;
            }
            if (_pos >= _text.Length || !char.IsAsciiDigit(_text[_pos]))
            {
                return false;
            }
            // The integer part is added up as it is read: 19 digits never wrap the sum, and more never fit a long.
            ulong magnitude = 0;
            var digits = 0;
            // JSON allows no leading zeros: after a 0 the integer part ends.
            if (_text[_pos] == '0')
            {
                _pos++;
            }
            else
            {
                while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
                {
                    magnitude = unchecked((magnitude * 10) + (uint)(_text[_pos] - '0'));
                    digits++;
                    _pos++;
                }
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
                if (!SkipDigits())
                {
                    return false;
                }
                exponent = true;
            }
            if (fraction)
            {
                value = double.Parse(_text.AsSpan(start, _pos - start), NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            else if (exponent || digits > 19 || magnitude > (negative ? 1UL << 63 : long.MaxValue))
            {
                value = Integer(0);
            }
            else
            {
                value = Integer(negative ? unchecked((long)(0 - magnitude)) : (long)magnitude);
            }
            return true;
        }

        private static object Integer(long value) =>
            value is >= SmallIntegerMin and < SmallIntegerMin + SmallIntegerCount ? s_smallIntegers[value - SmallIntegerMin] : value;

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
