/*
 * Drives the desktop host from inside its own process through two callbacks that Run hands to
 * DesktopApp.Run. AfterFrame inspects the scene, reports events and decides what to press; Feed
 * turns that decision into pointer input. They meet in _click and _clickPhase, which WatchBox sets
 * through Click and Feed clears after the release. Once the showcase root object appears, the run
 * either quits or lets ShowcasePlayer continue until its script ends.
 */
using System.Diagnostics;
using Gildmere.Client.Launcher;
using Gildmere.Desktop;
using Gildmere.Engine.Input;
using Gildmere.Engine.Raylib;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Ui;

namespace Gildmere.EndToEnd.Tests;

/// <summary>
/// Runs the real desktop host and plays the player: it presses OK on every question and offer by feeding
/// pointer presses into the engine's input (so the real buttons take the clicks), takes screenshots at the
/// moments the tests look at, and reports what it sees on standard output, one "e2e" line per event.
/// </summary>
internal sealed class Driver
{
    /// <summary>
    /// Compared with the end of the box text, so the words before it may vary. It must match the
    /// client's text exactly, or the offer is reported but not pressed.
    /// </summary>
    private const string OfferSuffix = "のデータをダウンロードします。\n※Wi-Fi環境でのダウンロードを推奨します。";
    private const string DownloadingPrefix = "ダウンロード中...";

    private readonly string _shots;
    private readonly bool _killAtHalf;
    private readonly ShowcasePlayer? _showcase;
    private UiElement? _click;
    private int _clickPhase;
    /// <summary>
    /// Text of the box already reported, so a box that stays open for many frames gives one event;
    /// null means the next box counts as new.
    /// </summary>
    private string? _lastBox;
    private bool _progressShot;
    private bool _started;

    private Driver(string shots, bool killAtHalf, bool showcase)
    {
        _shots = shots;
        _killAtHalf = killAtHalf;
        _showcase = showcase ? new ShowcasePlayer(shots, Emit) : null;
    }

    public static int Run(string[] args)
    {
        // For "--shots d -- x" the split is 2: the driver keeps "--shots d" and the host gets "x".
        // Without the mark the host gets no arguments.
        var split = Array.IndexOf(args, "--");
        var own = split < 0 ? args : args[..split];
        var desktop = split < 0 ? [] : args[(split + 1)..];
        var shots = own[Array.IndexOf(own, "--shots") + 1];
        var driver = new Driver(shots, own.Contains("--kill-at-half"), own.Contains("--showcase"));
        return DesktopApp.Run(DesktopOptions.Parse(desktop), firstScene: null, afterFrame: driver.AfterFrame, afterInputPoll: driver.Feed);
    }

    private static void Emit(string kind, string detail = "")
    {
        // Newlines are escaped because DesktopRun reads one event per line.
        Console.Out.WriteLine("e2e " + kind + " " + detail.Replace("\n", "\\n", StringComparison.Ordinal));
        Console.Out.Flush();
    }

    private void AfterFrame()
    {
        WatchBox();
        WatchProgress();
        // _started latches, so the event, the picture and the quit happen once although the root
        // object stays in the scene.
        if (!_started && SceneObject.Find(ShowcasePlayer.RootName) != null)
        {
            _started = true;
            Emit("gamestart");
            Screenshot.Save(Path.Combine(_shots, "game.png"));
            if (_showcase == null)
            {
                Application.Quit();
            }
        }
        if (_started && _showcase != null && _showcase.Play())
        {
            Application.Quit();
        }
    }

    private void WatchBox()
    {
        var box = SceneObject.FindFirst<LumoMessageBoxController>();
        if (box == null)
        {
            _lastBox = null;
            return;
        }
        var text = box.content.Text;
        // A pending click also holds back reporting, so a second box cannot replace the target
        // between press and release.
        if (text == _lastBox || _click != null)
        {
            return;
        }
        _lastBox = text;
        if (box.OnlyOkBtn.SceneObject.ActiveSelf)
        {
            Emit("box-ok", text);
            if (text.EndsWith(OfferSuffix, StringComparison.Ordinal))
            {
                Screenshot.Save(Path.Combine(_shots, "offer.png"));
                Click(box.OnlyOkBtn);
            }
        }
        else
        {
            Emit("box-okcancel", text);
            Click(box.Btn_Ok);
        }
    }

    private void WatchProgress()
    {
        var login = SceneObject.FindFirst<LumoLoginController>();
        if (login == null || !login.content.Text.StartsWith(DownloadingPrefix, StringComparison.Ordinal))
        {
            return;
        }
        var value = login.progress.Value;
        // The progress shot comes before the kill check: if the bar jumps from 38 to 55 in one
        // frame, the picture is still taken before the process dies. A jump from 38 to 72 gives no
        // picture.
        if (!_progressShot && value is >= 40 and <= 70)
        {
            _progressShot = true;
            Screenshot.Save(Path.Combine(_shots, "progress.png"));
            Emit("progress", FormattableString.Invariant($"{value:0.0} {login.content.Text}"));
        }
        if (_killAtHalf && value >= 50)
        {
            Emit("killing", FormattableString.Invariant($"{value:0.0}"));
            // As the operating system would end it: no clean-up of any kind.
            Process.GetCurrentProcess().Kill();
        }
    }

    private void Click(UiElement element)
    {
        _click = element;
        _clickPhase = 0;
    }

    // Runs after the window's own input, so the scripted press wins for the frames it takes.
    private void Feed(InputState input)
    {
        _showcase?.Feed(input);
        if (_click == null)
        {
            return;
        }
        // Takes two polls: phase 0 holds the button on the element's centre, phase 1 lets go at
        // the same place, which completes the click.
        input.SetPointer(_click.Rect.ScreenRect.Center);
        input.SetPrimaryHeld(_clickPhase == 0);
        if (++_clickPhase > 1)
        {
            _click = null;
            // Forgetting the text means a box still open with the same words is reported and
            // pressed again.
            _lastBox = null;
        }
    }
}
