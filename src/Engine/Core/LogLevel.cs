namespace Gildmere.Engine.Core;

/// <summary>Severity of a log entry, lowest first; the filter lets through entries at or above its level.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>Receives every log entry that passes the filter, on the thread that logged it.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogLevel level);
