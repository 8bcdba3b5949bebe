namespace Gildmere.Engine.Android;

/// <summary>A failure on the Java side of the bridge: a missing class or method, a detached thread, or an exception the Java code threw.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
