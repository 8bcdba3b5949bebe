/*
 * Turns a field's value into one short line of text. Format is the entry: it takes the full text
 * from Plain, which chooses a form by runtime type, and cuts it to length. List and Other call
 * Plain again for elements and fields with nested set, which keeps the recursion to one level.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Inspector;

/// <summary>How the inspector writes a field's value: numbers as they are (never clamped), references by name, lists by their first elements.</summary>
internal static class ValueFormat
{
    private const int MaxLength = 52;
    private const int MaxElements = 4;

    public static string Format(object? value)
    {
        var text = Plain(value, nested: false);
        // A text of 60 characters becomes its first 49 plus three dots, 52 in all; one of exactly
        // 52 stays whole.
        return text.Length <= MaxLength ? text : string.Concat(text.AsSpan(0, MaxLength - 3), "...");
    }

    /// <summary>
    /// The order of the arms matters: the Missing test has to precede the arms that read Name, and
    /// the number, vector and Enum arms have to precede IFormattable, which those types also
    /// implement. A list inside a list shows only its count, such as [3].
    /// </summary>
    private static string Plain(object? value, bool nested) => value switch
    {
        null => "None",
        EngineObject missing when !missing => "Missing",
        SceneObject obj => obj.Name,
        Component component => $"{component.Name} ({component.GetType().Name})",
        string text => text,
        bool flag => flag ? "true" : "false",
        float number => Number(number),
        double number => number.ToString("G6", CultureInfo.InvariantCulture),
        Vector2 v => $"({Number(v.X)}, {Number(v.Y)})",
        Vector3 v => $"({Number(v.X)}, {Number(v.Y)}, {Number(v.Z)})",
        Vector4 v => $"({Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)})",
        Quaternion q => $"({Number(q.X)}, {Number(q.Y)}, {Number(q.Z)}, {Number(q.W)})",
        Enum choice => choice.ToString(),
        IList list when !nested => List(list),
        IList list => $"[{list.Count}]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => Other(value, nested),
    };

    private static string Number(float number) => number.ToString("G5", CultureInfo.InvariantCulture);

    /// <summary>
    /// Six integers from 1 to 6 give "[1, 2, 3, 4, ... 6 in all]"; with four or fewer no count is
    /// added.
    /// </summary>
    private static string List(IList list)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < list.Count && i < MaxElements; i++)
        {
            text.Append(i == 0 ? "" : ", ").Append(Plain(list[i], nested: true));
        }
        if (list.Count > MaxElements)
        {
            text.Append(CultureInfo.InvariantCulture, $", ... {list.Count} in all");
        }
        return text.Append(']').ToString();
    }

    // A type with a text of its own shows it; a plain struct (a colour of four floats) shows its public fields.
    private static string Other(object value, bool nested)
    {
        var type = value.GetType();
        var own = value.ToString();
        // The inherited ToString returns the type's own text, so equality here means the type does
        // not override it.
        if (own != null && own != type.ToString())
        {
            return own;
        }
        if (!type.IsValueType || nested)
        {
            return type.Name;
        }
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        return "(" + string.Join(", ", fields.Select(f => Plain(f.GetValue(value), nested: true))) + ")";
    }
}
