namespace Gildmere.Engine.Loop;

/// <summary>Frame time of one context, advanced once per frame from its clock.</summary>
public sealed class TimeState
{
    private readonly IFrameClock _clock;
    private readonly double _start;
    private double _lastNow;

    internal TimeState(IFrameClock clock)
    {
        _clock = clock;
        _start = clock.Now;
        _lastNow = _start;
    }

    /// <summary>Seconds of the last frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float FrameDelta { get; private set; }

    public double TimeSinceStart { get; private set; }

    public int FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A longer frame (a stall, a debugger stop) counts as this long, so fixed steps cannot pile up.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double RealtimeSinceStartup => _clock.Now - _start;

    public bool InFixedStep { get; internal set; }

    public double FixedTime { get; internal set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame()
    {
        var now = _clock.Now;
        var delta = Math.Min(now - _lastNow, MaximumDeltaTime);
        _lastNow = now;
        FrameDelta = (float)Math.Max(delta, 0);
        TimeSinceStart += FrameDelta;
        FixedAccumulator += FrameDelta;
        FrameCount++;
    }
}
