using System.Numerics;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Physics;

/// <summary>
/// The colliders and rigid bodies of one context. Every fixed step, after the components' fixed callbacks, it
/// moves the bodies, finds which colliders touch, pushes moving bodies out of what they ran into, and then tells
/// the objects of each pair that has started to touch.
/// The Physics folder owns colliders, rigid bodies, ray casts, contacts and pointer events on objects; it uses
/// Scene, Input and Core.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Colliders of objects on this layer are passed over by ray casts unless a mask names it.</summary>
    public const int IgnoreRaysLayer = 1;

    /// <summary>The layer mask of a ray cast that names none: every layer but <see cref="IgnoreRaysLayer"/>.</summary>
    public const int DefaultRayLayers = AllLayers & ~(1 << IgnoreRaysLayer);

    // Colliders this close count as touching, so that a body resting on another does not start touching it anew every step.
    private const float ContactTolerance = 1e-3f;

    private readonly World _world;
    private readonly LogService _log;
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Vector3> _points = [];
    private readonly List<(Collider Own, Collider Other, Contact Contact)> _started = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingNow = [];
    private WorldShape[] _shapes = [];
    private RigidBody?[] _owners = [];
    private (Vector3 Min, Vector3 Max)[] _bounds = [];

    internal PhysicsWorld(World world, LogService log)
    {
        _world = world;
        _log = log;
    }

    /// <summary>The physics of the running context.</summary>
    public static PhysicsWorld Current => Running<PhysicsWorld>.Instance;

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The colliders that take part: enabled, on active objects.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>
    /// The nearest collider that <paramref name="ray"/> enters within <paramref name="maxDistance"/>, among the
    /// layers of <paramref name="layerMask"/> (a collider is on its object's layer). A collider the ray starts inside is not hit.
    /// </summary>
    public bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayLayers)
    {
        if (!(maxDistance >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray cast's length must be at least 0.");
        }
        var direction = ray.Direction;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z))
        {
            throw new ArgumentException($"A ray cast needs a finite origin and direction; found {ray}.", nameof(ray));
        }
        direction /= length;
        hit = default;
        var nearest = maxDistance;
        var found = false;
        foreach (var collider in _colliders)
        {
            if ((layerMask & (1 << collider.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var shape = collider.GetWorldShape();
            if (ShapeRays.Cast(shape, ray.Origin, direction, out var distance, out var normal) && distance <= nearest)
            {
                nearest = distance;
                hit = new RayHit(ray.Origin + direction * distance, normal, distance, collider);
                found = true;
            }
        }
        return found;
    }

    internal void Add(Collider collider) => _colliders.Add(collider);

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    internal void Add(RigidBody body) => _bodies.Add(body);

    internal void Remove(RigidBody body) => _bodies.Remove(body);

    /// <summary>One physics step of <paramref name="step"/> seconds; the world's fixed step calls it.</summary>
    internal void Step(float step)
    {
        if (_world.EditMode)
        {
            return;
        }
        foreach (var body in _bodies)
        {
            body.Integrate(step, Gravity);
        }
        FindContacts();
        Report();
    }

    private void FindContacts()
    {
        var count = _colliders.Count;
        if (_shapes.Length < count)
        {
            var capacity = Math.Max(count, _shapes.Length * 2);
            _shapes = new WorldShape[capacity];
            _owners = new RigidBody?[capacity];
            _bounds = new (Vector3, Vector3)[capacity];
        }
        for (var i = 0; i < count; i++)
        {
            _shapes[i] = _colliders[i].GetWorldShape();
            _owners[i] = _colliders[i].AttachedBody;
            _shapes[i].Bounds(out var min, out var max);
            _bounds[i] = (min, max);
        }
        _touchingNow.Clear();
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                var ownerA = _owners[i];
                var ownerB = _owners[j];
                if ((ownerA is null && ownerB is null) || ReferenceEquals(ownerA, ownerB) || !Overlap(_bounds[i], _bounds[j]))
                {
                    continue;
                }
                if (!ShapeContacts.Touch(_shapes[i], _shapes[j], ContactTolerance, _points, out var normal, out var depth))
                {
                    continue;
                }
                var a = _colliders[i];
                var b = _colliders[j];
                var key = PairKey(a, b);
                _touchingNow.Add(key);
                if (!_touching.Contains(key))
                {
                    Started(a, b, normal, depth);
                }
                PushApart(ownerA, ownerB, normal, depth);
            }
        }
        (_touching, _touchingNow) = (_touchingNow, _touching);
    }

    private void Started(Collider a, Collider b, Vector3 normal, float depth)
    {
        // Each side hears of points on the other's surface, with the normal out of the other towards itself.
        var forA = new ContactPoint[_points.Count];
        var forB = new ContactPoint[_points.Count];
        for (var k = 0; k < _points.Count; k++)
        {
            forA[k] = new ContactPoint(_points[k], normal, -depth);
            forB[k] = new ContactPoint(_points[k] - normal * depth, -normal, -depth);
        }
        _started.Add((a, b, new Contact(a, b, forA)));
        _started.Add((b, a, new Contact(b, a, forB)));
    }

    // No bounce and no friction: a moving body is put back to the surface and loses its speed into it.
    private static void PushApart(RigidBody? a, RigidBody? b, Vector3 normal, float depth)
    {
        var weightA = a is { IsKinematic: false } ? 1 / a.Mass : 0;
        var weightB = b is { IsKinematic: false } ? 1 / b.Mass : 0;
        var total = weightA + weightB;
        if (total <= 0)
        {
            return;
        }
        if (depth > 0)
        {
            if (weightA > 0)
            {
                a!.Transform.Position += normal * (depth * weightA / total);
            }
            if (weightB > 0)
            {
                b!.Transform.Position -= normal * (depth * weightB / total);
            }
        }
        var velocityA = weightA > 0 ? a!.Velocity : Vector3.Zero;
        var velocityB = weightB > 0 ? b!.Velocity : Vector3.Zero;
        var closing = Vector3.Dot(velocityA - velocityB, normal);
        if (closing >= 0)
        {
            return;
        }
        var impulse = -closing / total;
        if (weightA > 0)
        {
            a!.Velocity += normal * (impulse * weightA);
        }
        if (weightB > 0)
        {
            b!.Velocity -= normal * (impulse * weightB);
        }
    }

    private void Report()
    {
        if (_started.Count == 0)
        {
            return;
        }
        // Receivers may start new contacts' bookkeeping (copies, destruction); they hear this step's list only.
        var started = _started.ToArray();
        _started.Clear();
        foreach (var (own, _, contact) in started)
        {
            Tell(own.SceneObject, contact);
            var body = own.AttachedBody;
            if (body != null && body.SceneObject != own.SceneObject)
            {
                Tell(body.SceneObject, contact);
            }
        }
    }

    private void Tell(SceneObject obj, Contact contact)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactReceiver receiver && components[i].IsActiveAndEnabled)
            {
                try
                {
                    receiver.OnContactStart(contact);
                }
                catch (Exception e)
                {
                    _log.WriteException(e);
                }
            }
        }
    }

    private static bool Overlap((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b)
    {
        var margin = new Vector3(ContactTolerance);
        return a.Min.X <= b.Max.X + margin.X && b.Min.X <= a.Max.X + margin.X
            && a.Min.Y <= b.Max.Y + margin.Y && b.Min.Y <= a.Max.Y + margin.Y
            && a.Min.Z <= b.Max.Z + margin.Z && b.Min.Z <= a.Max.Z + margin.Z;
    }

    // One number for the pair, whichever of the two comes first.
    private static long PairKey(Collider a, Collider b)
    {
        var (low, high) = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        return ((long)low << 32) | (uint)high;
    }
}
