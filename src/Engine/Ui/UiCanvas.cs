using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Engine.Ui;

/// <summary>
/// The root of a UI tree. Its elements are laid out at a reference resolution that is scaled to the screen by a
/// match rule: with <see cref="CanvasScaleRule.Blend"/>, <see cref="MatchHeight"/> 0 lets the width decide the
/// scale, 1 the height, values between blend the two; <see cref="CanvasScaleRule.FitReference"/> matches the side
/// that keeps the whole reference rectangle on the screen, whatever its shape. The canvas keeps its own rectangle
/// at the whole screen, in canvas units (anchors at one point, so its size delta is its size).
/// </summary>
[RunInEditMode]
public sealed class UiCanvas : Component
{
    private Vector2 _referenceSize = new(1920, 1080);
    private float _matchHeight = 0.5f;
    private CanvasScaleRule _rule;

    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution must be positive.");
            }
            _referenceSize = value;
            Refresh();
        }
    }

    public float MatchHeight
    {
        get => _matchHeight;
        set
        {
            _matchHeight = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : throw new ArgumentOutOfRangeException(nameof(value), value, "Expected a number from 0 to 1.");
            Refresh();
        }
    }

    public CanvasScaleRule ScaleRule
    {
        get => _rule;
        set
        {
            _rule = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a scale rule.");
            Refresh();
        }
    }

    /// <summary>
    /// Root canvases are drawn in rising sort order, so a higher one lies above and takes the pointer first;
    /// canvases of equal order keep the order their objects were made in.
    /// </summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The canvas's size in canvas units: the screen divided by the scale.</summary>
    public Vector2 Size => Rect.SizeDelta;

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>Fits the canvas to the current screen; the engine does this every frame and when the canvas is switched on.</summary>
    public void Refresh()
    {
        var screenWidth = Math.Max(1, Running<ApplicationState>.Instance.ScreenWidth);
        var screenHeight = Math.Max(1, Running<ApplicationState>.Instance.ScreenHeight);
        var byWidth = Math.Log(screenWidth / _referenceSize.X);
        var byHeight = Math.Log(screenHeight / _referenceSize.Y);
        var match = _rule == CanvasScaleRule.FitReference ? (byHeight < byWidth ? 1 : 0) : _matchHeight;
        Scale = (float)Math.Exp(byWidth + (byHeight - byWidth) * match);
        var rect = Rect;
        rect.AnchorAt(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(screenWidth / Scale, screenHeight / Scale);
    }

    protected internal override void OnCreate() => Refresh();

    protected internal override void OnEnable() => Refresh();
}
