using System.Reflection;
using System.Runtime.Loader;

namespace Gildmere.Engine.Code;

/// <summary>
/// The load context of downloaded game code. It resolves nothing itself beyond what was loaded into it from
/// bytes, so the engine, the client and the framework come from the default context: the game code and the
/// host share one copy of their types.
/// </summary>
public sealed class GameCodeLoadContext : AssemblyLoadContext
{
    public GameCodeLoadContext()
        : base("Gildmere game code", isCollectible: false)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName) =>
        Assemblies.FirstOrDefault(a => AssemblyName.ReferenceMatchesDefinition(assemblyName, a.GetName()));
}
