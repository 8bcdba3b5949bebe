using System.Text;

namespace Gildmere.Engine.Content;

/// <summary>An asset loaded by key: its raw bytes, and the same read as UTF-8 text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);
}
