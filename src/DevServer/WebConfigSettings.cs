namespace Gildmere.DevServer;

/// <summary>What the web configuration endpoint answers.</summary>
public sealed class WebConfigSettings
{
    /// <summary>Distribution channels served; any other route gets 404.</summary>
    public List<string> Routes { get; set; } = ["google"];

    /// <summary>The application version served; a client asking for another one gets this one back and refuses it.</summary>
    public string Version { get; set; } = "1.0.0";

    /// <summary>Content root handed out; empty means this server's own CDN root for Android and <see cref="Version"/>.</summary>
    public string SourceUrl { get; set; } = string.Empty;

    /// <summary>Game server as host:port.</summary>
    public string ServerUrl { get; set; } = "localhost:8800";

    public string SdkVersion { get; set; } = "1.0.1";

    /// <summary>When set, answered verbatim instead of the JSON reply, to try the client on malformed replies.</summary>
    public string? RawReply { get; set; }
}
