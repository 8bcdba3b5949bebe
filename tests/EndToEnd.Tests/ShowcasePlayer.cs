using System.Globalization;
using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// Plays the showcase by its keys and the pointer once the game code has opened it: waits for the SDK's login
/// and A/B answers on screen and photographs the gem scene, drags its view and one of its gems, photographs it
/// again with its flares off; watches a rewarded ad to its end and waits for the leaderboard answer, logs an
/// error, opens and closes the credits; opens the weapon range, aims at a plate and holds the button,
/// photographs the shots in flight and waits for their hits; opens the simple scene and photographs it plain,
/// with its flares, tinted and tinted in the next colour. The game code is loaded from bytes, so it is read
/// through the engine only: objects by name, the main camera, the texts of their labels and the client's
/// components on them.
/// </summary>
internal sealed class ShowcasePlayer(string shots, Action<string, string> emit)
{
    public const string RootName = "Showcase";
    public const string PlateName = "Plate Middle";
    public const string TallyName = "Range.Tally";

    // Hits on the targets to wait for before the button is let go; far more frames than that takes is a failure.
    private const int HitsToSee = 3;
    private const int MaxFiringFrames = 1500;

    // How long the ad plays before its picture is taken: it is 5 s long, so well inside it, counted on the engine's
    // clock since a frame of the gem scene can take a fifth of a second here.
    private const double AdSecondsBeforeShot = 0.5;

    private readonly Queue<(Vector2 At, bool Held)> _pointerMoves = new();
    private int _stage;
    private double _stageStart;
    private int _frames;
    private Key _key;
    private int _keyPhase;
    private (Vector2 At, bool Held)? _pointer;

    /// <summary>Runs after each frame; answers true once the whole script has been played.</summary>
    public bool Play()
    {
        if (_key != Key.None || _pointerMoves.Count > 0)
        {
            return false;
        }
        _frames++;
        switch (_stage)
        {
            case 0 when Text("Status.Player").StartsWith("Player: g", StringComparison.Ordinal) && Text("Status.AbTest").Contains('=', StringComparison.Ordinal)
                && SceneObject.Find("GemMirrorScene") != null:
                Next();
                break;
            // A few frames more, so the picture is of a settled screen (the render feature's flares lag a frame).
            case 1 when _frames >= 4:
                Shot("showcase-1");
                emit("showcase", string.Join("|", Text("Status.Player"), Text("Status.AbTest"), Text("Hints.Scene"), Text("Hints.Keys"), Text("Hints.Effects"), Text("Hints.Actions")));
                Next();
                break;
            // The view, dragged over the floor where no gem is: right and up, then held still before the release.
            case 2:
                emit("orbit-before", Euler(Rig()) + "|" + Seconds());
                Drag(new Vector2(260, 610), new Vector2(40, -30), 6, stillFrames: 2);
                Release();
                Next();
                break;
            case 3:
                emit("orbit-after", Euler(Rig()) + "|" + Seconds());
                var gem = SceneObject.Find("Gem 1")!;
                var start = Camera.Main!.WorldToScreenPoint(gem.Transform.Position);
                emit("gem-before", Euler(Rig()) + "|" + Vec(start));
                Drag(new Vector2(start.X, start.Y), new Vector2(6, -12), 5, stillFrames: 1);
                Next();
                break;
            // Still held: where the gem is on the screen against the pointer, and how the view stands.
            case 4:
                var held = SceneObject.Find("Gem 1")!;
                emit("gem-held", Euler(Rig()) + "|" + Vec(Camera.Main!.WorldToScreenPoint(held.Transform.Position)) + "|" + Vec(_pointer!.Value.At));
                Release();
                Next();
                break;
            case 5:
                emit("gem-after", Vec(SceneObject.Find("Gem 1")!.GetComponent<RigidBody>()!.AngularVelocity));
                Press(Key.F);
                break;
            case 6:
                Press(Key.L);
                break;
            case 7 when _frames >= 3:
                Shot("showcase-1-noflares");
                emit("noflares", Text("Hints.Effects"));
                Press(Key.R);
                break;
            case 8 when SceneObject.Find("VorelSDK.AdScreen") != null:
                Next();
                break;
            case 9 when _frames >= 3 && Time.TimeSinceStart - _stageStart >= AdSecondsBeforeShot:
                Screenshot.Save(Path.Combine(shots, "ad.png"));
                emit("ad", AdCountdown());
                Next();
                break;
            case 10 when Text("Status.Board").Contains("Leaderboard: #", StringComparison.Ordinal):
                emit("reward", Text("Status.Board") + "|" + Text("Status.Last"));
                Press(Key.E);
                break;
            case 11 when Text("Status.Last").StartsWith("Error logged", StringComparison.Ordinal):
                emit("error", Text("Status.Last"));
                Press(Key.C);
                break;
            case 12 when SceneObject.Find("Credits") != null && _frames >= 2:
                Screenshot.Save(Path.Combine(shots, "credits.png"));
                emit("credits", "");
                Press(Key.C);
                break;
            case 13 when SceneObject.Find("Credits") == null:
                Press(Key.Digit2);
                break;
            case 14 when SceneObject.Find("WeaponRange") != null && _frames >= 3:
                Shot("showcase-2");
                emit("range-open", string.Join("|", Text("Hints.Scene"), Text("Hints.Effects")));
                Next();
                break;
            // The pointer on the middle plate, as the player sees it through the main camera; the button goes down.
            case 15:
                var plate = Camera.Main!.WorldToScreenPoint(SceneObject.Find(PlateName)!.Transform.Position);
                _pointerMoves.Enqueue((new Vector2(plate.X, plate.Y), true));
                emit("aim", FormattableString.Invariant($"{plate.X:0} {plate.Y:0}"));
                Next();
                break;
            // Once a shot has hit: its burst, and the next shots in flight behind it.
            case 16 when Count("Impact") >= 1 && Count("Projectile") >= 2:
                Shot("weapon-firing");
                emit("firing", Text(TallyName) + "|" + Count("Projectile") + "|" + Count("Impact"));
                Next();
                break;
            case 17 when TargetHits() >= HitsToSee || _frames >= MaxFiringFrames:
                Shot("weapon-hits");
                Release();
                emit("range", Text(TallyName));
                Next();
                break;
            case 18 when _frames >= 2:
                Press(Key.Digit3);
                break;
            case 19 when SceneObject.Find("SimpleScene") != null && _frames >= 3:
                Shot("showcase-3");
                emit("simple", string.Join("|", Text("Hints.Scene"), Text("Hints.Effects")));
                Press(Key.F);
                break;
            // The flares lag a frame behind the key.
            case 20 when _frames >= 3:
                Shot("showcase-3-flares");
                emit("simple-flares", Text("Hints.Effects"));
                Press(Key.F);
                break;
            case 21:
                Press(Key.T);
                break;
            case 22 when _frames >= 3:
                Shot("showcase-3-tint");
                emit("tint", Text("Hints.Effects"));
                Press(Key.Y);
                break;
            case 23 when _frames >= 3:
                Shot("showcase-3-tint-2");
                emit("tint-2", Text("Hints.Effects"));
                emit("done", "");
                return true;
        }
        return false;
    }

    // Runs after the window's own input: a key down for one frame, up in the next; the scripted pointer, one
    // position a frame, kept while the script holds it.
    public void Feed(InputState input)
    {
        if (_pointerMoves.TryDequeue(out var move))
        {
            _pointer = move;
        }
        if (_pointer is { } pointer)
        {
            input.SetPointer(pointer.At);
            input.SetPrimaryHeld(pointer.Held);
            if (!pointer.Held && _pointerMoves.Count == 0)
            {
                _pointer = null;
            }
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

    // The button goes down at the start and stays down while the pointer moves by the step in each frame, then
    // rests for some frames.
    private void Drag(Vector2 from, Vector2 step, int frames, int stillFrames)
    {
        _pointerMoves.Enqueue((from, true));
        for (var i = 1; i <= frames + stillFrames; i++)
        {
            _pointerMoves.Enqueue((from + step * Math.Min(i, frames), true));
        }
    }

    private void Release() => _pointerMoves.Enqueue((_pointerMoves.Count > 0 ? _pointerMoves.Last().At : _pointer!.Value.At, false));

    private void Press(Key key)
    {
        _key = key;
        _keyPhase = 0;
    }

    private void Next()
    {
        _stage++;
        _frames = 0;
        _stageStart = Time.TimeSinceStart;
    }

    // The screenshot, and beside it, for the test to find things in it: the screen places of the scene's bulbs,
    // gems and panel, and the close-up camera's own picture as that frame left it.
    private void Shot(string name)
    {
        Screenshot.Save(Path.Combine(shots, name + ".png"));
        var camera = Camera.Main!;
        var lines = new List<string>();
        for (var i = 1; SceneObject.Find("Lamp Bulb " + i) is { } bulb; i++)
        {
            lines.Add("bulb " + Vec(camera.WorldToScreenPoint(bulb.Transform.Position)));
        }
        for (var i = 1; SceneObject.Find("Gem " + i) is { } gem; i++)
        {
            var position = gem.Transform.Position;
            var size = gem.Transform.LocalScale.X;
            var edge = camera.WorldToScreenPoint(position + camera.Transform.Right * size);
            var centre = camera.WorldToScreenPoint(position);
            // Its image in the mirror, which lies in the plane y = 0.
            var image = camera.WorldToScreenPoint(position with { Y = -position.Y });
            lines.Add(FormattableString.Invariant($"gem {Vec(centre)} {Vector2.Distance(new(edge.X, edge.Y), new(centre.X, centre.Y)):0.#} {Vec(image)}"));
        }
        if (SceneObject.Find("RenderTexDiamond Panel") is { } panel)
        {
            var corners = new[] { new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) }
                .Select(c => camera.WorldToScreenPoint(Vector3.Transform(c, panel.Transform.LocalToWorldMatrix))).ToArray();
            lines.Add("panel " + Vec(corners[0]) + " " + Vec(corners[1]));
            var target = SceneObject.FindFirst<RenderingTexture>()!.renderTexture!;
            ScreenImage.Save(Path.Combine(shots, name + "-closeup.png"), Gpu.ReadPixels(target), target.Width, target.Height);
        }
        if (lines.Count > 0)
        {
            File.WriteAllLines(Path.Combine(shots, name + ".txt"), lines);
        }
    }

    private static Transform Rig() => SceneObject.Find("Camera Rig")!.Transform;

    private static string Euler(Transform transform) => Vec(transform.EulerAngles);

    // The engine's clock, which the frames' turns are made of.
    private static string Seconds() => Time.TimeSinceStart.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Vec(Vector3 v) => FormattableString.Invariant($"{v.X:0.###},{v.Y:0.###},{v.Z:0.###}");

    private static string Vec(Vector2 v) => FormattableString.Invariant($"{v.X:0.###},{v.Y:0.###}");

    // The ad screen's countdown, "Reward in 4 s" while a rewarded ad plays.
    private static string AdCountdown() =>
        SceneObject.Find("VorelSDK.AdScreen")?.GetComponentsInChildren<TextLabel>().FirstOrDefault(l => l.Name == "Countdown")?.Text ?? string.Empty;

    private static string Text(string name) => SceneObject.Find(name)?.GetComponent<TextLabel>()?.Text ?? string.Empty;

    // Copies made from a template stand at the top of the hierarchy under the template's name.
    private static int Count(string name) => EngineContext.Current.World.Objects.Count(o => o.Name == name && o.Transform.Parent == null);

    // The last number of the tally: "Projectiles fired 12   Impacts 10   Target hits 7".
    private static int TargetHits()
    {
        var text = Text(TallyName);
        var at = text.LastIndexOf(' ');
        return at >= 0 && int.TryParse(text.AsSpan(at + 1), CultureInfo.InvariantCulture, out var hits) ? hits : 0;
    }
}
