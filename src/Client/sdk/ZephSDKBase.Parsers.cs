using System.Globalization;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Sdk;

// Result parsers that the backends install on their answers.
public abstract partial class ZephSDKBase
{
    /// <summary>
    /// The members of a JSON object as texts, in document order; never raises. Text that is not an object, or a
    /// member that is null, is logged; the map then holds the members before the failure.
    /// </summary>
    public static Dictionary<string, string> ParseDictionary(string? s)
    {
        var map = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(s))
        {
            return map;
        }
        try
        {
            foreach (var (key, value) in ZephFields.ReadObject(s))
            {
                map[key] = value == null ? throw new FormatException($"key '{key}' is null") : ZephFields.TextOf(value, key);
            }
        }
        catch (FormatException e)
        {
            Log.Info("ParseDictionary exception - " + e.Message);
        }
        return map;
    }

    /// <summary>The text itself, or the empty text for none.</summary>
    public static string ParseString(string? s) => s ?? string.Empty;

    /// <summary>A decimal 32-bit integer with optional sign and surrounding blanks; 0 for no text.</summary>
    /// <exception cref="FormatException">The text is not a decimal integer.</exception>
    /// <exception cref="OverflowException">The integer does not fit in 32 bits.</exception>
    public static int ParseInt(string? s) =>
        string.IsNullOrEmpty(s) ? 0 : int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>A decimal 64-bit integer with optional sign and surrounding blanks; 0 for no text.</summary>
    /// <exception cref="FormatException">The text is not a decimal integer.</exception>
    /// <exception cref="OverflowException">The integer does not fit in 64 bits.</exception>
    public static long ParseLong(string? s) =>
        string.IsNullOrEmpty(s) ? 0 : long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
