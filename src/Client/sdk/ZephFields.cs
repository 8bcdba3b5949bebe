using System.Globalization;
using Gildmere.Engine.Data;

namespace Gildmere.Client.Sdk;

/// <summary>
/// Field rules shared by the result-record parsers. Each read raises <see cref="FormatException"/> with a short
/// description that names keys and kinds, never values (a transfer password may stand in the text).
/// </summary>
internal static class ZephFields
{
    public static JsonMap ReadObject(string text)
    {
        if (!JsonText.TryParse(text, out var value))
        {
            throw new FormatException("text is not JSON");
        }
        return value as JsonMap ?? throw new FormatException($"expected a JSON object, found {KindOf(value)}");
    }

    public static List<object?> ReadArray(string text)
    {
        if (!JsonText.TryParse(text, out var value))
        {
            throw new FormatException("text is not JSON");
        }
        return value as List<object?> ?? throw new FormatException($"expected a JSON array, found {KindOf(value)}");
    }

    public static JsonMap Entry(object? element, int index) =>
        element as JsonMap ?? throw new FormatException($"element {index} is {KindOf(element)}, expected an object");

    /// <summary>Present and not null; numbers and booleans give their text form.</summary>
    public static string RequiredText(JsonMap map, string key)
    {
        if (!map.TryGetValue(key, out var value))
        {
            throw Missing(key);
        }
        return value == null ? throw new FormatException($"key '{key}' is null") : TextOf(value, key);
    }

    /// <summary>A missing key or null gives the empty text.</summary>
    public static string OptionalText(JsonMap map, string key) =>
        map.TryGetValue(key, out var value) && value != null ? TextOf(value, key) : string.Empty;

    /// <summary>A JSON integer cut to its low 32 bits, without a range check.</summary>
    public static int Int32(JsonMap map, string key) => unchecked((int)Int64(map, key));

    public static long Int64(JsonMap map, string key) =>
        Get(map, key) is long whole ? whole : throw WrongKind(map, key, "an integer");

    public static bool Boolean(JsonMap map, string key) =>
        Get(map, key) is bool flag ? flag : throw WrongKind(map, key, "a boolean");

    /// <summary>A missing key or null gives an empty list; otherwise an array of strings and nulls.</summary>
    public static List<string?> OptionalTextList(JsonMap map, string key)
    {
        if (!map.TryGetValue(key, out var value) || value == null)
        {
            return [];
        }
        if (value is not List<object?> elements)
        {
            throw WrongKind(map, key, "an array of strings");
        }
        var texts = new List<string?>(elements.Count);
        foreach (var element in elements)
        {
            if (element != null && element is not string)
            {
                throw new FormatException($"key '{key}' holds an array with {KindOf(element)}, expected strings");
            }
            texts.Add((string?)element);
        }
        return texts;
    }

    /// <summary>
    /// The text form of a JSON value: a string as it stands, an integer in decimal, a boolean as True or False, a
    /// fraction in its shortest round-trip form, an object or array as its compact JSON.
    /// </summary>
    public static string TextOf(object value, string key) => value switch
    {
        string s => s,
        long whole => whole.ToString(CultureInfo.InvariantCulture),
        bool flag => flag ? "True" : "False",
        double number => number.ToString(CultureInfo.InvariantCulture),
        _ => ContainerText(value, key),
    };

    public static string KindOf(object? value) => value switch
    {
        null => "null",
        string => "a string",
        long => "an integer",
        double => "a number with a fraction",
        bool => "a boolean",
        JsonMap => "an object",
        _ => "an array",
    };

    private static string ContainerText(object value, string key)
    {
        try
        {
            return JsonText.Write(value);
        }
        catch (ArgumentException)
        {
            // An infinite number inside, from a fraction beyond the double range.
            throw new FormatException($"key '{key}' holds {KindOf(value)} without a text form");
        }
    }

    private static object? Get(JsonMap map, string key) => map.TryGetValue(key, out var value) ? value : throw Missing(key);

    private static FormatException Missing(string key) => new($"missing key '{key}'");

    private static FormatException WrongKind(JsonMap map, string key, string expected) =>
        new($"key '{key}' holds {KindOf(map[key])}, expected {expected}");
}
