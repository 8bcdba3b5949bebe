using Gildmere.Engine.Core;

namespace Gildmere.Engine.Scene;

/// <summary>
/// Base of scene objects and components. A destroyed one compares equal to null through <c>==</c>, so that
/// <c>if (obj == null)</c> and <c>if (obj)</c> treat it as missing. <see cref="Equals(object?)"/> and
/// <see cref="GetHashCode"/> stay with reference identity, so collections keep telling two destroyed objects apart.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public int InstanceId { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys the object at the end of the frame once <paramref name="delaySeconds"/> have passed.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Running<World>.Instance.ScheduleDestroy(target, delaySeconds);
    }

    /// <summary>
    /// Destroys the object now, with its disable and destroy callbacks, instead of at the end of the frame: for
    /// objects an owner must be rid of before it goes on (a mirror's hidden cameras when the mirror is switched off).
    /// </summary>
    public static void DestroyNow(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Running<World>.Instance.DestroyAtOnce(target);
    }

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftMissing = left is null || left.IsDestroyed;
        var rightMissing = right is null || right.IsDestroyed;
        if (leftMissing || rightMissing)
        {
            return leftMissing && rightMissing;
        }
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? value) => value is not null && !value.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;
}
