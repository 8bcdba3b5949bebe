using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// A solid shape on a scene object, placed, turned and scaled by the object's transform. Ray casts hit it unless
/// their mask leaves out its object's <see cref="SceneObject.Layer"/>; it touches other colliders when one of the
/// two belongs to a <see cref="RigidBody"/> (on its object or above it).
/// </summary>
public abstract class Collider : Component
{
    [NotCopied]
    private PhysicsWorld? _registry;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The running rigid body on this object or the nearest object above it, or null for a fixed collider.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RigidBody>() is { IsActiveAndEnabled: true } body)
                {
                    return body;
                }
            }
            return null;
        }
    }

    /// <summary>The shape in world space, through the object's transform as it is now.</summary>
    internal abstract WorldShape GetWorldShape();

    protected internal override void OnEnable()
    {
        _registry = PhysicsWorld.Current;
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);

    /// <summary>The object's local axes in world space (unit length) and the scale along each.</summary>
    internal static void WorldAxes(Matrix4x4 localToWorld, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        x = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        y = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        z = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        x = scale.X > 1e-12f ? x / scale.X : Vector3.UnitX;
        y = scale.Y > 1e-12f ? y / scale.Y : Vector3.UnitY;
        z = scale.Z > 1e-12f ? z / scale.Z : Vector3.UnitZ;
    }
}
