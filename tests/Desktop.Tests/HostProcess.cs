using System.Diagnostics;

namespace Gildmere.Desktop.Tests;

/// <summary>
/// A copy of the built desktop host in a folder of its own (hard links, so it costs nothing), where a test can
/// put files beside it, such as its devserver.json; and runs of it as a separate process.
/// </summary>
internal sealed class HostProcess : IDisposable
{
    private HostProcess(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    public string Dll => Path.Combine(Folder, "Gildmere.Desktop.dll");

    public static HostProcess Copy()
    {
        var source = AppContext.BaseDirectory.TrimEnd('/');
        var folder = Path.Combine(source, "hosts", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var copy = new ProcessStartInfo("cp") { RedirectStandardError = true };
        copy.ArgumentList.Add("-al");
        foreach (var entry in Directory.EnumerateFileSystemEntries(source).Where(e => Path.GetFileName(e) != "hosts"))
        {
            copy.ArgumentList.Add(entry);
        }
        copy.ArgumentList.Add(folder);
        using var cp = Process.Start(copy)!;
        var error = cp.StandardError.ReadToEnd();
        cp.WaitForExit();
        Assert.True(cp.ExitCode == 0, "cp -al failed: " + error);
        return new HostProcess(folder);
    }

    /// <summary>Puts a file beside the host copy; the linked original it replaces stays as it was.</summary>
    public void WriteBeside(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.Delete(path);
        File.WriteAllText(path, text);
    }

    public Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // Through env, which puts SIGINT back to its default and then becomes the host (same process id): a test
        // run started in the background of a script has SIGINT ignored, the host would inherit that, and the
        // runtime keeps an inherited ignore, so the host could never be interrupted.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        return Process.Start(start)!;
    }

    /// <summary>Runs the host to its end; raises when it takes more than a minute.</summary>
    public async Task<(int Code, string Stdout, string Stderr)> RunAsync(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var process = Start(environment, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the host did not end within a minute:\n" + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
