/*
 * Queues text messages from any thread and calls their handlers by reflection when Deliver runs.
 * Send only enqueues; Deliver drains the queue and passes each message to DeliverOne, which finds
 * the object by name and tries its components. FindHandler picks the method, and its answer is
 * cached per component type and method name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Scene;

/// <summary>
/// Text messages for a named method of the components on a named scene object. Sent from any thread,
/// delivered on the main thread early in the next frame.
/// </summary>
public sealed class MessageDelivery
{
    private readonly ConcurrentQueue<(string Target, string Method, string Message)> _queue = new();
    /// <summary>
    /// Null is cached too, so a type without the method is searched just once.
    /// </summary>
    private readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();
    private readonly World _world;
    private readonly LogService _log;

    internal MessageDelivery(World world, LogService log)
    {
        _world = world;
        _log = log;
    }

    public void Send(string objectName, string methodName, string? message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        _queue.Enqueue((objectName, methodName, message ?? string.Empty));
    }

    internal void Deliver()
    {
        // The count is taken up front, so messages that handlers send during delivery wait for the
        // next call instead of prolonging this one.
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            DeliverOne(item.Target, item.Method, item.Message);
        }
    }

    private void DeliverOne(string target, string method, string message)
    {
        var obj = _world.Find(target);
        if (obj == null)
        {
            _log.Write(LogLevel.Warning, $"Message {method} was not delivered: no active object named '{target}'.");
            return;
        }
        var delivered = false;
        // Handlers may add or remove components, which would break enumeration of the live list.
        foreach (var component in obj.Components.ToArray())
        {
            var handler = _methods.GetOrAdd((component.GetType(), method), static key => FindHandler(key.Item1, key.Item2));
            if (handler == null || component.IsDestroyed)
            {
                continue;
            }
            // Set before the call, so a handler that throws still counts as delivered.
            delivered = true;
            try
            {
                handler.Invoke(component, handler.GetParameters().Length == 1 ? [message] : null);
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps the handler's exception; the inner one is logged, and the remaining
                // components still get the message.
                _log.WriteException(e.InnerException ?? e);
            }
        }
        if (!delivered)
        {
            _log.Write(LogLevel.Warning, $"Message {method} was not delivered: no component of '{target}' has that method.");
        }
    }

    private static MethodInfo? FindHandler(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the most derived type, because reflection does not return a base class's
        // private methods from a derived type. At each level a string parameter wins over none,
        // yet a derived parameterless method beats a base one taking text.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var withText = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, [typeof(string)]);
            if (withText != null)
            {
                return withText;
            }
            var bare = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (bare != null)
            {
                return bare;
            }
        }
        return null;
    }
}
