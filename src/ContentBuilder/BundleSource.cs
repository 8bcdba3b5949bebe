namespace Gildmere.ContentBuilder;

/// <summary>A bundle to publish: its base name (the hash is added to it) and its entries, each under one content key.</summary>
public sealed record BundleSource(string BaseName, IReadOnlyList<BundleEntry> Entries);
