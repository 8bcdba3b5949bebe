/*
 * Checks that the world values of a transform stay right when something above it in the hierarchy
 * changes. The danger is a stale value, so the tests read world values first, then make the
 * change, and then read again. Position, forward axis and both matrices are compared, as each
 * could go stale separately.
 */
using System.Numerics;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class TransformTests
{
    private const float Tolerance = 1e-5f;

    // A chain top → middle → leaf, leaf one unit along +X; every case changes something above the leaf (or
    // the leaf's own parent) after the leaf's world values were read once, and names where the leaf must be now.
    public static TheoryData<string, Vector3, Vector3> Changes => new()
    {
        { "top moved", new Vector3(11, 0, 0), Vector3.UnitZ },
        { "top turned a quarter about Y", new Vector3(0, 0, -1), Vector3.UnitX },
        { "middle scaled by 3", new Vector3(3, 0, 0), Vector3.UnitZ },
        { "middle moved under other", new Vector3(1, 5, 0), Vector3.UnitZ },
        { "leaf moved under other", new Vector3(1, 5, 0), Vector3.UnitZ },
        { "middle moved to the top level after top moved", new Vector3(1, 0, 0), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_transform_follows_every_change_above_it_after_its_world_values_were_read(string change, Vector3 position, Vector3 forward)
    {
        using var host = new HeadlessHost();
        var top = new SceneObject("top").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(0, 5, 0);
        middle.SetParent(top);
        leaf.SetParent(middle);
        leaf.LocalPosition = Vector3.UnitX;
        // These reads come before the change on purpose: without them, a transform that kept old
        // world values would still pass.
        AssertNear(Vector3.UnitX, leaf.Position);
        AssertNear(Vector3.UnitZ, leaf.Forward);
        AssertNear(Vector3.Zero, Vector3.Transform(leaf.Position, leaf.WorldToLocalMatrix));

        // There is no default case, so a name in Changes that matches none of these leaves the
        // chain as it was.
        switch (change)
        {
            case "top moved":
                top.LocalPosition = new Vector3(10, 0, 0);
                break;
            case "top turned a quarter about Y":
                // A quarter turn about Y takes +X to −Z and +Z to +X, which gives both the new
                // position and the new forward.
                top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                break;
            case "middle scaled by 3":
                middle.LocalScale = new Vector3(3, 3, 3);
                break;
            case "middle moved under other":
                // Local values are kept instead of the world place, so the leaf's offset of (1, 0,
                // 0) now adds to the new parent's (0, 5, 0).
                middle.SetParent(other, keepWorldPlace: false);
                break;
            case "leaf moved under other":
                leaf.SetParent(other, keepWorldPlace: false);
                break;
            case "middle moved to the top level after top moved":
                top.LocalPosition = new Vector3(10, 0, 0);
                // Reads the leaf again while the top's shift still counts, so that detaching has a
                // fresh value of 11 to get rid of.
                AssertNear(new Vector3(11, 0, 0), leaf.Position);
                middle.SetParent(null, keepWorldPlace: false);
                break;
        }

        AssertNear(position, leaf.Position);
        AssertNear(position, leaf.LocalToWorldMatrix.Translation);
        AssertNear(forward, leaf.Forward);
        AssertNear(Vector3.Zero, Vector3.Transform(leaf.Position, leaf.WorldToLocalMatrix));
    }

    [Fact]
    public void Moving_under_a_new_parent_keeps_the_world_place_it_had()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(4, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new SceneObject("child").Transform;
        child.LocalPosition = new Vector3(1, 2, 3);
        // The result is dropped; the read only makes sure the world matrix was worked out before
        // the parent changes.
        _ = child.LocalToWorldMatrix;

        child.SetParent(parent);

        AssertNear(new Vector3(1, 2, 3), child.Position);
        AssertNear(Vector3.UnitZ, child.Forward);
        // The offset from the parent is (1, 2, 3) − (4, 0, 0) = (−3, 2, 3), and undoing the
        // parent's quarter turn makes that (−3, 2, −3).
        AssertNear(new Vector3(-3, 2, -3), child.LocalPosition);
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"Expected {expected}, found {actual}.");
}
