using Gildmere.Engine.Core;

namespace Gildmere.Engine.Content;

/// <summary>An asset loaded by key: its raw bytes, and the same read as UTF-8 text without a leading byte-order mark.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => Utf8Text.Decode(Bytes);
}
