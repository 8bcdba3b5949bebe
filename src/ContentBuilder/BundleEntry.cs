namespace Gildmere.ContentBuilder;

/// <summary>One asset of a bundle: the content key it is loaded by, its entry name and its bytes.</summary>
public sealed record BundleEntry(string Key, string EntryName, byte[] Bytes);
