namespace Gildmere.Engine;

/// <summary>Base of the components a canvas draws or clicks; each sits in its object's <see cref="UiRect"/>.</summary>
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
}
