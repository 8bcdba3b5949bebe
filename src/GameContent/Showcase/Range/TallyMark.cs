using Gildmere.Engine.Scene;

namespace Core.Showcase.Range;

/// <summary>
/// Put on an effect template: every copy counts one <see cref="Kind"/> on <see cref="Tally"/> when it starts. The
/// template itself, under its inactive holder, never starts and counts nothing.
/// </summary>
public sealed class TallyMark : Component
{
    public RangeTally? Tally;

    public TallyKind Kind;

    protected override void OnStart() => Tally?.Count(Kind);
}
