using Gildmere.Engine.Tests.CycleFixture.Upper;

namespace Gildmere.Engine.Tests.CycleFixture.Lower;

/// <summary>Reaches back up to the upper folder, but only inside a method body.</summary>
public sealed class LowerPart
{
    public int Count { get; private set; }

    public void Touch()
    {
        var owner = new UpperPart();
        Count += owner.Part == null ? 1 : 2;
    }
}
