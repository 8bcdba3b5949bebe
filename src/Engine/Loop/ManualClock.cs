namespace Gildmere.Engine.Loop;

/// <summary>A clock that moves only when told to; tests step frames with it.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock cannot run backwards.");
        }
        Now += seconds;
    }
}
