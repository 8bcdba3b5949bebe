using Gildmere.Engine.Input;

namespace Core.Showcase;

/// <summary>The showcase's own keys, the same in every scene; no scene or effect may take them.</summary>
public static class ShowcaseKeys
{
    public const Key Credits = Key.C;
    public const Key RewardedAd = Key.R;
    public const Key LogError = Key.E;

    /// <summary>Keys that belong to the device and the host: the back key and the debug inspector's.</summary>
    public static readonly IReadOnlyList<Key> Device = [Key.Escape, Key.F1];

    public static IEnumerable<Key> Taken => [Credits, RewardedAd, LogError, .. Device];

    /// <summary>The key as the hints print it: "[3]" for the digit keys, else its name in brackets ("[C]").</summary>
    public static string Label(Key key) =>
        "[" + (key is >= Key.Digit0 and <= Key.Digit9 ? ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture) : key.ToString()) + "]";
}
