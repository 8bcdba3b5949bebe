/*
 * Plays one video ad at a time and reports through its request whether it was watched to the end.
 * Create builds the hidden UI once, and Show queues a request and starts it at once if nothing is
 * playing. From then on OnUpdate compares the engine's clock with the ad's length, refreshing the
 * countdown and bar until time runs out. Running out and the close button both lead to End, which
 * finishes the request and calls Next to start the oldest waiting ad or hide the screen. Current
 * being null is what marks the screen as idle.
 */
using System.Globalization;
using System.Numerics;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Sdk.Platform;

/// <summary>
/// The device's video-ad screen, drawn with the engine's UI over the whole window: title, placement, countdown,
/// progress and a close button. An ad that plays to its end counts as watched; one closed earlier does not.
/// Ads asked for while one plays wait their turn.
/// </summary>
public sealed class AdScreen : Component, IAdPresenter
{
    public const string ObjectName = "VorelSDK.AdScreen";

    private readonly Queue<AdShowRequest> _waiting = new();
    private TextLabel _title = null!;
    private TextLabel _placement = null!;
    private TextLabel _countdown = null!;
    private ValueSlider _progress = null!;
    /// <summary>
    /// Engine time at which Next started the current ad; it means nothing while Current is null.
    /// </summary>
    private double _startedAt;

    public AdShowRequest? Current { get; private set; }

    public PushButton CloseButton { get; private set; } = null!;

    /// <summary>Seconds the current ad has played, by the engine's frame clock.</summary>
    public double Elapsed => Current == null ? 0 : Time.TimeSinceStart - _startedAt;

    /// <summary>Makes the screen, hidden until an ad comes; it survives scene loads.</summary>
    public static AdScreen Create()
    {
        var root = new SceneObject(ObjectName);
        root.SurviveSceneLoads();
        var canvas = root.AddComponent<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1280, 720);
        var screen = root.AddComponent<AdScreen>();
        var shade = Add<Panel>(root, "Shade", Vector2.Zero, Vector2.Zero);
        shade.Rect.Stretch();
        shade.Color = new Rgba(8, 10, 16, 245);
        screen._title = Label(root, "Title", new Vector2(0, -110), 56, new Rgba(240, 240, 245));
        screen._placement = Label(root, "Placement", new Vector2(0, -40), 28, new Rgba(150, 160, 180));
        screen._countdown = Label(root, "Countdown", new Vector2(0, 30), 34, new Rgba(230, 200, 120));
        screen._progress = Add<ValueSlider>(root, "Progress", new Vector2(0, 100), new Vector2(760, 18));
        screen._progress.MinValue = 0;
        screen._progress.MaxValue = 1;
        screen._progress.FillColor = new Rgba(230, 200, 120);
        var close = Add<PushButton>(root, "Close", Vector2.Zero, new Vector2(64, 64));
        close.Rect.AnchorAt(new Vector2(1, 1));
        close.Rect.Pivot = new Vector2(1, 1);
        close.Rect.AnchoredPosition = new Vector2(-24, -24);
        close.AddComponent<Panel>().Color = new Rgba(70, 74, 88);
        var cross = Add<TextLabel>(close.SceneObject, "Label", Vector2.Zero, Vector2.Zero);
        cross.Rect.Stretch();
        cross.Text = "X";
        cross.FontSize = 36;
        cross.Alignment = HorizontalAlignment.Center;
        cross.VerticalAlignment = VerticalAlignment.Middle;
        // The button ends whichever ad is current at the click, and End ignores the click when
        // there is none.
        close.AddClickListener(() => screen.End(watched: false));
        screen.CloseButton = close;
        root.SetActive(false);
        return screen;
    }

    public void Show(AdShowRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _waiting.Enqueue(request);
        // An idle screen takes the new request straight back out of the queue; a busy one leaves
        // it there until End reaches it.
        if (Current == null)
        {
            Next();
        }
    }

    protected override void OnUpdate()
    {
        if (Current == null)
        {
            return;
        }
        // Checked before drawing, so a length of zero or less counts as watched on the first
        // update.
        if (Elapsed >= Current.Seconds)
        {
            End(watched: true);
            return;
        }
        // Rounded up, so 4.2 seconds left reads as 5 and the last second as 1; 0 is not reached
        // here because the ad has ended by then.
        var left = Math.Ceiling(Current.Seconds - Elapsed);
        _countdown.Text = Countdown(Current.Type, left);
        // 3 seconds into a 15 second ad gives 0.2. The lower bound on the divisor keeps a tiny
        // length from distorting the division.
        _progress.Value = (float)Math.Clamp(Elapsed / Math.Max(Current.Seconds, 0.001), 0, 1);
    }

    private void End(bool watched)
    {
        var ad = Current;
        if (ad == null)
        {
            return;
        }
        Current = null;
        // The request passes on only its first result, so finishing it again has no effect.
        ad.Finish(watched);
        Next();
    }

    private void Next()
    {
        if (!_waiting.TryDequeue(out var next))
        {
            SceneObject.SetActive(false);
            return;
        }
        Current = next;
        _startedAt = Time.TimeSinceStart;
        _title.Text = next.Title;
        _placement.Text = next.PlacementName ?? "";
        // Texts and bar are reset before the object is activated, so the previous ad's values
        // don't show.
        _countdown.Text = Countdown(next.Type, Math.Ceiling(next.Seconds));
        _progress.Value = 0;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Type 1 with 15 seconds gives "Reward in 15 s"; other types give "Ends in 15 s".
    /// </summary>
    private static string Countdown(int type, double seconds) =>
        (type == 1 ? "Reward in " : "Ends in ") + seconds.ToString("0", CultureInfo.InvariantCulture) + " s";

    private static TextLabel Label(SceneObject parent, string name, Vector2 position, float size, Rgba color)
    {
        // The box height follows the font, so size 56 gets 89.6 units.
        var label = Add<TextLabel>(parent, name, position, new Vector2(1000, size * 1.6f));
        label.FontSize = size;
        label.Color = color;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    private static T Add<T>(SceneObject parent, string name, Vector2 position, Vector2 size) where T : UiElement, new() =>
        UiElement.CreateChild<T>(parent, name, position, size);
}
