using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Ui;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in canvas units with y growing downwards.
/// The anchors are fractions of the parent's rectangle (0,0 top-left, 1,1 bottom-right); the element's size is
/// the distance between its anchors plus <see cref="SizeDelta"/>, so with anchors meeting in one point the size
/// delta is the size. The pivot, a fraction of the element itself, sits at the anchors' point moved by
/// <see cref="AnchoredPosition"/>.
/// </summary>
[RunInEditMode]
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = CheckFraction(value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = CheckFraction(value, nameof(AnchorMax));
    }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Sets both anchors to one point.</summary>
    public void AnchorAt(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Anchors the element to its parent's edges, inset by nothing: it takes the parent's whole rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The nearest canvas on this object or above it, or null.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UiCanvas>() is { } canvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>This element's rectangle in its canvas's units, from the canvas's top-left corner.</summary>
    public RectArea CanvasRect
    {
        get
        {
            if (SceneObject.GetComponent<UiCanvas>() is { } canvas)
            {
                return new RectArea(0, 0, canvas.Size.X, canvas.Size.Y);
            }
            return Place(ParentRect());
        }
    }

    /// <summary>This element's rectangle in screen pixels.</summary>
    public RectArea ScreenRect
    {
        get
        {
            var canvas = Canvas ?? throw NoCanvas();
            return CanvasRect.Scaled(canvas.Scale);
        }
    }

    /// <summary>The rectangle this element takes inside <paramref name="parent"/>.</summary>
    public RectArea Place(RectArea parent)
    {
        var x0 = parent.X + parent.Width * _anchorMin.X;
        var x1 = parent.X + parent.Width * _anchorMax.X;
        var y0 = parent.Y + parent.Height * _anchorMin.Y;
        var y1 = parent.Y + parent.Height * _anchorMax.Y;
        var width = x1 - x0 + SizeDelta.X;
        var height = y1 - y0 + SizeDelta.Y;
        var pivotX = x0 + (x1 - x0) * Pivot.X + AnchoredPosition.X;
        var pivotY = y0 + (y1 - y0) * Pivot.Y + AnchoredPosition.Y;
        return new RectArea(pivotX - width * Pivot.X, pivotY - height * Pivot.Y, width, height);
    }

    // Objects without a rectangle between this one and its canvas pass their parent's rectangle through.
    private RectArea ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiRect>() is { } rect)
            {
                return rect.CanvasRect;
            }
        }
        throw NoCanvas();
    }

    private InvalidOperationException NoCanvas() =>
        new($"The UI element '{Name}' is not under a canvas: put it beneath an object with a {nameof(UiCanvas)}.");

    private static Vector2 CheckFraction(Vector2 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "Anchors must be finite fractions of the parent's rectangle.");
}
