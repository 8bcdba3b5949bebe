using Gildmere.Engine.Core;
using Gildmere.Engine.Data;
using Gildmere.Engine.Net;
using Gildmere.Engine.Services;


namespace App;

/// <summary>
/// The developer override file: when it lies in the platform's folder it redirects the web configuration
/// server and the content root, and offers the game code a log-server address and a GM switch.
/// </summary>
public static class HackerConfig
{
    private const string Name = "Hb3TqN8sVf2KpZr5.json";

    private static HackerConfigData? data;

    /// <summary>Reads the override file when there is one; never fails, so the start-up can always go on.</summary>
    public static async Task TryGetHackerConfigure()
    {
        try
        {
            string location;
            string folder;
            switch (Application.Platform)
            {
                case Platform.WindowsPlayer or Platform.WindowsEditor:
                    location = Application.StreamingAssetsPath;
                    folder = Application.StreamingAssetsPath;
                    break;
                case Platform.IPhonePlayer or Platform.Android:
                    location = "file://" + Application.PersistentDataPath;
                    folder = Application.PersistentDataPath;
                    break;
                default:
                    Log.Error(string.Format(null, "当前平台错误：{0}", Application.Platform));
                    return;
            }
            if (!File.Exists(Path.Combine(folder, Name)))
            {
                return;
            }
            using var request = HttpRequest.Get(Path.Combine(location, Name));
            await request.SendAsync();
            var text = request.Text ?? string.Empty;
            Log.Error("正在启用测试文件：\r" + text);
            data = RecordJson.FromJson<HackerConfigData>(text);
        }
#pragma warning disable CA1031 // A broken override file must never stop the start-up; the previous values stay.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    public static string? GetWebServerIpPort() => data?.webServerIpPort;

    public static string? GetLogServerIpPort() => data?.logServerIpPort;

    public static string? GetCdnUrl() => data?.cdnUrl;

    public static bool EnableGm() => data is { GM: true };

    public static bool IsValid() => data != null;

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: no override read yet.</summary>
    internal static void ResetStatics() => data = null;

    // Filled by the JSON utility through reflection.
#pragma warning disable CS0649
    [Serializable]
    private sealed class HackerConfigData
    {
        public string? logServerIpPort;
        public string? webServerIpPort;
        public string? cdnUrl;
        public bool GM;
    }
#pragma warning restore CS0649
}
