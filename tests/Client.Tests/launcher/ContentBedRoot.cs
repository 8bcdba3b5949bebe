namespace Gildmere.Client.Tests.Launcher;

/// <summary>The content root a test device reads its catalogs from, as a static member its settings can name.</summary>
public static class ContentBedRoot
{
#pragma warning disable CA2211 // Named by the content settings' location template.
    public static string Path = string.Empty;
#pragma warning restore CA2211
}
