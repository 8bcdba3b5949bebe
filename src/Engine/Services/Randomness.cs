using Gildmere.Engine.Core;

namespace Gildmere.Engine.Services;

/// <summary>Random numbers of the current context.</summary>
public static class Randomness
{
    /// <summary>A random integer at least <paramref name="minInclusive"/> and below <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Running<ApplicationState>.Instance.RandomRange(minInclusive, maxExclusive);
}
