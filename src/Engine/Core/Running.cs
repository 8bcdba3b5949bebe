namespace Gildmere.Engine.Core;

/// <summary>
/// The running engine's instance of one of its services, for the static facades and for code that must find it
/// without being handed it (a scene object made with <c>new</c>). The engine context fills its slots when it
/// is created and empties them when it ends, so a folder reaches its own running service without reaching up
/// to the context that builds them all.
/// </summary>
internal static class Running<T> where T : class
{
    private static T? s_instance;

    /// <summary>The running engine's instance; raises when no engine runs.</summary>
    public static T Instance => Volatile.Read(ref s_instance) ?? throw NotRunning();

    public static T? InstanceOrNull => Volatile.Read(ref s_instance);

    /// <summary>Whether <paramref name="instance"/> belongs to the engine that runs now (false once its engine ended).</summary>
    public static bool IsCurrent(T instance) => ReferenceEquals(Volatile.Read(ref s_instance), instance);

    internal static void Set(T instance) => Volatile.Write(ref s_instance, instance);

    /// <summary>Empties the slot if it still holds <paramref name="instance"/>.</summary>
    internal static void Clear(T instance) => Interlocked.CompareExchange(ref s_instance, null, instance);

    internal static InvalidOperationException NotRunning() =>
        new("No engine is running: create a host (HeadlessHost or the desktop host) first.");
}
