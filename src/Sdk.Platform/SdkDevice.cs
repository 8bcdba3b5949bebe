using System.Security.Cryptography;
using System.Text.Json;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;

namespace Gildmere.Sdk.Platform;

/// <summary>
/// The emulated SDK on the device: a guest account with a stable device id, purchases, the catalogue and A/B
/// configuration of its settings, a leaderboard, local values, transfer data and analytics events, all kept in
/// the persistent-data folder. The plugin class forwards each Java call here; some answers come from worker threads.
/// </summary>
public sealed partial class SdkDevice
{
    public const string FolderName = "VorelSDK";
    public const string EventsFileName = "events.log";
    private const string StateFileName = "state.json";
    private const string LocalFileName = "local.json";
    private const string TransferFileName = "transfer.dat";

    private static SdkDevice? s_current;

    private readonly object _lock = new();
    private readonly EngineContext _context;
    private readonly DeviceFiles _files;
    private readonly DeviceState _state;
    private readonly Dictionary<string, string> _local;
    private readonly HashSet<string> _reportedWrites = new(StringComparer.Ordinal);

    private SdkDevice(EngineContext context, SdkSettings settings)
    {
        _context = context;
        Settings = settings;
        _files = new DeviceFiles(Path.Combine(context.App.PersistentDataPath, FolderName));
        _state = _files.ReadJson(StateFileName, () => new DeviceState());
        _local = _files.ReadJson(LocalFileName, () => new Dictionary<string, string>(StringComparer.Ordinal));
        if (_state.DeviceId.Length == 0)
        {
            _state.DeviceId = RandomHex(16);
            _state.Uid = NewUid();
            SaveState();
        }
    }

    /// <summary>The device installed into the running engine, or null.</summary>
    public static SdkDevice? CurrentOrNull => s_current is { } device && !device._context.IsDisposed ? device : null;

    internal static SdkDevice Current => CurrentOrNull
        ?? throw new InvalidOperationException("The SDK platform is not installed on this device (SdkPlatform.Install).");

    public SdkSettings Settings { get; }

    /// <summary>Folder of the SDK's files in the persistent-data folder.</summary>
    public string DataFolder => _files.Folder;

    /// <summary>File that each analytics event is appended to, one JSON object a line.</summary>
    public string EventsPath => _files.PathOf(EventsFileName);

    public string DeviceId => _state.DeviceId;

    /// <summary>Shows the video ads; the device's own <see cref="AdScreen"/> unless a host sets another.</summary>
    public IAdPresenter? AdPresenter { get; set; }

    internal static SdkDevice Install(EngineContext context, SdkSettings settings)
    {
        var device = new SdkDevice(context, settings);
        s_current = device;
        return device;
    }

    private static long NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private static string RandomHex(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    private static string NewUid() => "g" + RandomHex(8);

    private static string Json(object? value) => PlainJson.Write(value);

    private static JsonElement ReadObject(string? json, string what)
    {
        if (string.IsNullOrEmpty(json))
        {
            throw new ArgumentException($"{what}: expected a JSON object, found nothing.");
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ArgumentException($"{what}: expected a JSON object, found {document.RootElement.ValueKind}.");
            }
            return document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"{what}: not JSON ({e.Message}).", e);
        }
    }

    private static string? Text(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>Answers later from one of the SDK's own Java threads, as the real SDK answers network work.</summary>
    private void Later(Action answer) => _context.Java.StartThread("VorelSDK-worker", () =>
    {
        // A device whose engine has ended answers nobody.
        if (_context.IsDisposed)
        {
            return;
        }
        try
        {
            answer();
        }
        catch (Exception e)
        {
            _context.Log.WriteException(e);
        }
    });

    private static void Answer(JavaProxy? callback, string? failure) =>
        GantryCallback.Finish(callback, failure == null ? 1 : 0, failure ?? "success", null);

    private string? SaveState() => TryWrite(StateFileName, () => _files.WriteJson(StateFileName, _state));

    // A device whose disk is full or read-only keeps its data in memory and says so in its answers; it never
    // ends the process. Each file's first failure is logged once, so a failing events file cannot feed itself
    // through the error forwarding.
    private string? TryWrite(string name, Action write)
    {
        try
        {
            write();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var failure = $"could not save {name}: {e.Message}";
            bool first;
            lock (_reportedWrites)
            {
                first = _reportedWrites.Add(name);
            }
            if (first)
            {
                _context.Log.Write(LogLevel.Error, $"The emulated SDK {failure} (kept in memory; answers report it).", string.Empty);
            }
            return failure;
        }
    }
}
