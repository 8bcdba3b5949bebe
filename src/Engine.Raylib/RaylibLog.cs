using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Raylib_cs;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// Routes raylib's own log into the engine log, so its warnings are not lost on stdout. Lines from before the
/// engine context exists (opening the window) are not dropped: warnings and errors go to stderr at once, and
/// every line is written into the engine log once there is one.
/// </summary>
internal static unsafe class RaylibLog
{
    private static readonly List<(LogLevel Level, string Text)> s_early = [];
    private static List<(LogLevel Level, string Text)>? s_captured;
    private static List<string>? s_warnings;

    public static void Install() => Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);

    /// <summary>Writes the lines raylib logged before the context existed into its log.</summary>
    public static void FlushEarlyLines(LogService log)
    {
        lock (s_early)
        {
            foreach (var (level, text) in s_early)
            {
                log.Write(level, text, string.Empty);
            }
            s_early.Clear();
        }
    }

    /// <summary>Keeps raylib's lines out of every log while <paramref name="work"/> runs, and answers them.</summary>
    public static List<(LogLevel Level, string Text)> Capture(Action work)
    {
        var captured = new List<(LogLevel, string)>();
        s_captured = captured;
        try
        {
            work();
        }
        finally
        {
            s_captured = null;
        }
        return captured;
    }

    /// <summary>
    /// Runs <paramref name="work"/> and answers the warnings and errors raylib logged meanwhile (its own and the
    /// window library's reasons for a failure); they still go where raylib's lines always go.
    /// </summary>
    public static List<string> WarningsOf(Action work)
    {
        var warnings = new List<string>();
        s_warnings = warnings;
        try
        {
            work();
        }
        finally
        {
            s_warnings = null;
        }
        return warnings;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        var engineLevel = (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        };
        if (engineLevel >= LogLevel.Warning && s_warnings is { } warnings)
        {
            warnings.Add(message);
        }
        if (s_captured is { } captured)
        {
            captured.Add((engineLevel, message));
            return;
        }
        var context = EngineContext.CurrentOrNull;
        if (context != null)
        {
            context.Log.Write(engineLevel, message, string.Empty);
            return;
        }
        if (engineLevel >= LogLevel.Warning)
        {
            Console.Error.WriteLine(message);
        }
        lock (s_early)
        {
            s_early.Add((engineLevel, message));
        }
    }
}
