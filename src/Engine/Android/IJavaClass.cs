namespace Gildmere.Engine.Android;

/// <summary>What the emulated Java VM needs of a class: its name and a way to run its static methods.</summary>
public interface IJavaClass
{
    string Name { get; }

    /// <summary>
    /// Runs the static method <paramref name="method"/> with already converted Java values
    /// (string, int, <see cref="JavaProxy"/> or null); <paramref name="returnsText"/> selects the
    /// method returning a Java string over the one returning nothing.
    /// </summary>
    string? InvokeStatic(string method, IReadOnlyList<object?> args, bool returnsText);
}
