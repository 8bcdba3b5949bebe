namespace Gildmere.Engine.Core;

/// <summary>Checks of numbers that components accept, raising with what was expected and what came.</summary>
internal static class ValueChecks
{
    public static float Positive(float value, string what) => value > 0 && float.IsFinite(value)
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be finite and above 0.");

    public static float NotNegative(float value, string what) => value >= 0 && float.IsFinite(value)
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be finite and at least 0.");
}
