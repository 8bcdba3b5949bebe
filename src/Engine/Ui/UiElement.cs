using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Ui;

/// <summary>
/// Base of the components a canvas draws or clicks; each sits in its object's <see cref="UiRect"/>. The UI also
/// shows while a scene is edited.
/// </summary>
[RunInEditMode]
public abstract class UiElement : Component
{
    private UiRect? _rect;

    /// <summary>The object's rectangle; one is added when the object has none.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed || _rect.SceneObject != SceneObject)
            {
                _rect = GetComponent<UiRect>() ?? AddComponent<UiRect>();
            }
            return _rect;
        }
    }

    /// <summary>Whether the element takes pointer presses; those it takes do not reach elements beneath it.</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>A new object under <paramref name="parent"/> holding an element of type T, placed at <paramref name="anchoredPosition"/> with <paramref name="size"/>.</summary>
    public static T CreateChild<T>(SceneObject parent, string name, Vector2 anchoredPosition, Vector2 size) where T : UiElement, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPlace: false);
        var element = obj.AddComponent<T>();
        element.Rect.AnchoredPosition = anchoredPosition;
        element.Rect.SizeDelta = size;
        return element;
    }
}
