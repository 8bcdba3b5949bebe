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

    private readonly List<KeyValuePair<string, object?>> _members;
    private Dictionary<string, int>? _index;

    public JsonMap()
    {
        _members = [];
    }

    public JsonMap(int capacity)
    {
        _members = new List<KeyValuePair<string, object?>>(capacity);
    }

    public int Count => _members.Count;

    public IEnumerable<string> Keys => _members.Select(m => m.Key);

    public IEnumerable<object?> Values => _members.Select(m => m.Value);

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
            _members[at] = new KeyValuePair<string, object?>(key, value);
            return;
        }
        _members.Add(new KeyValuePair<string, object?>(key, value));
        if (_index != null)
        {
            _index[key] = _members.Count - 1;
        }
        else if (_members.Count > IndexThreshold)
        {
            _index = new Dictionary<string, int>(_members.Count * 2, StringComparer.Ordinal);
            for (var i = 0; i < _members.Count; i++)
            {
                _index[_members[i].Key] = i;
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
        value = _members[at].Value;
        return true;
    }

    public List<KeyValuePair<string, object?>>.Enumerator GetEnumerator() => _members.GetEnumerator();

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => _members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _members.GetEnumerator();

    private int IndexOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_index != null)
        {
            return _index.TryGetValue(key, out var found) ? found : -1;
        }
        for (var i = 0; i < _members.Count; i++)
        {
            if (string.Equals(_members[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
