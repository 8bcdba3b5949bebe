using System.Text.Json.Serialization;

namespace Gildmere.Engine.Content;

/// <summary>The signed part of a catalog: its id, version, bundles and content keys.</summary>
public sealed class CatalogBody
{
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    /// <summary>Raised with every release; a client never goes back to a lower one.</summary>
    [JsonPropertyName("version")]
    public long Version { get; set; }

    [JsonPropertyName("bundles")]
    public List<BundleInfo> Bundles { get; set; } = [];

    [JsonPropertyName("keys")]
    public List<ContentLocation> Keys { get; set; } = [];
}
