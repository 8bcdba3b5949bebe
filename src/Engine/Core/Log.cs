/*
 * Forwards static log calls to the LogService held in the Running slot. Messages and exceptions go
 * to stderr when no service is there, so they can be logged before one runs or after it is gone.
 */
namespace Gildmere.Engine.Core;

/// <summary>The engine log of the current context.</summary>
public static class Log
{
    public static LogLevel FilterLevel
    {
        get => Running<LogService>.Instance.FilterLevel;
        set => Running<LogService>.Instance.FilterLevel = value;
    }

    /// <summary>
    /// Handlers attach to the service current at that moment, so removing one works only while the
    /// same service is current.
    /// </summary>
    public static event LogMessageHandler? MessageLogged
    {
        add => Running<LogService>.Instance.MessageLogged += value;
        remove => Running<LogService>.Instance.MessageLogged -= value;
    }

    public static void Info(object? message) => Write(LogLevel.Info, message);

    public static void Warning(object? message) => Write(LogLevel.Warning, message);

    public static void Error(object? message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception)
    {
        var log = Running<LogService>.InstanceOrNull;
        if (log == null)
        {
            Console.Error.WriteLine(exception);
            return;
        }
        log.WriteException(exception);
    }

    private static void Write(LogLevel level, object? message)
    {
        // Runs before the level filter, so a filtered message still pays for its ToString.
        var text = message?.ToString() ?? "Null";
        var log = Running<LogService>.InstanceOrNull;
        if (log == null)
        {
            Console.Error.WriteLine(text);
            return;
        }
        log.Write(level, text);
    }
}
