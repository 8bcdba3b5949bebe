using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Gildmere.Engine.Data;

/// <summary>
/// A JSON object as read by <see cref="JsonText"/>: string keys in document order. A key set twice keeps its
/// first place and takes the later value.
/// </summary>
public sealed class JsonMap : IReadOnlyDictionary<string, object?>
{
    // Records hold few members; a linear search beats hashing until the map grows.
    private const int IndexThreshold = 16;

    // Read objects of the same record share one key list. It is always full, so a map that adds a key copies it
    // into a larger list of its own first, and no map ever writes to a shared one.
    private string[] _keys;
    private object?[] _values;
    private int _count;
    private Dictionary<string, int>? _index;

    public JsonMap()
        : this(4)
    {
    }

    public JsonMap(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _keys = capacity == 0 ? [] : new string[capacity];
        _values = capacity == 0 ? [] : new object?[capacity];
    }

    /// <summary>A read object's members: <paramref name="keys"/> is a shared list of distinct keys, as long as <paramref name="values"/>.</summary>
    internal JsonMap(string[] keys, object?[] values)
    {
        System.Diagnostics.Debug.Assert(keys.Length == values.Length, "A shared key list is as long as its values.");
        _keys = keys;
        _values = values;
        _count = values.Length;
    }

    public int Count => _count;

    public IEnumerable<string> Keys => _keys.Take(_count);

    public IEnumerable<object?> Values => _values.Take(_count);

    public object? this[string key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"The JSON object has no member '{key}'.");
        set => Set(key, value);
    }

    /// <summary>Adds the member at the end, or replaces the value of an existing one in its place.</summary>
    public void Set(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var at = IndexOf(key);
        if (at >= 0)
        {
            _values[at] = value;
            return;
        }
        if (_count == _keys.Length)
        {
            var capacity = Math.Max(4, _count * 2);
            Array.Resize(ref _keys, capacity);
            Array.Resize(ref _values, capacity);
        }
        _keys[_count] = key;
        _values[_count] = value;
        _count++;
        if (_index != null)
        {
            _index[key] = _count - 1;
        }
        else if (_count > IndexThreshold)
        {
            _index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
            for (var i = 0; i < _count; i++)
            {
                _index[_keys[i]] = i;
            }
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out object? value)
    {
        var at = IndexOf(key);
        if (at < 0)
        {
            value = null;
            return false;
        }
        value = _values[at];
        return true;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_index != null)
        {
            return _index.TryGetValue(key, out var found) ? found : -1;
        }
        for (var i = 0; i < _count; i++)
        {
            if (string.Equals(_keys[i], key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The members in document order; the map must not gain members while it runs.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<string, object?>>
    {
        private readonly JsonMap _map;
        private readonly int _count;
        private int _at;

        internal Enumerator(JsonMap map)
        {
            _map = map;
            _count = map._count;
            _at = -1;
        }

        public readonly KeyValuePair<string, object?> Current => new(_map._keys[_at], _map._values[_at]);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_map._count != _count)
            {
                throw new InvalidOperationException("The JSON object gained members while its members were enumerated.");
            }
            return ++_at < _count;
        }

        public void Reset() => _at = -1;

        public readonly void Dispose()
        {
        }
    }
}
