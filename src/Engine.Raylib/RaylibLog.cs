using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Raylib_cs;

namespace Gildmere.Engine.Raylib;

/// <summary>Routes raylib's own log into the engine log, so its warnings are not lost on stdout.</summary>
internal static unsafe class RaylibLog
{
    private static int s_packingFailures;

    /// <summary>How many times raylib could not fit a glyph into a font atlas; the font loader compares before and after.</summary>
    public static int PackingFailures => Volatile.Read(ref s_packingFailures);

    public static void Install() => Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        // raylib reports a font atlas too small for its glyphs only as a warning; it is a broken screen for us.
        var failed = message.Contains("failed to package character", StringComparison.OrdinalIgnoreCase);
        if (failed)
        {
            Interlocked.Increment(ref s_packingFailures);
        }
        var context = EngineContext.CurrentOrNull;
        if (context == null)
        {
            return;
        }
        var engineLevel = failed ? LogLevel.Error : (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        };
        context.Log.Write(engineLevel, message, string.Empty);
    }
}
