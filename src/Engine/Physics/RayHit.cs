using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>Where a ray first entered a collider: the point, the surface normal there, the distance along the ray.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the hit collider belongs to, or null for a fixed collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
