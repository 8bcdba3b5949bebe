using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// Moves its object by velocity and angular velocity at every physics step, under gravity and the forces and
/// torques added since the last step. Colliders on its object and beneath it belong to it. A kinematic body is
/// moved by code only, but still touches other colliders.
/// </summary>
public sealed class RigidBody : Component
{
    [NotCopied]
    private PhysicsWorld? _registry;

    private float _mass = 1;
    private Vector3? _inertia;

    [NotCopied]
    private Vector3 _force;

    [NotCopied]
    private Vector3 _torque;

    /// <summary>Mass, above 0.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = ValueChecks.Positive(value, "A rigid body's mass");
    }

    /// <summary>World-space velocity, in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World-space angular velocity: the axis it turns about, its length in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>
    /// Resistance to turning about the body's own x, y and z axes. Unless set, it is the inertia of a solid
    /// block, ball or cylinder the size of the first collider on the body's object or beneath it (of a ball of
    /// radius 0.5 without one), in the body's axes.
    /// </summary>
    public Vector3 Inertia
    {
        get => _inertia ?? EstimateInertia();
        set => _inertia = value.X > 0 && value.Y > 0 && value.Z > 0 && float.IsFinite(value.X + value.Y + value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Each axis of a rigid body's inertia must be finite and above 0.");
    }

    /// <summary>Adds a force for the next physics step: the velocity changes by force × step / mass.</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>Adds a torque for the next physics step: the angular velocity changes by torque × step through the inertia.</summary>
    public void AddTorque(Vector3 torque) => _torque += torque;

    protected internal override void OnEnable()
    {
        _registry = PhysicsWorld.Current;
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);

    internal void Integrate(float step, Vector3 gravity)
    {
        var force = _force;
        var torque = _torque;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        if (IsKinematic)
        {
            return;
        }
        var velocity = Velocity + force * (step / _mass);
        if (UseGravity)
        {
            velocity += gravity * step;
        }
        Velocity = velocity;
        var rotation = Transform.Rotation;
        if (torque != Vector3.Zero)
        {
            // Into the body's axes, through the inertia about each, and back.
            var local = Vector3.Transform(torque, Quaternion.Inverse(rotation)) / Inertia;
            AngularVelocity += Vector3.Transform(local, rotation) * step;
        }
        Transform.Position += velocity * step;
        var spin = AngularVelocity;
        var rate = spin.Length();
        if (rate > 0)
        {
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * step) * rotation);
        }
    }

    private Vector3 EstimateInertia()
    {
        var collider = SceneObject.GetComponentInChildren<Collider>(includeInactive: false);
        if (collider == null)
        {
            return new Vector3(0.4f * _mass * 0.25f);
        }
        var shape = collider.GetWorldShape();
        var toBody = Quaternion.Inverse(Transform.Rotation);
        if (shape.IsBox)
        {
            var size = Vector3.Abs(Vector3.Transform(shape.AxisX * shape.Half.X * 2, toBody))
                + Vector3.Abs(Vector3.Transform(shape.AxisY * shape.Half.Y * 2, toBody))
                + Vector3.Abs(Vector3.Transform(shape.AxisZ * shape.Half.Z * 2, toBody));
            var sq = size * size;
            return _mass / 12f * new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) + new Vector3(1e-6f);
        }
        var r = MathF.Max(shape.Radius, 1e-3f);
        var segment = Vector3.Transform(shape.End - shape.Start, toBody);
        var length = segment.Length();
        if (length < 1e-6f)
        {
            return new Vector3(0.4f * _mass * r * r);
        }
        var total = length + 2 * r;
        var axial = 0.5f * _mass * r * r;
        var across = _mass / 12f * (3 * r * r + total * total);
        var along = Vector3.Abs(segment / length);
        // A cylinder: the axial inertia about the segment's axis, the crosswise inertia about the others.
        return new Vector3(
            across + (axial - across) * along.X * along.X,
            across + (axial - across) * along.Y * along.Y,
            across + (axial - across) * along.Z * along.Z);
    }
}
