using System.Text.Json;
using Gildmere.Engine.Core;

namespace Gildmere.Engine.Data;

/// <summary>
/// String preferences of one context, kept in one JSON file. Saving writes a temporary file and renames it
/// over the old one, so an interrupted save leaves the previous file whole.
/// The Data folder owns preferences and the JSON utility; it uses Core.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    private readonly object _lock = new();
    private readonly Dictionary<string, string> _values;

    internal PreferencesStore(string folder, LogService log)
    {
        FilePath = Path.Combine(folder, FileName);
        _values = Load(FilePath, log);
    }

    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _values[key] = value;
            IsDirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            IsDirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            IsDirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    public void Save()
    {
        byte[] bytes;
        lock (_lock)
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(_values);
            IsDirty = false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var temporary = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch
        {
            // Not on disk yet: the next save, or the one when the host ends, must try again.
            lock (_lock)
            {
                IsDirty = true;
            }
            throw;
        }
    }

    private static Dictionary<string, string> Load(string path, LogService log)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? [];
        }
        catch (JsonException e)
        {
            // Only a file written by something else can be unreadable; keep it for inspection and start empty.
            File.Copy(path, path + ".unreadable", overwrite: true);
            log.Write(LogLevel.Error, $"Preferences file {path} is not readable ({e.Message}); starting with none. A copy was kept as {path}.unreadable.");
            return [];
        }
    }
}
