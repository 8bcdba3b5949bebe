using System.Text.Json.Serialization;

namespace Gildmere.Engine.Content;

/// <summary>A bundle as a catalog lists it: its path under the content root, its length and its SHA-256 (lower-case hex).</summary>
public sealed class BundleInfo
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("length")]
    public long Length { get; set; }

    [JsonPropertyName("sha256")]
    public string Sha256 { get; set; } = string.Empty;
}
