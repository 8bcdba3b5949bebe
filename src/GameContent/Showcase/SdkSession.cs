using System.Globalization;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;

namespace Core.Showcase;

/// <summary>
/// What the showcase asks of the SDK, as a game does: at start it logs in, reads its A/B configuration and
/// reports its opening as an analytics event; a rewarded ad watched to its end gives points, which are posted to
/// the leaderboard and reported as an event, and the board is read back for the player's place. Every request
/// and answer is logged, and the answers are shown in the status lines.
/// </summary>
public sealed class SdkSession
{
    public const string RewardPlacement = "showcase_reward";
    public const int RewardPoints = 100;
    public const string OpenEvent = "showcase_open";
    public const string RewardEvent = "ad_reward";
    public const string LogPrefix = "Showcase SDK: ";
    public const string ErrorMessage = "Showcase: an error logged on purpose with the key E";

    private readonly Action _changed;
    private readonly Func<string> _sceneTitle;
    private string? _uid;
    private bool _adShowing;

    /// <param name="changed">Called on the main thread after every change of the status lines.</param>
    /// <param name="sceneTitle">The open scene's title, which the events carry.</param>
    public SdkSession(Action changed, Func<string> sceneTitle)
    {
        _changed = changed;
        _sceneTitle = sceneTitle;
    }

    public string Player { get; private set; } = "Player: logging in...";

    public string AbTest { get; private set; } = "A/B test: read after the login";

    public string Board { get; private set; } = "Score: 0   Leaderboard: nothing posted yet";

    public string Last { get; private set; } = ShowcaseKeys.Label(ShowcaseKeys.RewardedAd) + " Watch a rewarded ad for " + RewardPoints + " points";

    public int Score { get; private set; }

    /// <summary>The A/B configuration as the SDK answered it; empty until it has.</summary>
    public IReadOnlyDictionary<string, string> AbConfig { get; private set; } = new Dictionary<string, string>();

    /// <summary>Logs in; the A/B configuration is read once the login has answered, and the opening event sent after that.</summary>
    public void Start()
    {
        Log.Info(LogPrefix + "Login");
        ZephSDK.Instance.Login(OnLogin);
    }

    /// <summary>Shows the device's rewarded ad, unless one this session asked for is still showing.</summary>
    public void ShowRewardedAd()
    {
        if (_adShowing)
        {
            Update(last: "A rewarded ad is showing already");
            return;
        }
        _adShowing = true;
        Log.Info(LogPrefix + "RewardAdShow " + RewardPlacement);
        ZephSDK.Instance.RewardAdShow(RewardPlacement, OnRewardAd);
        Update(last: "Rewarded ad requested");
    }

    /// <summary>An error entry of the engine log, as a game writes one when something goes wrong.</summary>
    public void LogError()
    {
        Log.Error(ErrorMessage);
        Update(last: "Error logged: the SDK receives it as the event Dov_Err");
    }

    private void OnLogin(int code, string? msg, ZephLoginData? data)
    {
        if (code == 1 && data != null)
        {
            _uid = data.Uid;
            Log.Info($"{LogPrefix}Login -> {code} {msg}, uid {data.Uid}, country {data.Country}");
            Update(player: $"Player: {data.Uid} ({data.Country})");
        }
        else
        {
            Log.Error($"{LogPrefix}Login -> {code} {msg}");
            Update(player: $"Player: login failed ({msg})");
        }
        Log.Info(LogPrefix + "AbtestConfig");
        ZephSDK.Instance.AbtestConfig(OnAbTest);
    }

    private void OnAbTest(int code, string? msg, Dictionary<string, string> config)
    {
        var pairs = string.Join(", ", config.Select(p => p.Key + "=" + p.Value));
        if (code == 1)
        {
            AbConfig = config;
            Log.Info($"{LogPrefix}AbtestConfig -> {code} {msg}, {pairs}");
            Update(abTest: "A/B test: " + (pairs.Length > 0 ? pairs : "no values"));
        }
        else
        {
            Log.Error($"{LogPrefix}AbtestConfig -> {code} {msg}");
            Update(abTest: $"A/B test: not read ({msg})");
        }
        Push(OpenEvent, new Dictionary<string, string>(StringComparer.Ordinal) { ["uid"] = _uid ?? string.Empty, ["scene"] = _sceneTitle() });
    }

    private void OnRewardAd(int code, string? msg, string data)
    {
        _adShowing = false;
        if (code != 1)
        {
            // The player closed the ad early, or it could not play: no reward, and nothing broke.
            Log.Warning($"{LogPrefix}RewardAdShow -> {code} {msg}, no reward");
            Update(last: "Rewarded ad not watched to its end: no reward");
            return;
        }
        Score += RewardPoints;
        var score = Score.ToString(CultureInfo.InvariantCulture);
        Log.Info($"{LogPrefix}RewardAdShow -> {code} {msg}, +{RewardPoints} points, score {score}");
        Update(board: $"Score: {score}   Leaderboard: posting...", last: $"Rewarded ad watched: +{RewardPoints} points");
        Log.Info(LogPrefix + "LbScore " + score);
        ZephSDK.Instance.LbScore(Score);
        Push(RewardEvent, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["placement"] = RewardPlacement,
            ["points"] = RewardPoints.ToString(CultureInfo.InvariantCulture),
            ["score"] = score,
        });
        Log.Info(LogPrefix + "LbGlobalQuery");
        ZephSDK.Instance.LbGlobalQuery(OnBoard);
    }

    private void OnBoard(int code, string? msg, List<ZephLbQueryData> entries)
    {
        var score = Score.ToString(CultureInfo.InvariantCulture);
        if (code != 1)
        {
            Log.Error($"{LogPrefix}LbGlobalQuery -> {code} {msg}");
            Update(board: $"Score: {score}   Leaderboard: not read ({msg})");
            return;
        }
        var place = entries.FindIndex(e => e.Current);
        var standing = place < 0
            ? $"not among the {entries.Count} shown"
            : string.Create(CultureInfo.InvariantCulture, $"#{place + 1} of {entries.Count} with {entries[place].Score}");
        Log.Info($"{LogPrefix}LbGlobalQuery -> {code} {msg}, {standing}");
        Update(board: $"Score: {score}   Leaderboard: {standing}");
    }

    private static void Push(string name, Dictionary<string, string> data)
    {
        Log.Info($"{LogPrefix}PushEvent {name} {string.Join(", ", data.Select(p => p.Key + "=" + p.Value))}");
        ZephSDK.Instance.PushEvent(name, data);
    }

    private void Update(string? player = null, string? abTest = null, string? board = null, string? last = null)
    {
        Player = player ?? Player;
        AbTest = abTest ?? AbTest;
        Board = board ?? Board;
        Last = last ?? Last;
        _changed();
    }
}
