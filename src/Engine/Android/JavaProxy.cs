using System.Reflection;

namespace Gildmere.Engine.Android;

/// <summary>
/// A C# object handed to Java as an implementation of the Java interface it names. The Java side calls its
/// public methods by name, on any of its threads.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        InterfaceName = javaInterface;
    }

    /// <summary>Full name of the Java interface this object implements.</summary>
    public string InterfaceName { get; }

    /// <summary>Called by the Java side: runs the public method <paramref name="method"/> with Java values (string, int, proxy, null).</summary>
    public void Invoke(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var values = JavaValues.Convert(args);
        JavaVm.Current.EnsureAttached();
        var target = Find(method, values)
            ?? throw new JavaException($"{InterfaceName} has no method \"{method}{JavaValues.Signature(values, false)}\" on {GetType().Name}.");
        try
        {
            target.Invoke(this, values);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // The proxy's own failure goes back to the Java caller as it was raised.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private MethodInfo? Find(string method, object?[] values)
    {
        foreach (var candidate in GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (candidate.Name != method || candidate.ReturnType != typeof(void))
            {
                continue;
            }
            var parameters = candidate.GetParameters();
            if (parameters.Length == values.Length && parameters.Select((p, i) => JavaValues.Fits(p.ParameterType, values[i])).All(f => f))
            {
                return candidate;
            }
        }
        return null;
    }
}
