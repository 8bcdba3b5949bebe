namespace Gildmere.Client.Effects;

/// <summary>
/// The 18 settings of a flare host (<see cref="TonemapKel"/>, <see cref="FlaresPostEffect"/>) as they stand when
/// a frame reads them, in the hosts' declaration order. Values are taken as they are: nothing is clamped.
/// </summary>
internal readonly record struct FlareSettings(
    float PostExposure,
    float Contrast,
    float Disaturate,
    float Min,
    float Max,
    float Saturation,
    bool Flares,
    float BlurAmount,
    int QualityFlares,
    float FlaresRange,
    int FlareOffsetCount,
    float FlareIntensity,
    bool OnLayer2Flares,
    float BlurAmount2,
    int FlareOffsetCount2,
    float FlareIntensity2,
    float Ylevel,
    float VignetteIntensity);
