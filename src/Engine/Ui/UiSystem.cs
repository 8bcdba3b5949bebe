using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Ui;

/// <summary>
/// The UI of one context: fits the canvases to the screen, turns the pointer into button clicks, and gives the
/// drawing backend the elements in draw order (the hierarchy, depth first: parents beneath their children).
/// The Ui folder owns canvases, elements, layout, text wrapping and the UI's pointer events; it uses Scene, Input, Services and Core.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly InputState _input;
    private readonly LogService _log;
    private PushButton? _pressed;

    internal UiSystem(World world, InputState input, LogService log)
    {
        _world = world;
        _input = input;
        _log = log;
    }

    /// <summary>Canvases that are shown and have no canvas above them, in the order their objects were made.</summary>
    public IEnumerable<UiCanvas> RootCanvases()
    {
        foreach (var obj in _world.Objects.ToArray())
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true } canvas && !HasCanvasAbove(obj))
            {
                yield return canvas;
            }
        }
    }

    /// <summary>The shown elements beneath <paramref name="canvas"/> in the order they are drawn.</summary>
    public IEnumerable<UiElement> DrawOrder(UiCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var pending = new Stack<Transform>();
        pending.Push(canvas.Transform);
        while (pending.Count > 0)
        {
            var transform = pending.Pop();
            var obj = transform.SceneObject;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var element in obj.GetComponents<UiElement>())
            {
                if (element.IsActiveAndEnabled)
                {
                    yield return element;
                }
            }
            for (var i = transform.ChildCount - 1; i >= 0; i--)
            {
                pending.Push(transform.GetChild(i));
            }
        }
    }

    /// <summary>The topmost shown element under <paramref name="screenPoint"/> that catches the pointer, or null.</summary>
    public UiElement? ElementAt(Vector2 screenPoint)
    {
        UiElement? top = null;
        foreach (var canvas in RootCanvases())
        {
            foreach (var element in DrawOrder(canvas))
            {
                if (element.CatchesPointer && element.Rect.ScreenRect.Contains(screenPoint))
                {
                    top = element;
                }
            }
        }
        return top;
    }

    /// <summary>The button that a press at <paramref name="screenPoint"/> goes to: the one on or above the topmost element there.</summary>
    public PushButton? ButtonAt(Vector2 screenPoint)
    {
        for (var t = ElementAt(screenPoint)?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<PushButton>() is { } button)
            {
                return button.IsClickable ? button : null;
            }
        }
        return null;
    }

    /// <summary>The engine's UI step: after input, before the components' updates.</summary>
    internal void RunFrame()
    {
        foreach (var canvas in RootCanvases().ToArray())
        {
            canvas.Refresh();
        }
        // A button hidden while it is held down loses the press, even when it is shown again before the release.
        if (_pressed is not null && !_pressed.IsClickable)
        {
            _pressed = null;
        }
        if (_input.PrimaryWentDown)
        {
            _pressed = ButtonAt(_input.PointerPosition);
        }
        if (_input.PrimaryWentUp)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed.IsClickable && ButtonAt(_input.PointerPosition) == pressed)
            {
                try
                {
                    pressed.Click();
                }
                catch (Exception e)
                {
                    _log.WriteException(e);
                }
            }
        }
    }

    private static bool HasCanvasAbove(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiCanvas>() != null)
            {
                return true;
            }
        }
        return false;
    }
}
