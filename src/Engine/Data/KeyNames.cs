namespace Gildmere.Engine.Data;

/// <summary>
/// Recently read JSON keys and key lists, so that texts of the same records share their key strings and the key
/// list of their objects instead of making them anew. A slot keeps the last entry that hashed to it; a miss costs
/// only what the entry would have cost without it.
/// </summary>
internal static class KeyNames
{
    /// <summary>Objects with more members make their own key lists.</summary>
    public const int MaxListLength = 16;

    private const int MaxNameLength = 32;

    // 1024 names and 256 lists, indexed by the top bits of a hash, which mix all of its inputs.
    private const int NameSlotShift = 22;
    private const int ListSlotShift = 24;

    // Slots are replaced whole, after the entry is complete, so readers on other threads see one finished entry or another.
    private static readonly string?[] s_names = new string?[1 << (32 - NameSlotShift)];
    private static readonly string[]?[] s_lists = new string[]?[1 << (32 - ListSlotShift)];

    public static string Get(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty)
        {
            return string.Empty;
        }
        if (name.Length > MaxNameLength)
        {
            return new string(name);
        }
        var slot = (int)(Mix((uint)name.Length, name[0], name[^1], name[name.Length / 2]) >> NameSlotShift);
        var known = s_names[slot];
        if (known != null && name.SequenceEqual(known))
        {
            return known;
        }
        var created = new string(name);
        Volatile.Write(ref s_names[slot], created);
        return created;
    }

    /// <summary>The shared key list of an object's members, or null when a key stands twice (the caller then merges them).</summary>
    public static string[]? GetList(ReadOnlySpan<KeyValuePair<string, object?>> members)
    {
        var hash = (uint)members.Length;
        foreach (var member in members)
        {
            var key = member.Key;
            hash = Mix(hash, (uint)key.Length, key.Length == 0 ? '\0' : key[0], key.Length == 0 ? '\0' : key[^1]);
        }
        var slot = (int)(hash >> ListSlotShift);
        var known = s_lists[slot];
        if (known != null && Matches(known, members))
        {
            return known;
        }
        for (var i = 1; i < members.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (string.Equals(members[i].Key, members[j].Key, StringComparison.Ordinal))
                {
                    return null;
                }
            }
        }
        var created = new string[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            created[i] = members[i].Key;
        }
        Volatile.Write(ref s_lists[slot], created);
        return created;
    }

    private static bool Matches(string[] keys, ReadOnlySpan<KeyValuePair<string, object?>> members)
    {
        if (keys.Length != members.Length)
        {
            return false;
        }
        for (var i = 0; i < keys.Length; i++)
        {
            if (!string.Equals(keys[i], members[i].Key, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    private static uint Mix(uint seed, uint a, uint b, uint c) =>
        unchecked((((((seed * 0x9E3779B1u) ^ a) * 0x85EBCA77u) ^ b) * 0xC2B2AE3Du) ^ c) * 0x27D4EB2Fu;
}
