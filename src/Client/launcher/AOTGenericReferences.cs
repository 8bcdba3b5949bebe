namespace Gildmere.Client.Launcher;

/// <summary>
/// The ahead-of-time-compiled assemblies whose metadata images the downloaded game code needs. Each name is
/// also the content key of its image; the content build reads this list.
/// </summary>
public static class AOTGenericReferences
{
    public static readonly IReadOnlyList<string> PatchedAOTAssemblyList = new List<string>
    {
        "System.Private.CoreLib.dll",
        "System.Runtime.dll",
        "System.Collections.dll",
        "System.Collections.Concurrent.dll",
        "System.Linq.dll",
        "System.Memory.dll",
        "System.Threading.dll",
        "System.Text.Json.dll",
        "System.Text.Encodings.Web.dll",
        "System.Net.Http.dll",
        "System.Net.Primitives.dll",
        "System.Private.Uri.dll",
        "System.Runtime.InteropServices.dll",
        "Gildmere.Engine.dll",
        "Gildmere.Client.dll",
    }.AsReadOnly();
}
