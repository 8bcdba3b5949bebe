namespace Gildmere.Engine.Content.Tests;

/// <summary>The member the test settings' location template names, as the client's server configuration would be.</summary>
public static class TestCdnRoot
{
    public static string Path = string.Empty;
}
