namespace Gildmere.Engine.Physics;

/// <summary>
/// A component that hears, in every frame after a press on a collider of its object while the primary button
/// stays down, that the pointer drags it; wherever the pointer is by then.
/// </summary>
public interface IPointerDragReceiver
{
    void OnPointerDrag();
}
