using Gildmere.Engine.Input;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// Plays the showcase by its keys once the game code has opened it: waits for the SDK's login and A/B answers
/// on screen and photographs the open scene, watches a rewarded ad to its end and waits for the leaderboard
/// answer, logs an error, opens and closes the credits. The game code is loaded from bytes, so it is read
/// through the engine only: objects by name and the texts of their labels.
/// </summary>
internal sealed class ShowcasePlayer(string shots, Action<string, string> emit)
{
    public const string RootName = "Showcase";

    // Frames the ad plays before its picture is taken: it is 5 s long, so well inside it.
    private const int AdFramesBeforeShot = 30;

    private int _stage;
    private int _frames;
    private Key _key;
    private int _keyPhase;

    /// <summary>Runs after each frame; answers true once the whole script has been played.</summary>
    public bool Play()
    {
        if (_key != Key.None)
        {
            return false;
        }
        _frames++;
        switch (_stage)
        {
            case 0 when Text("Status.Player").StartsWith("Player: g", StringComparison.Ordinal) && Text("Status.AbTest").Contains('=', StringComparison.Ordinal)
                && SceneObject.Find("SimpleScene") != null:
                Next();
                break;
            // A few frames more, so the picture is of a settled screen.
            case 1 when _frames >= 3:
                Screenshot.Save(Path.Combine(shots, "showcase-3.png"));
                emit("showcase", string.Join("|", Text("Status.Player"), Text("Status.AbTest"), Text("Hints.Scene"), Text("Hints.Keys"), Text("Hints.Effects"), Text("Hints.Actions")));
                Press(Key.R);
                break;
            case 2 when SceneObject.Find("VorelSDK.AdScreen") != null:
                Next();
                break;
            case 3 when _frames >= AdFramesBeforeShot:
                Screenshot.Save(Path.Combine(shots, "ad.png"));
                emit("ad", "");
                Next();
                break;
            case 4 when Text("Status.Board").Contains("Leaderboard: #", StringComparison.Ordinal):
                emit("reward", Text("Status.Board") + "|" + Text("Status.Last"));
                Press(Key.E);
                break;
            case 5 when Text("Status.Last").StartsWith("Error logged", StringComparison.Ordinal):
                emit("error", Text("Status.Last"));
                Press(Key.C);
                break;
            case 6 when SceneObject.Find("Credits") != null && _frames >= 2:
                Screenshot.Save(Path.Combine(shots, "credits.png"));
                emit("credits", "");
                Press(Key.C);
                break;
            case 7 when SceneObject.Find("Credits") == null:
                emit("done", "");
                return true;
        }
        return false;
    }

    // Runs after the window's own input: down for one frame, up in the next.
    public void Feed(InputState input)
    {
        if (_key == Key.None)
        {
            return;
        }
        input.SetKeyHeld(_key, _keyPhase == 0);
        if (++_keyPhase > 1)
        {
            _key = Key.None;
            Next();
        }
    }

    private void Press(Key key)
    {
        _key = key;
        _keyPhase = 0;
    }

    private void Next()
    {
        _stage++;
        _frames = 0;
    }

    private static string Text(string name) => SceneObject.Find(name)?.GetComponent<TextLabel>()?.Text ?? string.Empty;
}
