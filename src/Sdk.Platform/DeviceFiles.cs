using System.Text.Json;

namespace Gildmere.Sdk.Platform;

/// <summary>The SDK's files in the persistent-data folder, each written whole through a temporary file so a crash never leaves half a file.</summary>
internal sealed class DeviceFiles(string folder)
{
    public string Folder { get; } = folder;

    public string PathOf(string name) => System.IO.Path.Combine(Folder, name);

    public T ReadJson<T>(string name, Func<T> fallback)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            return fallback();
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path)) ?? fallback();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The SDK data file {path} is damaged: {e.Message}", e);
        }
    }

    /// <summary>Writes <paramref name="value"/>'s members as <see cref="JsonSerializer"/> names them, in the system's compact JSON form.</summary>
    public void WriteJson<T>(string name, T value) => WriteText(name, PlainJson.Write(PlainJson.From(JsonSerializer.SerializeToElement(value))));

    public string? ReadText(string name)
    {
        var path = PathOf(name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public void WriteText(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        var path = PathOf(name);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    public void AppendLine(string name, string line)
    {
        Directory.CreateDirectory(Folder);
        File.AppendAllText(PathOf(name), line + "\n");
    }
}
