namespace Gildmere.Engine.Particles;

/// <summary>A factor that goes in a straight line from <see cref="Start"/> at birth to <see cref="End"/> at the end of a life.</summary>
public readonly record struct LifeRamp(float Start, float End)
{
    public static LifeRamp Constant(float value) => new(value, value);

    /// <summary>The factor at <paramref name="lifeFraction"/> (0 at birth, 1 at the end), clamped to that range.</summary>
    public float At(float lifeFraction) => Start + (End - Start) * Math.Clamp(lifeFraction, 0, 1);
}
