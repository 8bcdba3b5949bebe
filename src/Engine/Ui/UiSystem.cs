using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Input;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Ui;

/// <summary>
/// The UI of one context: fits the canvases to the screen, turns the pointer into button clicks, and gives the
/// overlay the elements in draw order (the hierarchy, depth first: parents beneath their children).
/// The Ui folder owns canvases, elements, layout, text wrapping, the UI's pointer events and the overlay that
/// draws the UI; it uses Scene, Input, Services, Core and, for drawing, Rendering.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly InputState _input;
    private readonly LogService _log;
    private readonly List<UiCanvas> _canvases = [];
    private readonly List<UiElement> _elements = [];
    private readonly List<UiDrawItem> _drawList = [];
    private PushButton? _pressed;

    internal UiSystem(World world, InputState input, LogService log)
    {
        _world = world;
        _input = input;
        _log = log;
    }

    /// <summary>Canvases that are shown and have no canvas above them, by sort order, then in the order their objects were made.</summary>
    public IReadOnlyList<UiCanvas> RootCanvases()
    {
        CollectRootCanvases(_canvases);
        return _canvases;
    }

    /// <summary>The shown elements beneath <paramref name="canvas"/> in the order they are drawn.</summary>
    public IReadOnlyList<UiElement> DrawOrder(UiCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        _elements.Clear();
        CollectDrawOrder(canvas.Transform, _elements);
        return _elements;
    }

    /// <summary>
    /// Every shown element of every root canvas, in draw order, with the canvas it is drawn on. The list is the
    /// UI system's own and is refilled by the next call, so a backend can walk it each frame without garbage.
    /// </summary>
    public IReadOnlyList<UiDrawItem> DrawList()
    {
        CollectRootCanvases(_canvases);
        _drawList.Clear();
        foreach (var canvas in _canvases)
        {
            _elements.Clear();
            CollectDrawOrder(canvas.Transform, _elements);
            foreach (var element in _elements)
            {
                _drawList.Add(new UiDrawItem(element, canvas));
            }
        }
        return _drawList;
    }

    /// <summary>The topmost shown element under <paramref name="screenPoint"/> that catches the pointer, or null.</summary>
    public UiElement? ElementAt(Vector2 screenPoint)
    {
        UiElement? top = null;
        DrawList();
        foreach (var item in _drawList)
        {
            if (item.Element.CatchesPointer && item.Element.Rect.ScreenRect.Contains(screenPoint))
            {
                top = item.Element;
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
        CollectRootCanvases(_canvases);
        foreach (var canvas in _canvases)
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

    private void CollectRootCanvases(List<UiCanvas> into)
    {
        into.Clear();
        var objects = _world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.ActiveInHierarchy && obj.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true } canvas && !HasCanvasAbove(obj))
            {
                into.Add(canvas);
            }
        }
        // Insertion sort: stable, in place, and no garbage for the few canvases there are.
        for (var i = 1; i < into.Count; i++)
        {
            var canvas = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].SortOrder > canvas.SortOrder; j--)
            {
                into[j + 1] = into[j];
            }
            into[j + 1] = canvas;
        }
    }

    // Depth first in child order: an object's own elements, then its children's, so parents lie beneath.
    private static void CollectDrawOrder(Transform transform, List<UiElement> into)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement { IsDestroyed: false, IsActiveAndEnabled: true } element)
            {
                into.Add(element);
            }
        }
        for (var i = 0; i < transform.ChildCount; i++)
        {
            CollectDrawOrder(transform.GetChild(i), into);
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
