using Gildmere.Client.Effects;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;

namespace Core.Showcase.Gems;

/// <summary>
/// Holds the orbit camera still while the pointer holds a gem, so that a dragged gem follows the pointer through a
/// steady view instead of a turning one; the orbit goes on once the gem is let go. It must run before the orbit in
/// each frame: put it on the orbit's object first.
/// </summary>
public sealed class OrbitPause : Component
{
    public RotationCamera? Orbit;

    protected override void OnUpdate()
    {
        if (Orbit == null)
        {
            return;
        }
        var holdingGem = EngineContext.Current.ObjectPointer.Pressed?.GetComponent<MoveDiamonds>() != null;
        if (Orbit.Enabled == holdingGem)
        {
            Orbit.Enabled = !holdingGem;
        }
    }
}
