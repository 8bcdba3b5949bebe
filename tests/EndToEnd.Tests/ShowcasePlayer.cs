using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// Plays the showcase by its keys and pointer once the game code has opened it: waits for the SDK's login and A/B
/// answers on screen and photographs the weapon range, watches a rewarded ad to its end and waits for the
/// leaderboard answer, logs an error, opens and closes the credits; then aims at a plate of the range and holds
/// the button, photographs the shots in flight and waits for their hits, opens the simple scene and switches its
/// tint on, photographing it before and after. The game code is loaded from bytes, so it is read through the
/// engine only: objects by name, the main camera, and the texts of their labels.
/// </summary>
internal sealed class ShowcasePlayer(string shots, Action<string, string> emit)
{
    public const string RootName = "Showcase";
    public const string PlateName = "Plate Middle";
    public const string TallyName = "Range.Tally";

    // Hits on the targets to wait for before the button is let go; far more frames than that takes is a failure.
    private const int HitsToSee = 3;
    private const int MaxFiringFrames = 1500;

    // Frames the ad plays before its picture is taken: it is 5 s long, so well inside it.
    private const int AdFramesBeforeShot = 30;

    private int _stage;
    private int _frames;
    private Key _key;
    private int _keyPhase;
    private Vector2? _aim;
    private bool _held;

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
                && SceneObject.Find("WeaponRange") != null:
                Next();
                break;
            // A few frames more, so the picture is of a settled screen.
            case 1 when _frames >= 3:
                Screenshot.Save(Path.Combine(shots, "showcase-2.png"));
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
            // The pointer on the middle plate, as the player sees it through the main camera; the button goes down.
            case 7 when SceneObject.Find("Credits") == null:
                var plate = SceneObject.Find(PlateName)!.Transform.Position;
                var screen = Camera.Main!.WorldToScreenPoint(plate);
                _aim = new Vector2(screen.X, screen.Y);
                _held = true;
                emit("aim", FormattableString.Invariant($"{screen.X:0} {screen.Y:0}"));
                Next();
                break;
            // Once a shot has hit: its burst, and the next shots in flight behind it.
            case 8 when Count("Impact") >= 1 && Count("Projectile") >= 2:
                Screenshot.Save(Path.Combine(shots, "weapon-firing.png"));
                emit("firing", Text(TallyName) + "|" + Count("Projectile") + "|" + Count("Impact"));
                Next();
                break;
            case 9 when TargetHits() >= HitsToSee || _frames >= MaxFiringFrames:
                Screenshot.Save(Path.Combine(shots, "weapon-hits.png"));
                _held = false;
                emit("range", Text(TallyName));
                Next();
                break;
            case 10 when _frames >= 2:
                _aim = null;
                Press(Key.Digit3);
                break;
            case 11 when SceneObject.Find("SimpleScene") != null && _frames >= 3:
                Screenshot.Save(Path.Combine(shots, "showcase-3.png"));
                emit("scene3", Text("Hints.Effects"));
                Press(Key.T);
                break;
            case 12 when _frames >= 3:
                Screenshot.Save(Path.Combine(shots, "showcase-3-tint.png"));
                emit("tint", Text("Hints.Effects"));
                emit("done", "");
                return true;
        }
        return false;
    }

    // Runs after the window's own input: a key down for one frame, up in the next; the pointer where it aims.
    public void Feed(InputState input)
    {
        if (_aim is { } aim)
        {
            input.SetPointer(aim);
            input.SetPrimaryHeld(_held);
        }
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

    // Copies made from a template stand at the top of the hierarchy under the template's name.
    private static int Count(string name) => EngineContext.Current.World.Objects.Count(o => o.Name == name && o.Transform.Parent == null);

    // The last number of the tally: "Projectiles fired 12   Impacts 10   Target hits 7".
    private static int TargetHits()
    {
        var text = Text(TallyName);
        var at = text.LastIndexOf(' ');
        return at >= 0 && int.TryParse(text.AsSpan(at + 1), System.Globalization.CultureInfo.InvariantCulture, out var hits) ? hits : 0;
    }
}
