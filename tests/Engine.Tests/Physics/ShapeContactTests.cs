/*
 * Checks ShapeContacts.Touch on balls, capsules and boxes placed so that their contacts can be
 * worked out by hand. The theory looks a pair up by name, asks for its contact, and compares the
 * touch result, normal, depth and points with its row. Builders at the end make the shapes, and
 * two helpers parse an expected point and test whether a found point lies within a box. Order
 * within a pair matters, since the normal runs from b to a and the points lie on b.
 */
using System.Numerics;
using Gildmere.Engine.Physics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Physics;

public sealed class ShapeContactTests
{
    /// <summary>
    /// The keys must match the names in the theory's rows, because a missing one makes the lookup
    /// throw. Boxes are given by half extents: a cube of half 0.5 at height 0.95 has its underside
    /// at 0.45, which is 0.05 below the top of the cube at the origin.
    /// </summary>
    private static readonly Dictionary<string, (WorldShape A, WorldShape B)> Pairs = new()
    {
        ["ball on ball"] = (Ball(0, 1.9f, 0, 1), Ball(0, 0, 0, 1)),
        ["ball just within reach of a ball"] = (Ball(0, 2.0005f, 0, 1), Ball(0, 0, 0, 1)),
        ["ball apart from a ball"] = (Ball(0, 2.01f, 0, 1), Ball(0, 0, 0, 1)),
        ["ball on a box face"] = (Ball(0, 0.9f, 0, 0.5f), Cube(0, 0, 0, 0.5f)),
        ["ball on a box edge"] = (Ball(0.7f, 0.7f, 0, 0.5f), Cube(0, 0, 0, 0.5f)),
        ["ball centre inside a box"] = (Ball(0.1f, 0.4f, 0, 0.25f), Cube(0, 0, 0, 0.5f)),
        ["ball apart from a box corner"] = (Ball(0.9f, 0.9f, 0.9f, 0.69f), Cube(0, 0, 0, 0.5f)),
        ["box on a ball"] = (Cube(0, 0.9f, 0, 0.5f), Ball(0, 0, 0, 0.5f)),
        ["capsule lying on a box"] = (WorldShape.Rounded(new Vector3(-0.2f, 0.7f, 0), new Vector3(2, 0.7f, 0), 0.25f), Cube(0, 0, 0, 0.5f)),
        ["upright capsule beside a box"] = (WorldShape.Rounded(new Vector3(0.8f, -1, 0), new Vector3(0.8f, 1, 0), 0.35f), Cube(0, 0, 0, 0.5f)),
        ["capsule across a capsule"] = (WorldShape.Rounded(new Vector3(0, 0.4f, -1), new Vector3(0, 0.4f, 1), 0.25f), WorldShape.Rounded(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.25f)),
        ["box on a box"] = (Cube(0, 0.95f, 0, 0.5f), Cube(0, 0, 0, 0.5f)),
        ["turned box on a box"] = (Cube(0, 0.95f, 0, 0.5f, yaw: 45), Cube(0, 0, 0, 0.5f)),
        ["small box on a wide box"] = (Cube(3, 0.7f, 0, 0.25f), Box(0, 0, 0, new Vector3(5, 0.5f, 5))),
        ["box apart from a box"] = (Cube(1.01f, 0, 0, 0.5f), Cube(0, 0, 0, 0.5f)),
    };

    /// <summary>
    /// In the edge row the ball's centre is 0.2 past the edge in x and in y, so 0.2828 away, and
    /// the radius 0.5 less that gives a depth of 0.2172. With the centre inside the box, the
    /// distance to the nearest face is added to the radius instead: 0.1 + 0.25 = 0.35.
    /// </summary>
    [Theory]
    // pair, then the normal (from b to a; NaN: no touch), the depth, and where the points lie on b: either a
    // single point or, with a count, that many points on b's surface at the given height.
    [InlineData("ball on ball", 0, 1, 0, 0.1f, "(0, 1, 0)")]
    [InlineData("ball just within reach of a ball", 0, 1, 0, -0.0005f, "(0, 1, 0)")]
    [InlineData("ball apart from a ball", float.NaN, 0, 0, 0, "")]
    [InlineData("ball on a box face", 0, 1, 0, 0.1f, "(0, 0.5, 0)")]
    [InlineData("ball on a box edge", 0.70710677f, 0.70710677f, 0, 0.21715729f, "(0.5, 0.5, 0)")]
    [InlineData("ball centre inside a box", 0, 1, 0, 0.35f, "(0.1, 0.5, 0)")]
    [InlineData("ball apart from a box corner", float.NaN, 0, 0, 0, "")]
    [InlineData("box on a ball", 0, 1, 0, 0.1f, "(0, 0.5, 0)")]
    [InlineData("capsule lying on a box", 0, 1, 0, 0.05f, "1 at y 0.5")]
    [InlineData("upright capsule beside a box", 1, 0, 0, 0.05f, "1 at x 0.5")]
    [InlineData("capsule across a capsule", 0, 1, 0, 0.1f, "(0, 0.25, 0)")]
    [InlineData("box on a box", 0, 1, 0, 0.05f, "4 at y 0.5")]
    [InlineData("turned box on a box", 0, 1, 0, 0.05f, "(0, 0.5, 0)")]
    [InlineData("small box on a wide box", 0, 1, 0, 0.05f, "4 at y 0.5")]
    [InlineData("box apart from a box", float.NaN, 0, 0, 0, "")]
    public void Touching_shapes_give_the_normal_depth_and_points_on_the_other(string pair, float nx, float ny, float nz, float depth, string points)
    {
        var (a, b) = Pairs[pair];
        var found = new List<Vector3>();

        // The margin of 0.001 lets shapes with a smaller gap count as touching, at a negative
        // depth: ball centres 2.0005 apart give -0.0005, while 2.01 leaves a gap of 0.01 and no
        // contact.
        var touching = ShapeContacts.Touch(a, b, 1e-3f, found, out var normal, out var foundDepth);

        if (float.IsNaN(nx))
        {
            Assert.False(touching, $"touching along {normal}, {foundDepth} deep");
            return;
        }
        Assert.True(touching);
        Near.Equal(new Vector3(nx, ny, nz), normal);
        Assert.Equal(depth, foundDepth, 1e-4f);
        if (points.StartsWith('('))
        {
            Near.Equal(ParsePoint(points), Assert.Single(found));
            return;
        }
        // A row such as "4 at y 0.5" splits into count, "at", axis and level, so the level is part
        // 3.
        var parts = points.Split(' ');
        Assert.Equal(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), found.Count);
        // Any axis other than x is read as y, so a row for z would need its own case here.
        var axis = parts[2] == "x" ? 0 : 1;
        var level = float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.All(found, p => Assert.Equal(level, p[axis], 1e-4f));
        // Every point lies on b's surface, where a reaches into it.
        Assert.All(found, p => Assert.True(InBox(b, p) || !b.IsBox, $"{p} is off b"));
    }

    private static bool InBox(WorldShape box, Vector3 point)
    {
        // Absolute values fold opposite faces together, so one comparison per axis covers both.
        // The 1e-4 keeps points that lie on a face from failing through rounding.
        var local = Vector3.Abs(box.ToBoxFrame(point));
        return local.X <= box.Half.X + 1e-4f && local.Y <= box.Half.Y + 1e-4f && local.Z <= box.Half.Z + 1e-4f;
    }

    private static Vector3 ParsePoint(string text)
    {
        var numbers = text.Trim('(', ')').Split(',').Select(n => float.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(numbers[0], numbers[1], numbers[2]);
    }

    /// <summary>
    /// Both ends of the segment are the same point, which leaves a sphere.
    /// </summary>
    private static WorldShape Ball(float x, float y, float z, float radius) =>
        WorldShape.Rounded(new Vector3(x, y, z), new Vector3(x, y, z), radius);

    private static WorldShape Cube(float x, float y, float z, float half, float yaw = 0) => Box(x, y, z, new Vector3(half), yaw);

    private static WorldShape Box(float x, float y, float z, Vector3 half, float yaw = 0)
    {
        // The turn is about Y alone, so the box's Y axis can stay UnitY while X and Z are rotated.
        var turn = Orientation.FromEuler(new Vector3(0, yaw, 0));
        return WorldShape.Box(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitX, turn), Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, turn), half);
    }
}
