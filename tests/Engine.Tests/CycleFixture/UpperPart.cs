using Gildmere.Engine.Tests.CycleFixture.Lower;

namespace Gildmere.Engine.Tests.CycleFixture.Upper;

/// <summary>Uses the lower folder in its signature, as an owner uses its parts.</summary>
public sealed class UpperPart
{
    public LowerPart? Part { get; set; }
}
