using System.Reflection;

namespace Gildmere.Engine.Android;

/// <summary>
/// A C# class standing in for a Java class: its public static methods are the Java methods, found by name,
/// by argument list (string, int, callback proxy) and by result (a string or nothing).
/// </summary>
public sealed class ReflectedJavaClass : IJavaClass
{
    private readonly MethodInfo[] _methods;

    public ReflectedJavaClass(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        Name = name;
        Type = type;
        _methods = type.GetMethods(BindingFlags.Public | BindingFlags.Static);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The method a call with these values would run, or null when Java would find none.</summary>
    public MethodInfo? Find(string method, IReadOnlyList<object?> args, bool returnsText)
    {
        var result = returnsText ? typeof(string) : typeof(void);
        foreach (var candidate in _methods)
        {
            if (candidate.Name != method || candidate.ReturnType != result)
            {
                continue;
            }
            var parameters = candidate.GetParameters();
            if (parameters.Length != args.Count)
            {
                continue;
            }
            var fits = true;
            for (var i = 0; i < parameters.Length && fits; i++)
            {
                fits = JavaValues.Fits(parameters[i].ParameterType, args[i]);
            }
            if (fits)
            {
                return candidate;
            }
        }
        return null;
    }

    public string? InvokeStatic(string method, IReadOnlyList<object?> args, bool returnsText)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(args);
        var target = Find(method, args, returnsText)
            ?? throw new JavaException($"java.lang.NoSuchMethodError: no static method \"{method}{JavaValues.Signature(args, returnsText)}\" in class {Name}");
        try
        {
            return (string?)target.Invoke(null, [.. args]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new JavaException($"{Name}.{method} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
        }
    }
}
