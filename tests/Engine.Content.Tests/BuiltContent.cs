using System.Reflection;

namespace Gildmere.Engine.Content.Tests;

/// <summary>Where the build put the sample game's content, its settings and its code.</summary>
internal static class BuiltContent
{
    public static string ServedFolder => Metadata("GameContentOut");

    public static string SettingsFile => Metadata("GameContentSettings");

    public static string GameCodeAssembly => Metadata("GameCodeAssembly");

    private static string Metadata(string key) =>
        typeof(BuiltContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;
}
