/*
 * Supplies the compile-time defaults that WebServerConfig starts from and its ResetStatics
 * restores; a fetched reply or the developer override can take their place at run time.
 */
namespace App;

/// <summary>
/// Compiled-in endpoints. This build points at the local dev server; the other channels' hosts are
/// placeholders for the game code, which nothing here reads.
/// </summary>
public static class ServerConfig
{
    public const string IP_STEAM_CN = "cn.steam.gildmere.example.com";
    public const string IP_STEAM_JP = "jp.steam.gildmere.example.com";
    public const string IP_STEAM_CN01 = "cn01.steam.gildmere.example.com";
    public const string IP_STEAM_JP01 = "jp01.steam.gildmere.example.com";
    public const string IP_STEAM_WEB = "web.steam.gildmere.example.com";
    public const string IP_STEAM_LOG = "log.steam.gildmere.example.com";

    public const string IP_TAPTAP_01 = "test01.taptap.gildmere.example.com";
    public const string IP_TAPTAP_02 = "test02.taptap.gildmere.example.com";
    public const string IP_TAPTAP_WEB = "web.taptap.gildmere.example.com";
    public const string IP_TAPTAP_LOG = "log.taptap.gildmere.example.com";

    /// <summary>
    /// Stays the game server's host, along with Port_JP, when the reply has no serverUrl.
    /// </summary>
    public const string IP_JP = "localhost";
    public const int Port_JP = 8800;
    /// <summary>
    /// Joined to Port_JP_WEB with a colon for the configuration request, unless the override file
    /// gives its own host and port.
    /// </summary>
    public const string IP_JP_WEB = "localhost";
    public const int Port_JP_WEB = 7878;
    public const string IP_JP_LOG = "localhost";

    public const string IP_INTERNAL = "192.168.10.20";

    public const string CDN_URL_STEAM = "https://cdn.steam.gildmere.example.com";
    /// <summary>
    /// Must not end in a slash, as DefaultPath appends one: version 1.2 gives a path ending in
    /// /Android/1.2/0.
    /// </summary>
    public const string CDN_URL_JP = "http://localhost:7878";

    /// <summary>
    /// Passed to the SDK's Init until a reply's non-empty sdkVersion replaces it.
    /// </summary>
    public const string SDK_VERSION = "1.0.1";
}
