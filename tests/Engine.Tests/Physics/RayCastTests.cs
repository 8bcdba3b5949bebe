/*
 * Checks PhysicsWorld.RayCast against boxes, spheres and capsules: where a ray enters, which
 * collider wins, and which arguments are refused. The theory looks a shape up by name in Shapes,
 * builds it and casts one ray, so a new case needs a row and, if the shape is new, an entry there.
 * Box and Sphere are internal because the contact and rigid body tests make their colliders with
 * them too.
 */
using System.Numerics;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Physics;

public sealed class RayCastTests
{
    /// <summary>
    /// Builders rather than colliders, so that each is made inside a test after its host has
    /// started; names, because attribute arguments must be constants. Size, centre and radius are
    /// in the object's own units and then scaled: the stretched box has its centre at 10 + 0.25 × 4
    /// = 11 and reaches from 9 to 13. The y capsule grows to height 6, so its top is at 3, while
    /// its radius stays 0.5 as x and z are not stretched.
    /// </summary>
    private static readonly Dictionary<string, Func<Collider>> Shapes = new()
    {
        ["unit box at z 5"] = () => Box(new Vector3(0, 0, 5), size: new Vector3(2, 2, 2)),
        ["box stretched by its scale, off centre"] = () => Box(new Vector3(0, 0, 10), size: Vector3.One, center: new Vector3(0, 0, 0.25f), scale: new Vector3(1, 1, 4)),
        ["long box turned a quarter"] = () => Box(new Vector3(0, 0, 5), size: new Vector3(4, 1, 1), yaw: 90),
        ["sphere scaled by 2"] = () => Sphere(new Vector3(0, 0, 5), radius: 0.5f, scale: 2),
        ["capsule along x"] = () => Capsule(new Vector3(0, 0, 5), Axis.X, height: 4, radius: 0.5f),
        ["capsule along y, stretched"] = () => Capsule(new Vector3(0, 0, 5), Axis.Y, height: 2, radius: 0.5f, scale: new Vector3(1, 3, 1)),
    };

    /// <summary>
    /// A ray that starts inside a shape counts as a miss. Off-centre rows check the curved parts.
    /// On the sphere of radius 1, x = 0.6 leaves a depth of 0.8, so the hit is at 5 - 0.8 = 4.2. On
    /// the x capsule the cap's centre is at 1.5, so x = 1.8 is 0.3 past it; at radius 0.5 the depth
    /// is 0.4, which gives z = 4.6 and the normal (0.6, 0, -0.8).
    /// </summary>
    [Theory]
    // shape, ray origin and direction, then the hit point and normal (NaN for a miss)
    [InlineData("unit box at z 5", 0, 0, 0, 0, 0, 1, 0, 0, 4, 0, 0, -1)]
    [InlineData("unit box at z 5", 0.5f, 0.9f, 0, 0, 0, 3, 0.5f, 0.9f, 4, 0, 0, -1)]
    [InlineData("unit box at z 5", 0, 10, 5, 0, -1, 0, 0, 1, 5, 0, 1, 0)]
    [InlineData("unit box at z 5", 1.01f, 0, 0, 0, 0, 1, float.NaN, 0, 0, 0, 0, 0)]
    [InlineData("unit box at z 5", 0, 0, 0, 0, 0, -1, float.NaN, 0, 0, 0, 0, 0)]
    [InlineData("unit box at z 5", 0, 0, 5, 0, 0, 1, float.NaN, 0, 0, 0, 0, 0)] // from inside
    [InlineData("box stretched by its scale, off centre", 0, 0, 0, 0, 0, 1, 0, 0, 9, 0, 0, -1)]
    [InlineData("box stretched by its scale, off centre", 0, 0, 20, 0, 0, -1, 0, 0, 13, 0, 0, 1)]
    [InlineData("long box turned a quarter", 0, 0, 0, 0, 0, 1, 0, 0, 3, 0, 0, -1)]
    [InlineData("long box turned a quarter", 0.6f, 0, 5, 1, 0, 0, float.NaN, 0, 0, 0, 0, 0)]
    [InlineData("long box turned a quarter", 3, 0, 6.5f, -1, 0, 0, 0.5f, 0, 6.5f, 1, 0, 0)]
    [InlineData("sphere scaled by 2", 0, 0, 0, 0, 0, 1, 0, 0, 4, 0, 0, -1)]
    [InlineData("sphere scaled by 2", 0.6f, 0, 0, 0, 0, 1, 0.6f, 0, 4.2f, 0.6f, 0, -0.8f)]
    [InlineData("sphere scaled by 2", 1.01f, 0, 0, 0, 0, 1, float.NaN, 0, 0, 0, 0, 0)]
    [InlineData("capsule along x", 1.2f, 0, 0, 0, 0, 1, 1.2f, 0, 4.5f, 0, 0, -1)]
    [InlineData("capsule along x", 1.8f, 0, 0, 0, 0, 1, 1.8f, 0, 4.6f, 0.6f, 0, -0.8f)]
    [InlineData("capsule along x", -10, 0, 5, 1, 0, 0, -2, 0, 5, -1, 0, 0)]
    [InlineData("capsule along x", 2.01f, 0, 0, 0, 0, 1, float.NaN, 0, 0, 0, 0, 0)]
    [InlineData("capsule along x", 0, 0.51f, 0, 0, 0, 1, float.NaN, 0, 0, 0, 0, 0)]
    [InlineData("capsule along y, stretched", 0, 10, 5, 0, -1, 0, 0, 3, 5, 0, 1, 0)]
    [InlineData("capsule along y, stretched", 0, 2, 0, 0, 0, 1, 0, 2, 4.5f, 0, 0, -1)]
    [InlineData("capsule along y, stretched", 0, 1, 5, 0, 1, 0, float.NaN, 0, 0, 0, 0, 0)] // from inside
    public void A_ray_hits_each_shape_where_it_enters_and_misses_around_it(
        string shape, float ox, float oy, float oz, float dx, float dy, float dz, float px, float py, float pz, float nx, float ny, float nz)
    {
        using var host = TestHost.Start();
        var collider = Shapes[shape]();
        // The length is taken out here, so the row with direction (0, 0, 3) is cast like a unit
        // one.
        var ray = new Ray(new Vector3(ox, oy, oz), Vector3.Normalize(new Vector3(dx, dy, dz)));

        var hit = PhysicsWorld.Current.RayCast(ray, out var found);

        // px alone marks a miss; the row's other expected values are then not read.
        if (float.IsNaN(px))
        {
            Assert.False(hit, $"hit {found.Collider} at {found.Point}");
            return;
        }
        Assert.True(hit, "missed");
        Assert.Same(collider, found.Collider);
        Near.Equal(new Vector3(px, py, pz), found.Point);
        Near.Equal(new Vector3(nx, ny, nz), found.Normal);
        Assert.Equal(Vector3.Distance(ray.Origin, found.Point), found.Distance, 1e-4f);
    }

    [Fact]
    public void The_nearest_collider_is_hit_within_the_length_and_the_layers_asked_for()
    {
        using var host = TestHost.Start();
        var far = Box(new Vector3(0, 0, 10), Vector3.One);
        var near = Sphere(new Vector3(0, 0, 6), 0.5f);
        var hidden = Box(new Vector3(0, 0, 3), Vector3.One);
        hidden.SceneObject.Layer = PhysicsWorld.IgnoreRaysLayer;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var physics = PhysicsWorld.Current;

        Assert.True(physics.RayCast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 1e-4f);

        // The default mask leaves out IgnoreRaysLayer; with all layers asked for, the ray meets
        // the hidden box first.
        Assert.True(physics.RayCast(ray, out hit, layerMask: PhysicsWorld.AllLayers));
        Assert.Same(hidden, hit.Collider);

        Assert.False(physics.RayCast(ray, out _, maxDistance: 5.4f));
        // The limit is inclusive: the sphere begins at 6 - 0.5 = 5.5, and a length of exactly 5.5
        // still hits it.
        Assert.True(physics.RayCast(ray, out hit, maxDistance: 5.5f));
        Assert.Same(near, hit.Collider);

        near.Enabled = false;
        Assert.True(physics.RayCast(ray, out hit));
        Assert.Same(far, hit.Collider);
        far.SceneObject.SetActive(false);
        // Only the hidden box is left, and the default mask skips it.
        Assert.False(physics.RayCast(ray, out _));
    }

    [Fact]
    public void A_direction_of_any_length_gives_distances_in_world_units_and_no_direction_is_refused()
    {
        using var host = TestHost.Start();
        Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var physics = PhysicsWorld.Current;

        Assert.True(physics.RayCast(new Ray(Vector3.Zero, new Vector3(0, 0, 10)), out var hit));
        // 4 world units, not 0.4 lengths of the direction given.
        Assert.Equal(4, hit.Distance, 1e-4f);

        var error = Assert.Throws<ArgumentException>(() => physics.RayCast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.Contains("direction", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: -1));
    }

    /// <summary>
    /// The scale is nullable because a Vector3 defaults to zero, which would shrink the box to
    /// nothing, and Vector3.One is not a constant that a parameter could default to. The yaw is in
    /// degrees.
    /// </summary>
    internal static BoxCollider Box(Vector3 position, Vector3 size, Vector3 center = default, Vector3? scale = null, float yaw = 0)
    {
        var obj = new SceneObject("box");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        return box;
    }

    internal static SphereCollider Sphere(Vector3 position, float radius, float scale = 1)
    {
        var obj = new SceneObject("sphere");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// The height runs from tip to tip with the caps included: 4 along x reaches from -2 to 2.
    /// </summary>
    private static CapsuleCollider Capsule(Vector3 position, Axis direction, float height, float radius, Vector3? scale = null)
    {
        var obj = new SceneObject("capsule");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Direction = direction;
        capsule.Height = height;
        capsule.Radius = radius;
        return capsule;
    }
}
