using Gildmere.Engine.Content;
using Gildmere.Engine.Core;
using Gildmere.Engine.Input;
using Gildmere.Engine.Net;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Tasks;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Launcher;

/// <summary>
/// The start screen: shows the content update's progress, offers content repair and log upload, and answers
/// the back key with a quit question. Owns the progress slot of <see cref="HotFixUpdater"/> while it exists.
/// </summary>
public class LumoLoginController : Component
{
    /// <summary>The log server of this build: the dev server, which stores each POSTed log.</summary>
    public const string LOG_SERVER_URL = "http://localhost:7878";

    private const string RepairCaption = "リソース修復";
    private const string UploadCaption = "ログのエスカレーション";
    private const string QuitQuestion = "ゲームを終了しますか";
    private const string RepairQuestion = "リソースの再ダウンロードをして、データの修復を行います。よろしいですか？";

    private static Action? s_repairAction;

    public ValueSlider progress = null!;
    public TextLabel content = null!;
    public PushButton btn_RepairResuource = null!;

    // Set by the start scene only; nothing else needs the upload button.
    internal PushButton btn_UploadLog = null!;

    private AppLauncher? appLauncher;

    /// <summary>Where uploads go; tests point it at a dev server on a free port.</summary>
    internal static string LogServerUrl { get; set; } = LOG_SERVER_URL;

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: no repair pending, uploads to the built-in log server.</summary>
    internal static void ResetStatics()
    {
        s_repairAction = null;
        LogServerUrl = LOG_SERVER_URL;
    }

    protected override void OnCreate()
    {
        HotFixUpdater.updateAssetsSignalForUI = OnUpdateProgress;
        LumoMessageBoxController.Caption(btn_RepairResuource).Text = RepairCaption;
        btn_RepairResuource.AddClickListener(RepairHotFix);
        LumoMessageBoxController.Caption(btn_UploadLog).Text = UploadCaption;
        btn_UploadLog.AddClickListener(UploadLog);
        appLauncher = SceneObject.FindFirst<AppLauncher>();
    }

    protected override void OnStart() => OnUpdateProgress(string.Empty, 0);

    protected override void OnUpdate()
    {
        if (UserInput.KeyWentDown(Key.Escape) && appLauncher)
        {
            appLauncher!.messageBox.ShowOKCancel(QuitQuestion, () => Application.Quit());
        }
    }

    protected override void OnDestroy()
    {
        btn_RepairResuource.RemoveClickListener(RepairHotFix);
        btn_UploadLog.RemoveClickListener(UploadLog);
        HotFixUpdater.updateAssetsSignalForUI = null;
    }

    private void OnUpdateProgress(string title, float value)
    {
        content.Text = title;
        progress.MinValue = 0;
        progress.MaxValue = 100;
        progress.Value = Math.Clamp(value, progress.MinValue, progress.MaxValue);
    }

    private void RepairHotFix()
    {
        var launcher = SceneObject.FindFirst<AppLauncher>();
        if (!launcher)
        {
            return;
        }
        launcher!.messageBox.ShowOKCancel(RepairQuestion, s_repairAction ??= Repair);
    }

    // Quits however the clean-up ends; a failure still goes on out of the click.
    private static void Repair()
    {
        try
        {
            var cts = HotFixUpdater.DownLoadCts;
            if (cts != null)
            {
                if (!cts.IsCancellationRequested)
                {
                    cts.Cancel();
                }
                cts.Dispose();
            }
            var cacheFolder = Application.PersistentDataPath + "/" + ContentDelivery.CacheFolderName;
            if (Directory.Exists(cacheFolder))
            {
                Directory.Delete(cacheFolder, recursive: true);
            }
            ContentDelivery.ClearBundleCache();
        }
        finally
        {
            Application.Quit();
        }
    }

    private void UploadLog()
    {
        var current = Path.Combine(Application.PersistentDataPath, "Player.log");
        var previous = Path.Combine(Application.PersistentDataPath, "Player-prev.log");
        if (File.Exists(current))
        {
            GantryWebRequestPost(current).Forget();
        }
        if (File.Exists(previous))
        {
            GantryWebRequestPost(previous).Forget();
        }
        btn_UploadLog.SceneObject.SetActive(false);
    }

    private static async Task GantryWebRequestPost(string logUrl)
    {
        HttpRequest? request = null;
        try
        {
            byte[] body;
            // The engine may still be writing the log, so it is shared for reading and writing.
            using (var file = new FileStream(logUrl, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                body = new byte[file.Length];
                file.ReadExactly(body);
            }
            request = HttpRequest.Post(LogServerUrl, body, "text/plain");
            await request.SendAsync();
            if (request.Result == RequestResult.Success)
            {
                Log.Info("Player.log上传成功");
            }
            else
            {
                Log.Error("上传日志失败: " + request.Error);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("上传日志失败: " + e.Message);
        }
        finally
        {
            request?.Dispose();
        }
    }
}
