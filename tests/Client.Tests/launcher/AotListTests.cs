using Gildmere.Client.Launcher;
using Gildmere.ContentBuilder;

namespace Gildmere.Client.Tests.Launcher;

public sealed class AotListTests
{
    [Fact]
    public void The_metadata_list_holds_15_distinct_assembly_names_that_the_content_build_publishes()
    {
        var list = AOTGenericReferences.PatchedAOTAssemblyList;

        Assert.Equal(15, list.Count);
        Assert.All(list, name => Assert.EndsWith(".dll", name, StringComparison.Ordinal));
        Assert.Equal(list.Count, list.Distinct(StringComparer.Ordinal).Count());
        // The content build takes its list from the built client, so the published assets match the launcher's keys.
        Assert.Equal(list, GameContentBuild.MetadataAssemblies(Path.GetDirectoryName(LauncherBed.GameCodeAssembly)!));
    }
}
