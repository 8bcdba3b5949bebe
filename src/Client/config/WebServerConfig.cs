using System.Globalization;
using Gildmere.Engine.Core;
using Gildmere.Engine.Data;
using Gildmere.Engine.Net;
using Gildmere.Engine.Services;

namespace App;

/// <summary>
/// Process-wide server state (content root, game server, SDK version) and the fetch of the remote web
/// configuration that fills it. Every line it logs is an error entry so that it passes the launcher's filter.
/// </summary>
public partial class WebServerConfig
{
    private const string BuildTarget = "Android";

#pragma warning disable CA2211 // The game code reads and the launcher writes these as plain fields.
    public static string Path = DefaultPath();
    public static string ServerIp = ServerConfig.IP_JP;
    public static int ServerPort = ServerConfig.Port_JP;
    private static string _sdkVersion = ServerConfig.SDK_VERSION;

    public static WebRequestFailure? onFailed;
#pragma warning restore CA2211

    private static string? _data;

    /// <summary>Fetches the configuration (asking through <see cref="onFailed"/> after each failure), applies it and lets the override's CDN address win.</summary>
    public static async Task Get()
    {
        // Outside the guarded section: a failure of the retry step ends Get without the final step.
        await LoadData();
        try
        {
            Apply();
        }
#pragma warning disable CA1031 // A bad reply keeps what was applied before the fault; the start-up goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(string.Format(null, "请求异常, Error: {0}", e));
        }
        var cdnUrl = HackerConfig.GetCdnUrl();
        if (!string.IsNullOrEmpty(cdnUrl))
        {
            Path = cdnUrl;
            Log.Error("作弊CDN地址：" + cdnUrl);
        }
        SDKInit();
    }

    internal static string SdkVersion => _sdkVersion;

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: every static at its first-use value, read from the running application.</summary>
    internal static void ResetStatics()
    {
        Path = DefaultPath();
        ServerIp = ServerConfig.IP_JP;
        ServerPort = ServerConfig.Port_JP;
        _sdkVersion = ServerConfig.SDK_VERSION;
        onFailed = null;
        _data = null;
        ZephInitData = null;
        logData.Clear();
    }

    private static string DefaultPath() => ServerConfig.CDN_URL_JP + "/" + BuildTarget + "/" + Application.Version + "/0";

    private static void Apply()
    {
        if (string.IsNullOrEmpty(_data))
        {
            Log.Error("WebServer数据为空！");
            return;
        }
        var config = RecordJson.FromJson<ConfigData>(_data);
        if (string.IsNullOrEmpty(config.version) || config.version != Application.Version)
        {
            Log.Error("版本验证失败 ：" + config.version + " " + Application.Version);
            // The flow goes on: the rest of the reply is still applied until the application ends.
            Application.Quit();
        }
        if (string.IsNullOrEmpty(config.sourceUrl))
        {
            Log.Error("CDN地址获取失败,正在使用默认配置！");
        }
        else
        {
            Path = config.sourceUrl;
            var pieces = Path.Split('/');
            Log.Error("资源版本" + pieces[^1]);
        }
        if (string.IsNullOrEmpty(config.serverUrl))
        {
            Log.Error("服务器地址获取失败,正在使用默认配置！");
        }
        else
        {
            var pieces = config.serverUrl.Split(':');
            ServerIp = pieces[0];
            if (pieces.Length < 2)
            {
                throw new FormatException($"Expected host:port in serverUrl, found '{config.serverUrl}'.");
            }
            ServerPort = int.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        if (string.IsNullOrEmpty(config.sdkVersion))
        {
            Log.Error("SdkVersion获取失败,正在使用默认配置！");
        }
        else
        {
            _sdkVersion = config.sdkVersion;
        }
    }

    private static string GetWebServerUrl()
    {
        var hostPort = HackerConfig.GetWebServerIpPort();
        if (string.IsNullOrEmpty(hostPort))
        {
            hostPort = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", ServerConfig.IP_JP_WEB, ServerConfig.Port_JP_WEB);
        }
        return "http://" + hostPort + "/api/hotaddress/get/?route=" + GetChannel() + "&version=" + Application.Version;
    }

    private static string GetChannel() => "google";

    private static async Task LoadData()
    {
        HttpRequest? request = null;
        try
        {
            try
            {
                // Built anew for every attempt, so an override read in between takes effect.
                request = HttpRequest.Get(GetWebServerUrl());
                await request.SendAsync();
                _data = request.Text ?? string.Empty;
                return;
            }
#pragma warning disable CA1031 // Every failure of the request leads to the retry question.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error(string.Format(null, "请求异常：{0}", e));
            }
            // A retry nests inside this attempt; its request is released once the chain below has returned.
            await RequestFailedHandle();
        }
        finally
        {
            request?.Dispose();
        }
    }

    private static async Task RequestFailedHandle()
    {
        var question = onFailed ?? throw new InvalidOperationException("A web configuration request failed and WebServerConfig.onFailed is not set, so the player cannot be asked to retry.");
        if (await question())
        {
            await LoadData();
        }
        else
        {
            Application.Quit();
        }
    }

    // Filled by the JSON utility through reflection.
#pragma warning disable CS0649
    [Serializable]
    private sealed class ConfigData
    {
        public string? version;
        public string? sourceUrl;
        public string? serverUrl;
        public string? sdkVersion;
    }
#pragma warning restore CS0649
}
