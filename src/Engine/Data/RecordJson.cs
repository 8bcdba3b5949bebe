using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Gildmere.Engine.Data;

/// <summary>
/// Plain records with public fields to and from compact JSON. Unknown keys are ignored, a missing key leaves
/// the field as it was, and text that is not a JSON object raises <see cref="JsonException"/>.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNameCaseInsensitive = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string ToJson(object? record)
    {
        if (record is null)
        {
            return string.Empty;
        }
        return JsonSerializer.Serialize(record, record.GetType(), s_options);
    }

    public static T FromJson<T>(string json) where T : new()
    {
        // Boxed once, so that a struct record gets the fields rather than a throwaway copy.
        object record = new T();
        Overwrite(json, record);
        return (T)record;
    }

    /// <summary>Sets the fields of <paramref name="record"/> named in <paramref name="json"/>; the others keep their values.</summary>
    public static void Overwrite(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var root = Parse(json);
        var type = record.GetType();
        foreach (var (key, value) in root)
        {
            var field = type.GetField(key, BindingFlags.Instance | BindingFlags.Public);
            if (field == null || field.IsInitOnly)
            {
                continue;
            }
            try
            {
                field.SetValue(record, value?.Deserialize(field.FieldType, s_options));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                throw new JsonException($"Field '{key}' of {type.Name} expects {field.FieldType.Name}, found {value?.GetValueKind().ToString() ?? "null"}.", e);
            }
        }
    }

    // A record is its public fields; computed properties are not part of its text.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is PropertyInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    private static JsonObject Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new JsonException("Expected a JSON object, found empty text.");
        }
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new JsonException($"Expected a JSON object, found malformed text: {e.Message}", e);
        }
        return node as JsonObject ?? throw new JsonException($"Expected a JSON object, found {node?.GetValueKind().ToString() ?? "null"}.");
    }
}
