using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gildmere.Engine.Core;

/// <summary>
/// The engine log of one context: a filter, the message event and the player log file.
/// Safe to call from any thread; the event runs on the logging thread.
/// The Core folder owns the log and the slots (<see cref="Running{T}"/>) through which each folder's facades find their running service; it uses no other folder.
/// </summary>
public sealed class LogService : IDisposable
{
    public const string LogFileName = "Player.log";
    public const string PreviousLogFileName = "Player-prev.log";

    private readonly object _fileLock = new();
    private StreamWriter? _file;
    private bool _fileFailed;

    public LogLevel FilterLevel { get; set; } = LogLevel.Info;

    public event LogMessageHandler? MessageLogged;

    /// <summary>Path of this run's log file, or null when the log has no file.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens Player.log in <paramref name="folder"/>, keeping the previous run's as Player-prev.log.</summary>
    public void OpenFile(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, LogFileName);
        var previous = Path.Combine(folder, PreviousLogFileName);
        if (File.Exists(path))
        {
            File.Move(path, previous, overwrite: true);
        }
        AttachFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), path);
    }

    /// <summary>Where lines go that the file could not take, and the one note that the file stopped.</summary>
    internal TextWriter FailureOutput { get; set; } = Console.Error;

    /// <summary>Writes the log into <paramref name="stream"/> from now on; the log owns it.</summary>
    internal void AttachFile(Stream stream, string path)
    {
        lock (_fileLock)
        {
            _file?.Dispose();
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
            _fileFailed = false;
        }
    }

    public void Write(LogLevel level, string text, string? stackTrace = null)
    {
        if (level < FilterLevel)
        {
            return;
        }
        stackTrace ??= level >= LogLevel.Warning ? CallerStack() : string.Empty;
        WriteToFile(level, text, stackTrace);
        var handlers = MessageLogged;
        if (handlers == null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            // A failing listener must not turn the caller's log line into a failure of its own.
            try
            {
                ((LogMessageHandler)handler)(text, stackTrace, level);
            }
            catch (Exception e)
            {
                FailureOutput.WriteLine($"A log listener failed on \"{text}\": {e}");
            }
        }
    }

    // A full or failing disk costs the file, never the caller: the line goes to stderr instead, and so does
    // every later one, after a single note that the file stopped.
    private void WriteToFile(LogLevel level, string text, string stackTrace)
    {
        lock (_fileLock)
        {
            if (_file == null && !_fileFailed)
            {
                return;
            }
            var line = string.Create(CultureInfo.InvariantCulture, $"[{DateTime.Now:HH:mm:ss.fff}] {LevelName(level)}: {text}");
            var trace = level >= LogLevel.Error && stackTrace.Length > 0 ? stackTrace : null;
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    if (trace != null)
                    {
                        _file.WriteLine(trace);
                    }
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    StopFile(e);
                }
            }
            FailureOutput.WriteLine(line);
            if (trace != null)
            {
                FailureOutput.WriteLine(trace);
            }
        }
    }

    private void StopFile(Exception reason)
    {
        var file = _file;
        _file = null;
        _fileFailed = true;
        FailureOutput.WriteLine($"{LogFileName} stopped: writing {FilePath} failed ({reason.Message.TrimEnd('.')}); log lines go to stderr from now on.");
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The unwritten rest of its buffer is what failed; it was sent to stderr above.
        }
    }

    public void WriteException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);
    }

    public void Dispose()
    {
        lock (_fileLock)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FailureOutput.WriteLine($"{LogFileName} could not be closed: {e.Message}");
            }
            _file = null;
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => "Exception",
    };

    // Skips the log's own frames so the trace starts at the caller.
    private static string CallerStack()
    {
        var trace = new StackTrace(3, false).ToString();
        return trace.TrimEnd();
    }
}
