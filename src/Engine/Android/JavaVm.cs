using System.Collections.Concurrent;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Android;

/// <summary>
/// The emulated Java VM of one engine run: the classes registered by name and the threads attached to it.
/// The main thread is always attached; other threads attach and detach themselves.
/// The Android folder owns the emulated Java VM and the Java bridge's classes and proxies; it uses Core.
/// </summary>
public sealed class JavaVm
{
    private readonly ConcurrentDictionary<string, IJavaClass> _classes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, byte> _attached = new();

    internal JavaVm(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    /// <summary>The VM of the running engine.</summary>
    public static JavaVm Current => Running<JavaVm>.Instance;

    public int MainThreadId { get; }

    /// <summary>Whether the calling thread may make Java calls.</summary>
    public bool IsAttached => IsThreadAttached(Environment.CurrentManagedThreadId);

    /// <summary>Registers (or replaces) a C# class whose public static methods stand in for the Java class's.</summary>
    public void RegisterClass(string name, Type type) => RegisterClass(new ReflectedJavaClass(name, type));

    public void RegisterClass(IJavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        _classes[javaClass.Name] = javaClass;
    }

    public IJavaClass? FindClass(string name) => _classes.GetValueOrDefault(name);

    /// <summary>Attaches the calling thread; answers true when this call attached it, false when it was attached already.</summary>
    public bool Attach()
    {
        var id = Environment.CurrentManagedThreadId;
        return id != MainThreadId && _attached.TryAdd(id, 0);
    }

    /// <summary>Detaches the calling thread; the main thread stays attached.</summary>
    public void Detach()
    {
        var id = Environment.CurrentManagedThreadId;
        if (id == MainThreadId)
        {
            throw new JavaException("The main thread cannot be detached from the Java VM.");
        }
        _attached.TryRemove(id, out _);
    }

    /// <summary>Starts a Java thread: attached for as long as <paramref name="body"/> runs.</summary>
    public Thread StartThread(string name, Action body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var thread = new Thread(() =>
        {
            Attach();
            try
            {
                body();
            }
            finally
            {
                Detach();
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
        return thread;
    }

    internal void EnsureAttached()
    {
        if (!IsAttached)
        {
            throw new JavaException($"Thread {Environment.CurrentManagedThreadId} is not attached to the Java VM; attach it before making Java calls.");
        }
    }

    internal string? CallStatic(string className, string method, object?[]? args, bool returnsText)
    {
        ArgumentNullException.ThrowIfNull(method);
        var values = JavaValues.Convert(args);
        EnsureAttached();
        var javaClass = FindClass(className)
            ?? throw new JavaException($"java.lang.ClassNotFoundException: {className}");
        return javaClass.InvokeStatic(method, values, returnsText);
    }

    private bool IsThreadAttached(int id) => id == MainThreadId || _attached.ContainsKey(id);
}
