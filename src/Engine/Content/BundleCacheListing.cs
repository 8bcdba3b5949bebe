using System.IO.Enumeration;
using System.Text;

namespace Gildmere.Engine.Content;

/// <summary>
/// What the bundle cache holds at one moment, read with one walk of its folder rather than a file query (and a
/// handful of strings) per bundle: the length of each file by its path under the cache, and of each partial file
/// by its hash. Paths are kept as UTF-8, so a catalog's names are looked up as they are; a fresh cache costs nothing.
/// </summary>
internal sealed class BundleCacheListing
{
    private readonly Names _files = new();
    private readonly Names _partials = new();

    private BundleCacheListing()
    {
    }

    /// <summary>Lists the cache folder <paramref name="root"/>, whose partial files lie in <paramref name="partialFolder"/> below it.</summary>
    public static BundleCacheListing Read(string root, string partialFolder)
    {
        var listing = new BundleCacheListing();
        if (Directory.Exists(root))
        {
            var files = new FileSystemEnumerable<bool>(root, (ref entry) => listing._files.Add(entry.Directory[entry.RootDirectory.Length..], entry.FileName, entry.Length),
                new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            {
                ShouldIncludePredicate = (ref entry) => !entry.IsDirectory,
                ShouldRecursePredicate = (ref entry) => !(entry.Directory.Length == entry.RootDirectory.Length && entry.FileName.SequenceEqual(partialFolder)),
            };
            Walk(files);
            var partials = Path.Combine(root, partialFolder);
            if (Directory.Exists(partials))
            {
                Walk(new FileSystemEnumerable<bool>(partials, (ref entry) => listing._partials.Add([], entry.FileName, entry.Length))
                {
                    ShouldIncludePredicate = (ref entry) => !entry.IsDirectory,
                });
            }
        }
        listing._files.Seal();
        listing._partials.Seal();
        return listing;
    }

    /// <summary>Whether the bundle's file is there at its listed length; one that a crash left short counts as missing.</summary>
    public bool Contains(BundleRef bundle) => _files.Length(bundle.Catalog.BundleName(bundle.Index)) == bundle.Length;

    /// <summary>The bytes of the bundle's partial file that a resume keeps: all of it, unless it is longer than the bundle and starts over.</summary>
    public long ResumableLength(BundleRef bundle)
    {
        Span<byte> name = stackalloc byte[64 + 5];
        bundle.Catalog.BundleSha256Hex(bundle.Index, name);
        ".part"u8.CopyTo(name[64..]);
        var length = _partials.Length(name);
        return length <= bundle.Length ? Math.Max(length, 0) : 0;
    }

    // The walk does its work in the transform, which sees each entry's texts as spans; nothing is kept per entry.
    private static void Walk(FileSystemEnumerable<bool> entries)
    {
        foreach (var _ in entries)
        {
        }
    }

    /// <summary>Paths (UTF-8, '/' between folders) and a length for each, found by path through a table of slots.</summary>
    private sealed class Names : INamedItems
    {
        private byte[] _text = new byte[1024];
        private int _used;
        private readonly List<(int Start, int Count, long Length)> _items = [];
        private int[] _slots = [];

        public ReadOnlySpan<byte> NameOf(int item) => _text.AsSpan(_items[item].Start, _items[item].Count);

        public bool Add(ReadOnlySpan<char> folder, ReadOnlySpan<char> file, long length)
        {
            folder = folder.TrimStart(Path.DirectorySeparatorChar);
            var count = Encoding.UTF8.GetByteCount(folder) + (folder.IsEmpty ? 0 : 1) + Encoding.UTF8.GetByteCount(file);
            if (_used + count > _text.Length)
            {
                Array.Resize(ref _text, Math.Max(_text.Length * 2, _used + count));
            }
            var start = _used;
            if (!folder.IsEmpty)
            {
                var written = Encoding.UTF8.GetBytes(folder, _text.AsSpan(_used));
                _text.AsSpan(_used, written).Replace((byte)Path.DirectorySeparatorChar, (byte)'/');
                _used += written;
                _text[_used++] = (byte)'/';
            }
            _used += Encoding.UTF8.GetBytes(file, _text.AsSpan(_used));
            _items.Add((start, count, length));
            return true;
        }

        public void Seal()
        {
            _slots = NameSlots.Create(_items.Count);
            for (var i = 0; i < _items.Count; i++)
            {
                NameSlots.Add(_slots, i, this);
            }
        }

        /// <summary>The length of the file at that path, or -1 when there is none.</summary>
        public long Length(ReadOnlySpan<byte> name) => NameSlots.Find(_slots, name, this) is var item and >= 0 ? _items[item].Length : -1;
    }
}
