using Gildmere.Engine.Hosting;

namespace Gildmere.Engine.Tests;

/// <summary>A fresh folder that outlives single hosts, for tests that start several on the same data.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Directory.CreateDirectory(Path);
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gildmere-test-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost StartHost() => new(new EngineOptions { PersistentDataPath = Path });

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Reads a file that a host may still hold open for writing.</summary>
    public string ReadShared(string name)
    {
        using var stream = new FileStream(File(name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }
}
