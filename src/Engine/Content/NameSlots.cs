using System.Numerics;

namespace Gildmere.Engine.Content;

/// <summary>Items that have a UTF-8 name each, as a table of <see cref="NameSlots"/> finds them.</summary>
internal interface INamedItems
{
    ReadOnlySpan<byte> NameOf(int item);
}

/// <summary>
/// A table that finds items by UTF-8 name without a string per name: open addressing over a power-of-two array
/// at most half full, each slot holding an item's number plus one (0 is empty). Hashes are seeded per process.
/// </summary>
internal static class NameSlots
{
    public static int[] Create(int count) => new int[Math.Max(4, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count) * 2))];

    /// <summary>The item of that name, or -1.</summary>
    public static int Find<T>(int[] slots, ReadOnlySpan<byte> name, T items)
        where T : INamedItems
    {
        var mask = slots.Length - 1;
        for (var slot = Hash(name) & mask; slots[slot] != 0; slot = (slot + 1) & mask)
        {
            var item = slots[slot] - 1;
            if (items.NameOf(item).SequenceEqual(name))
            {
                return item;
            }
        }
        return -1;
    }

    /// <summary>Puts the item in under its name; answers the item already there under that name, or -1 when there was none.</summary>
    public static int Add<T>(int[] slots, int item, T items)
        where T : INamedItems
    {
        var name = items.NameOf(item);
        var mask = slots.Length - 1;
        var slot = Hash(name) & mask;
        for (; slots[slot] != 0; slot = (slot + 1) & mask)
        {
            var other = slots[slot] - 1;
            if (items.NameOf(other).SequenceEqual(name))
            {
                return other;
            }
        }
        slots[slot] = item + 1;
        return -1;
    }

    private static int Hash(ReadOnlySpan<byte> name)
    {
        var hash = new HashCode();
        hash.AddBytes(name);
        return hash.ToHashCode();
    }
}
