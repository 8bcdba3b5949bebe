using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Gildmere.DevServer;

/// <summary>Settings of the dev server: from its settings file, then overridden by flags.</summary>
public sealed class DevServerSettings
{
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loopback port; 0 takes a free one.</summary>
    public int Port { get; set; } = 7878;

    /// <summary>Folder for uploaded logs and other server state; empty means a folder beside the settings file.</summary>
    public string DataDir { get; set; } = string.Empty;

    /// <summary>Answer 500 to this many configuration requests first, to try the client's retry path.</summary>
    public int FailFirst { get; set; }

    /// <summary>Delay before every answer, in milliseconds.</summary>
    public int DelayMs { get; set; }

    /// <summary>What the web configuration endpoint answers.</summary>
    public WebConfigSettings WebConfig { get; set; } = new();

    /// <summary>Folder of the built content served as the CDN; empty means the GameContent build output.</summary>
    public string ContentDir { get; set; } = string.Empty;

    /// <summary>Limit of the CDN's bandwidth in kilobits per second, shared by all downloads; 0 means no limit.</summary>
    public int ThrottleKbps { get; set; }

    public string ResolvedContentDir => Path.GetFullPath(string.IsNullOrEmpty(ContentDir) ? DefaultContentDir : Path.Combine(SettingsFolder, ContentDir));

    // Where src/GameContent writes its content, recorded when the server is built.
    private static string DefaultContentDir => typeof(DevServerSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "GildmereContentDir")?.Value ?? Path.Combine(AppContext.BaseDirectory, "ServerData");

    public const string Usage = """
        Usage: dotnet run --project src/DevServer -- [options]

          --settings FILE      settings file (default: devserver.json beside the server)
          --port N             loopback port (default 7878; 0 takes a free one)
          --data-dir DIR       folder for uploaded logs
          --fail-first N       answer 500 to the first N configuration requests
          --delay-ms N         wait N ms before every answer
          --content-dir DIR    folder of the built content (default: the src/GameContent build output)
          --throttle-kbps N    limit the CDN to N kilobits per second (0: no limit)
          --help               show this text
        """;

    public static DevServerSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Dev server settings file not found: {path}", path);
        }
        try
        {
            var settings = JsonSerializer.Deserialize<DevServerSettings>(File.ReadAllText(path), s_json) ?? new DevServerSettings();
            settings.SettingsFolder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            return settings;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Dev server settings file {path} is not valid: {e.Message}", e);
        }
    }

    /// <summary>Folder the settings came from; relative paths in them are taken from here.</summary>
    public string SettingsFolder { get; set; } = AppContext.BaseDirectory;

    public string ResolvedDataDir => Path.GetFullPath(string.IsNullOrEmpty(DataDir) ? Path.Combine(SettingsFolder, "devserver-data") : Path.Combine(SettingsFolder, DataDir));

    /// <summary>Applies command-line flags over the file's values; raises <see cref="ArgumentException"/> on a bad one.</summary>
    public static (DevServerSettings Settings, bool Help) FromArgs(IReadOnlyList<string> args)
    {
        var settingsPath = Path.Combine(AppContext.BaseDirectory, "devserver.json");
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--settings")
            {
                settingsPath = args[i + 1];
            }
        }
        var settings = Load(settingsPath);
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{flag} needs a value.");
            switch (flag)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--settings":
                    Value();
                    break;
                case "--port":
                    settings.Port = Number(flag, Value(), 0, 65535);
                    break;
                case "--data-dir":
                    settings.DataDir = Path.GetFullPath(Value());
                    break;
                case "--fail-first":
                    settings.FailFirst = Number(flag, Value(), 0, int.MaxValue);
                    break;
                case "--delay-ms":
                    settings.DelayMs = Number(flag, Value(), 0, 600_000);
                    break;
                case "--content-dir":
                    settings.ContentDir = Path.GetFullPath(Value());
                    break;
                case "--throttle-kbps":
                    settings.ThrottleKbps = Number(flag, Value(), 0, int.MaxValue);
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{flag}'. See --help.");
            }
        }
        return (settings, help);
    }

    private static int Number(string flag, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new ArgumentException($"{flag}: expected a whole number from {min} to {max}, found '{value}'.");
        }
        return n;
    }
}
