namespace Gildmere.Engine.Physics;

/// <summary>
/// A component that hears when a collider of its object (or of the rigid body its object holds) starts to touch
/// another. It hears once per pair of colliders until they have come apart again. Called after the physics step.
/// </summary>
public interface IContactReceiver
{
    void OnContactStart(Contact contact);
}
