namespace Gildmere.Engine.Content;

/// <summary>One catalog brought up to date, with the content keys it lists, in its order.</summary>
public sealed record CatalogUpdate(string CatalogId, long Version, IReadOnlyList<string> Keys);
