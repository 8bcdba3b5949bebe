using System.Text;

namespace Gildmere.Engine.Core;

/// <summary>The engine's text of a file or a reply: UTF-8, without a leading byte-order mark.</summary>
internal static class Utf8Text
{
    // Editors save files with a byte-order mark and some servers send one; it belongs to no text.
    public static string Decode(ReadOnlySpan<byte> bytes) =>
        Encoding.UTF8.GetString(bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes);
}
