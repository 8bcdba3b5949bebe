using System.Text.Json.Serialization;

namespace Gildmere.Engine.Content;

/// <summary>Where a content key lives: a bundle of the same catalog and an entry inside it.</summary>
public sealed class ContentLocation
{
    [JsonPropertyName("key")]
    public string Key { get; set; } = string.Empty;

    [JsonPropertyName("bundle")]
    public string Bundle { get; set; } = string.Empty;

    [JsonPropertyName("entry")]
    public string Entry { get; set; } = string.Empty;
}
