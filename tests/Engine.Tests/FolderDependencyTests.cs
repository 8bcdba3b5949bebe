/*
 * Builds a graph of which namespaces use which from a compiled assembly and searches it for a
 * cycle. One test demands that the engine has none; the other runs the same scan over a fixture
 * with a known cycle, so that a search that finds nothing cannot pass unnoticed.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Tests.CycleFixture.Lower;

namespace Gildmere.Engine.Tests;

public sealed class FolderDependencyTests
{
    [Fact]
    public void The_engine_folders_use_each_other_without_a_cycle()
    {
        var edges = NamespaceReferences.Between(typeof(EngineContext).Assembly, "Gildmere.Engine");

        // The scan sees the context's wiring and a use that lives only in a method body, or an empty graph would pass.
        Assert.Contains("Gildmere.Engine.Scene", edges["Gildmere.Engine.Hosting"].Keys);
        Assert.Contains("Gildmere.Engine.Core", edges["Gildmere.Engine.Services"].Keys);
        // A null result means no cycle; otherwise the list holds the steps, which the failure
        // message prints.
        var cycle = NamespaceReferences.FindCycle(edges);
        Assert.True(cycle == null, "The engine's folders use each other in a cycle:\n" + string.Join("\n", cycle ?? []));
    }

    [Fact]
    public void A_cycle_closed_only_inside_a_method_body_is_found()
    {
        var edges = NamespaceReferences.Between(typeof(LowerPart).Assembly, "Gildmere.Engine.Tests.CycleFixture");

        var cycle = NamespaceReferences.FindCycle(edges);

        Assert.NotNull(cycle);
        // Two steps close the loop: Lower to Upper and Upper back to Lower.
        Assert.Equal(2, cycle.Count);
        Assert.Contains(cycle, step => step.StartsWith("Gildmere.Engine.Tests.CycleFixture.Lower → Gildmere.Engine.Tests.CycleFixture.Upper", StringComparison.Ordinal));
    }
}
