using System.Numerics;

namespace Gildmere.Engine.Tests;

/// <summary>Assertions on vectors and rotations that allow float rounding.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
        {
            Assert.Fail($"Expected {expected} within {tolerance}, found {actual}.");
        }
    }

    /// <summary>Both quaternions turn the same way (q and −q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        if (1 - dot > tolerance)
        {
            Assert.Fail($"Expected the rotation {expected}, found {actual}.");
        }
    }
}
