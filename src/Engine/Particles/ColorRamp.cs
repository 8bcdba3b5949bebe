using System.Numerics;

namespace Gildmere.Engine.Particles;

/// <summary>A colour factor (red, green, blue, alpha) that goes in a straight line from <see cref="Start"/> at birth to <see cref="End"/> at the end of a life.</summary>
public readonly record struct ColorRamp(Vector4 Start, Vector4 End)
{
    public static ColorRamp Constant(Vector4 value) => new(value, value);

    /// <summary>The factor at <paramref name="lifeFraction"/> (0 at birth, 1 at the end), clamped to that range.</summary>
    public Vector4 At(float lifeFraction) => Vector4.Lerp(Start, End, Math.Clamp(lifeFraction, 0, 1));
}
