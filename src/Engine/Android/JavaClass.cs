namespace Gildmere.Engine.Android;

/// <summary>
/// A handle to a Java class by name. Calls go to the Java VM of the running engine and are made on the calling
/// thread, which must be attached to it (the main thread always is).
/// </summary>
public sealed class JavaClass
{
    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string method, params object?[] args) => JavaVm.Current.CallStatic(ClassName, method, args, returnsText: false);

    /// <summary>Calls a static method that returns a Java string; a Java null comes back as null.</summary>
    public string? CallStaticText(string method, params object?[] args) => JavaVm.Current.CallStatic(ClassName, method, args, returnsText: true);

    public override string ToString() => ClassName;
}
