using System.Globalization;
using System.Numerics;
using Gildmere.Sdk.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Desktop;

/// <summary>
/// Shows the device's video ads over the whole window: a countdown, a progress bar and a close button. An ad
/// that plays to its end counts as watched; closing it earlier does not.
/// </summary>
internal sealed class AdOverlay : IAdPresenter
{
    private readonly Func<double> _clock;
    private readonly Queue<AdShowRequest> _waiting = new();
    private AdShowRequest? _current;
    private double _startedAt;

    public AdOverlay(Func<double>? clock = null)
    {
        _clock = clock ?? RL.GetTime;
    }

    public AdShowRequest? Current => _current;

    public void Show(AdShowRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _waiting.Enqueue(request);
        if (_current == null)
        {
            Next();
        }
    }

    /// <summary>Seconds the current ad has played.</summary>
    public double Elapsed => _current == null ? 0 : _clock() - _startedAt;

    /// <summary>Advances the current ad; called once per frame, before drawing.</summary>
    public void Update(bool closeClicked)
    {
        if (_current == null)
        {
            return;
        }
        var ended = Elapsed >= _current.Seconds;
        if (ended || closeClicked)
        {
            var ad = _current;
            _current = null;
            ad.Finish(watched: ended);
            Next();
        }
    }

    /// <summary>Where the close button sits in a window of the given size.</summary>
    public static Rectangle CloseButton(int width) => new(width - 72, 24, 48, 48);

    public void Draw()
    {
        if (_current == null)
        {
            return;
        }
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var left = Math.Max(0, _current.Seconds - Elapsed);
        RL.DrawRectangle(0, 0, width, height, new Color(8, 10, 16, 240));
        DrawCentered(_current.Title, height / 2 - 90, 44, new Color(240, 240, 245, 255));
        if (!string.IsNullOrEmpty(_current.PlacementName))
        {
            DrawCentered(_current.PlacementName, height / 2 - 36, 24, new Color(150, 160, 180, 255));
        }
        var caption = _current.Type == 1
            ? string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Ceiling(left):0} s")
            : string.Create(CultureInfo.InvariantCulture, $"Ends in {Math.Ceiling(left):0} s");
        DrawCentered(caption, height / 2 + 10, 28, new Color(230, 200, 120, 255));
        var barWidth = width * 0.6f;
        var bar = new Rectangle((width - barWidth) / 2, height / 2 + 60, barWidth, 14);
        RL.DrawRectangleRec(bar, new Color(50, 56, 70, 255));
        var done = (float)Math.Clamp(Elapsed / Math.Max(_current.Seconds, 0.001), 0, 1);
        RL.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), new Color(230, 200, 120, 255));
        var close = CloseButton(width);
        var hover = RL.CheckCollisionPointRec(RL.GetMousePosition(), close);
        RL.DrawRectangleRec(close, hover ? new Color(90, 96, 110, 255) : new Color(60, 64, 76, 255));
        var c = new Vector2(close.X + (close.Width / 2), close.Y + (close.Height / 2));
        RL.DrawLineEx(c - new Vector2(12, 12), c + new Vector2(12, 12), 4, Color.White);
        RL.DrawLineEx(c + new Vector2(-12, 12), c + new Vector2(12, -12), 4, Color.White);
    }

    /// <summary>Reads the close click and draws the ad; the desktop host calls it after each engine frame.</summary>
    public void Frame()
    {
        var clicked = _current != null && RL.IsMouseButtonPressed(MouseButton.Left)
            && RL.CheckCollisionPointRec(RL.GetMousePosition(), CloseButton(RL.GetScreenWidth()));
        Update(clicked);
        Draw();
    }

    private void Next()
    {
        if (_waiting.TryDequeue(out var next))
        {
            _current = next;
            _startedAt = _clock();
        }
    }

    private static void DrawCentered(string text, int y, int size, Color color)
    {
        var width = RL.MeasureText(text, size);
        RL.DrawText(text, (RL.GetScreenWidth() - width) / 2, y, size, color);
    }
}
