namespace Gildmere.Engine.Physics;

/// <summary>A component that hears when the primary pointer button goes down over a collider of its object.</summary>
public interface IPointerPressReceiver
{
    void OnPointerPress();
}
