using System.Text.Json;
using System.Text.Json.Serialization;
using Gildmere.Engine.Content;

namespace Gildmere.Bench;

/// <summary>A catalog file as the plain client reads it: the signature, and the body kept as it stands.</summary>
public sealed class SignedCatalog
{
    [JsonPropertyName("signature")]
    public string Signature { get; set; } = string.Empty;

    [JsonPropertyName("body")]
    public JsonElement Body { get; set; }
}

[JsonSerializable(typeof(SignedCatalog))]
[JsonSerializable(typeof(CatalogBody))]
internal sealed partial class PlainCatalogJson : JsonSerializerContext;
