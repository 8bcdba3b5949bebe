using System.Text.Json;
using Gildmere.Engine.Data;

namespace Gildmere.Sdk.Platform;

/// <summary>
/// The SDK's texts in the system's JSON form: every answer and file goes through the engine's writer, so that a
/// raw callback text and a stored file read the same as the records write them.
/// </summary>
internal static class PlainJson
{
    public static string Write(object? value) => JsonText.Write(value);

    /// <summary>A value as the engine's writer takes it: read JSON becomes maps, lists, texts, numbers and booleans.</summary>
    public static object? From(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => Members(element),
        JsonValueKind.Array => element.EnumerateArray().Select(From).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var whole) ? whole : (object)element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static JsonMap Members(JsonElement element)
    {
        var map = new JsonMap();
        foreach (var member in element.EnumerateObject())
        {
            map.Set(member.Name, From(member.Value));
        }
        return map;
    }
}
