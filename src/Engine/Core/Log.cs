namespace Gildmere.Engine;

/// <summary>The engine log of the current context.</summary>
public static class Log
{
    public static LogLevel FilterLevel
    {
        get => EngineContext.Current.Log.FilterLevel;
        set => EngineContext.Current.Log.FilterLevel = value;
    }

    public static event LogMessageHandler? MessageLogged
    {
        add => EngineContext.Current.Log.MessageLogged += value;
        remove => EngineContext.Current.Log.MessageLogged -= value;
    }

    public static void Info(object? message) => Write(LogLevel.Info, message);

    public static void Warning(object? message) => Write(LogLevel.Warning, message);

    public static void Error(object? message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception)
    {
        var context = EngineContext.CurrentOrNull;
        if (context == null)
        {
            Console.Error.WriteLine(exception);
            return;
        }
        context.Log.WriteException(exception);
    }

    private static void Write(LogLevel level, object? message)
    {
        var text = message?.ToString() ?? "Null";
        var context = EngineContext.CurrentOrNull;
        if (context == null)
        {
            Console.Error.WriteLine(text);
            return;
        }
        context.Log.Write(level, text);
    }
}
