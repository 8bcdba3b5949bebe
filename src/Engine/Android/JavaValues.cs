namespace Gildmere.Engine.Android;

/// <summary>Converts bridge arguments to the Java values they travel as, refusing what Java could not take.</summary>
internal static class JavaValues
{
    public static object?[] Convert(object?[]? args)
    {
        if (args == null)
        {
            return [];
        }
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            converted[i] = args[i] switch
            {
                null => null,
                string text => text,
                int number => number,
                JavaProxy proxy => proxy,
                var other => throw new ArgumentException(
                    $"Argument {i} is a {other.GetType().Name}; the Java bridge takes only a string, an int, a callback proxy or null.", nameof(args)),
            };
        }
        return converted;
    }

    /// <summary>The JNI-style type descriptor of a value, for error messages.</summary>
    public static string Descriptor(object? value) => value switch
    {
        null => "null",
        string => "Ljava/lang/String;",
        int => "I",
        JavaProxy proxy => "L" + proxy.InterfaceName.Replace('.', '/') + ";",
        _ => value.GetType().Name,
    };

    public static string Signature(IReadOnlyList<object?> args, bool returnsText) =>
        "(" + string.Concat(args.Select(Descriptor)) + ")" + (returnsText ? "Ljava/lang/String;" : "V");

    /// <summary>Whether a Java value can be passed to a parameter of the given C# type.</summary>
    public static bool Fits(Type parameter, object? value) => value switch
    {
        null => parameter == typeof(string) || typeof(JavaProxy).IsAssignableFrom(parameter),
        string => parameter == typeof(string),
        int => parameter == typeof(int),
        JavaProxy proxy => parameter.IsInstanceOfType(proxy),
        _ => false,
    };
}
