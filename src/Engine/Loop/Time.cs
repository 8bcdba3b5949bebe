using Gildmere.Engine.Core;

namespace Gildmere.Engine.Loop;

/// <summary>Frame time of the current context.</summary>
public static class Time
{
    private static TimeState State => Running<TimeState>.Instance;

    /// <summary>Seconds of this frame, or the fixed step while fixed-step callbacks run.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.FrameDelta;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    /// <summary>Seconds since start, in frame time.</summary>
    public static double TimeSinceStart => State.InFixedStep ? State.FixedTime : State.TimeSinceStart;

    public static int FrameCount => State.FrameCount;

    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;
}
