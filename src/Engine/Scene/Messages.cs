using Gildmere.Engine.Core;

namespace Gildmere.Engine.Scene;

/// <summary>Message delivery of the current context.</summary>
public static class Messages
{
    /// <summary>Calls <paramref name="methodName"/> with <paramref name="message"/> on every component of the named object, on the main thread.</summary>
    public static void Send(string objectName, string methodName, string? message) =>
        Running<MessageDelivery>.Instance.Send(objectName, methodName, message);
}
