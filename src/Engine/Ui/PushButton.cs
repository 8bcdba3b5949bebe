using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Ui;

/// <summary>
/// A button in its rectangle. A click is a press and a release of the primary button over the same button; a
/// button that is hidden, disabled or not interactable at any moment in between takes none. Listeners run in the order
/// they were added; one added twice runs twice.
/// </summary>
public sealed class PushButton : UiElement
{
    private readonly List<Action> _listeners = [];

    /// <summary>Whether the button answers clicks while it is shown.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Shown (active and enabled) and interactable.</summary>
    public bool IsClickable => IsActiveAndEnabled && SceneObject.ActiveInHierarchy && Interactable;

    public int ListenerCount => _listeners.Count;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; answers whether there was one.</summary>
    public bool RemoveClickListener(Action? listener)
    {
        if (listener is null)
        {
            return false;
        }
        var index = _listeners.LastIndexOf(listener);
        if (index < 0)
        {
            return false;
        }
        _listeners.RemoveAt(index);
        return true;
    }

    public void RemoveAllClickListeners() => _listeners.Clear();

    /// <summary>Runs the listeners of one click. Listeners added or removed by a listener count from the next click.</summary>
    internal void Click()
    {
        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
