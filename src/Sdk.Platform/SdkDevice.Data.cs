using System.Globalization;
using System.Text.Json;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;

namespace Gildmere.Sdk.Platform;

/// <summary>Analytics events, A/B configuration, the leaderboard, local values, transfer data and the time.</summary>
public sealed partial class SdkDevice
{
    private int _boardSize = 20;
    private int _boardBeforeUser = -1;

    /// <summary>Whether A/B configuration updates are on (between abtestConfig and abtestConfigStop).</summary>
    public bool AbtestRunning { get; private set; }

    internal void PushEvent(string? name, string? dataJson)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("pushEvent: the event name is empty.");
        }
        JsonElement? data = null;
        if (dataJson is not null and not "null")
        {
            data = ReadObject(dataJson, "event data");
        }
        var line = Json(new Dictionary<string, object?> { ["time"] = NowMilliseconds(), ["event"] = name, ["data"] = data is { } members ? PlainJson.From(members) : null });
        lock (_lock)
        {
            TryWrite(EventsFileName, () => _files.AppendLine(EventsFileName, line));
        }
    }

    internal void Abtest(JavaProxy? callback, bool once)
    {
        AbtestRunning = !once;
        var text = Json(Settings.Abtest);
        Later(() => GantryCallback.Finish(callback, 1, "success", text));
    }

    internal void AbtestStop() => AbtestRunning = false;

    internal void Score(int score)
    {
        lock (_lock)
        {
            if (_state.Score is not int best || score > best)
            {
                _state.Score = score;
                SaveState();
            }
        }
    }

    internal void QueryInit(string? optionsJson)
    {
        var options = ReadObject(optionsJson, "leaderboard query options");
        lock (_lock)
        {
            _boardSize = options.TryGetProperty("size", out var size) && size.TryGetInt32(out var s) && s > 0 ? s : 20;
            _boardBeforeUser = options.TryGetProperty("numOfBeforeUser", out var before) && before.TryGetInt32(out var b) ? b : -1;
        }
    }

    /// <summary>The global board: the top entries, or with <paramref name="up"/> the entries just above the player and the player.</summary>
    internal void Query(bool up, JavaProxy? callback)
    {
        List<SdkSettings.LeaderboardEntry> board;
        int size, before;
        lock (_lock)
        {
            board = [.. Settings.Leaderboard];
            if (_state.Score is int score)
            {
                board.Add(new SdkSettings.LeaderboardEntry
                {
                    DisplayName = _state.DisplayName.Length > 0 ? _state.DisplayName : "Guest",
                    PhotoUrl = _state.PhotoUrl,
                    Score = score,
                    Country = _state.Country ?? Settings.Country,
                    Current = true,
                });
            }
            size = _boardSize;
            before = _boardBeforeUser;
        }
        board.Sort((a, b) => b.Score.CompareTo(a.Score));
        var player = board.FindIndex(e => e.Current);
        IEnumerable<SdkSettings.LeaderboardEntry> shown = board;
        if (up && player >= 0)
        {
            var start = before < 0 ? 0 : Math.Max(0, player - before);
            shown = board.Skip(start).Take(player - start + 1);
        }
        var text = Json(shown.Take(size).Select(e => new Dictionary<string, object?>
        {
            ["displayName"] = e.DisplayName,
            ["photoUrl"] = e.PhotoUrl,
            ["score"] = e.Score,
            ["country"] = e.Country,
            ["current"] = e.Current,
        }).ToList());
        Later(() => GantryCallback.Finish(callback, 1, "success", text));
    }

    internal void UpdateProfile(string? optionsJson, JavaProxy? callback)
    {
        var options = ReadObject(optionsJson, "leaderboard profile");
        string? failure;
        lock (_lock)
        {
            _state.DisplayName = Text(options, "name") ?? _state.DisplayName;
            _state.PhotoUrl = Text(options, "photo") ?? _state.PhotoUrl;
            _state.Country = Text(options, "country") ?? _state.Country;
            failure = SaveState();
        }
        Answer(callback, failure);
    }

    internal void Share(string? optionsJson, JavaProxy? callback)
    {
        var options = ReadObject(optionsJson, "share options");
        var ok = !string.IsNullOrEmpty(Text(options, "type"));
        GantryCallback.Finish(callback, ok ? 1 : 0, ok ? "success" : "share type missing", null);
    }

    internal void SetLocal(string? key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (value == null)
            {
                _local.Remove(key);
            }
            else
            {
                _local[key] = value;
            }
            TryWrite(LocalFileName, () => _files.WriteJson(LocalFileName, _local));
        }
    }

    internal string GetLocal(string? key)
    {
        lock (_lock)
        {
            return key != null && _local.TryGetValue(key, out var value) ? value : "";
        }
    }

    internal void SaveTransfer(string? data, JavaProxy? callback)
    {
        string? failure;
        lock (_lock)
        {
            failure = TryWrite(TransferFileName, () => _files.WriteText(TransferFileName, data ?? ""));
        }
        Answer(callback, failure);
    }

    internal void LoadTransfer(JavaProxy? callback)
    {
        string? data;
        lock (_lock)
        {
            data = _files.ReadText(TransferFileName);
        }
        Later(() => GantryCallback.Finish(callback, data == null ? 0 : 1, data == null ? "no transfer data" : "success", data ?? ""));
    }

    internal void Time(JavaProxy? callback)
    {
        var now = NowMilliseconds().ToString(CultureInfo.InvariantCulture);
        Later(() => GantryCallback.Finish(callback, 1, "success", now));
    }

    internal void Note(string what) => _context.Log.Write(LogLevel.Info, "VorelSDK: " + what);
}
