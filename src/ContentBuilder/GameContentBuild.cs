using System.Reflection;
using System.Runtime.Loader;
using Gildmere.Engine.Content;
using NSec.Cryptography;

namespace Gildmere.ContentBuilder;

/// <summary>
/// The content of the sample game: the game-code assembly and the metadata images of the ahead-of-time
/// assemblies, in catalog "gamecode", and a small data asset in catalog "gamedata". Two content versions are
/// written, under the resource versions 0 and 1 of the content root, so that an update can be tried: both hold
/// the same game-code catalog, and the data catalog of 1 is one version above that of 0.
/// </summary>
public static class GameContentBuild
{
    public const string GameCodeCatalog = "gamecode";
    public const string GameDataCatalog = "gamedata";
    public const string GameCodeKey = "Gildmere.Runtime.dll";
    public const string GameInfoKey = "GameInfo.json";
    public const string Platform = "Android";

    /// <summary>Catalog versions one build publishes: the first, and the one above it for the data catalog of resource version 1.</summary>
    public const int VersionsPerBuild = 2;

    /// <summary>Settings of the desktop host's content-delivery system, with the key the catalogs are signed with.</summary>
    public static ContentSettings SettingsFor(Key key) => new()
    {
        RemoteLocation = "{App.WebServerConfig.Path}",
        Catalogs = [GameCodeCatalog, GameDataCatalog],
        PublicKey = SigningKeyStore.PublicKeyText(key),
    };

    /// <summary>The content root of one resource version: &lt;out&gt;/Android/&lt;application version&gt;/&lt;resource version&gt;.</summary>
    public static string RootOf(string outFolder, string appVersion, int resourceVersion) =>
        Path.Combine(outFolder, Platform, appVersion, resourceVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Writes both resource versions, their catalogs at <paramref name="firstVersion"/> and the one above (see <see cref="CatalogVersions"/>).</summary>
    public static void Build(string codeFolder, string outFolder, string appVersion, Key key, long firstVersion, string? settingsOut)
    {
        var gameCode = Path.Combine(codeFolder, GameCodeKey);
        if (!File.Exists(gameCode))
        {
            throw new FileNotFoundException($"The game-code assembly {gameCode} was not built.", gameCode);
        }
        var names = MetadataAssemblies(codeFolder);
        var runtimeFolder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var metadata = names.Select(name => new BundleEntry(name, name + ".bytes", File.ReadAllBytes(FindImage(name, codeFolder, runtimeFolder)))).ToList();
        var codeBundles = new List<BundleSource>
        {
            new("gamecode", [new BundleEntry(GameCodeKey, GameCodeKey + ".bytes", File.ReadAllBytes(gameCode))]),
        };
        // A few metadata bundles rather than one, so they download side by side.
        for (var i = 0; i < metadata.Count; i += 5)
        {
            codeBundles.Add(new BundleSource($"metadata{i / 5}", metadata.Skip(i).Take(5).ToList()));
        }
        for (var resource = 0; resource < VersionsPerBuild; resource++)
        {
            var root = RootOf(outFolder, appVersion, resource);
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
            ContentPublisher.Publish(root, GameCodeCatalog, firstVersion, codeBundles, key);
            var info = System.Text.Encoding.UTF8.GetBytes($"{{\"contentVersion\":{resource + 1}}}\n");
            ContentPublisher.Publish(root, GameDataCatalog, firstVersion + resource, [new BundleSource("gamedata", [new BundleEntry(GameInfoKey, GameInfoKey, info)])], key);
        }
        if (settingsOut != null)
        {
            SettingsFor(key).Save(settingsOut);
        }
    }

    /// <summary>The client's list of ahead-of-time assemblies (AOTGenericReferences.PatchedAOTAssemblyList), read from the built client beside the game code.</summary>
    public static IReadOnlyList<string> MetadataAssemblies(string codeFolder)
    {
        var client = Path.Combine(codeFolder, "Gildmere.Client.dll");
        if (!File.Exists(client))
        {
            throw new FileNotFoundException($"The content build needs the built client beside the game code, for its list of metadata assemblies: {client} is missing.", client);
        }
        var context = new FolderLoadContext(codeFolder);
        try
        {
            var type = context.LoadFromAssemblyPath(Path.GetFullPath(client)).GetTypes().FirstOrDefault(t => t.Name == "AOTGenericReferences");
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
            var value = type?.GetField("PatchedAOTAssemblyList", flags)?.GetValue(null) ?? type?.GetProperty("PatchedAOTAssemblyList", flags)?.GetValue(null);
            return value is IEnumerable<string> list
                ? [.. list]
                : throw new InvalidOperationException($"{client} has no AOTGenericReferences.PatchedAOTAssemblyList to take the metadata assemblies from.");
        }
        finally
        {
            context.Unload();
        }
    }

    private static string FindImage(string name, params string[] folders) =>
        folders.Select(f => Path.Combine(f, name)).FirstOrDefault(File.Exists)
        ?? throw new FileNotFoundException($"The metadata assembly {name} is in none of {string.Join(", ", folders)}.", name);

    private sealed class FolderLoadContext(string folder) : AssemblyLoadContext("content build", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            var path = Path.Combine(folder, assemblyName.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(Path.GetFullPath(path)) : null;
        }
    }
}
