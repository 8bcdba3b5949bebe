namespace Gildmere.Engine.Loop;

/// <summary>The source of frame time, in seconds since an arbitrary start.</summary>
public interface IFrameClock
{
    double Now { get; }
}
