using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>The report of two colliders that have started to touch, as one of them sees it.</summary>
public sealed class Contact
{
    internal Contact(Collider own, Collider other, ContactPoint[] points)
    {
        OwnCollider = own;
        Other = other;
        OtherBody = other.AttachedBody;
        Points = points;
    }

    /// <summary>The collider of the receiving object (or of a child, when the receiver holds the rigid body).</summary>
    public Collider OwnCollider { get; }

    /// <summary>The collider touched.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>The rigid body the other collider belongs to, or null for a fixed collider.</summary>
    public RigidBody? OtherBody { get; }

    /// <summary>At least one point, all on the other collider's surface.</summary>
    public IReadOnlyList<ContactPoint> Points { get; }
}
