using System.Reflection;
using App;
using Gildmere.Engine.Code;
using Gildmere.Engine.Content;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;
using Gildmere.Engine.Tasks;

namespace Gildmere.Client.Launcher;

/// <summary>
/// The start scene's launcher: from a cold start to the downloaded game code's entry point. Checks the network,
/// has the server configuration fetched (asking whether to retry), offers and runs the content update, then
/// loads the metadata images and the game code and calls Core.GameManager.GameStart.
/// </summary>
public partial class AppLauncher : Component
{
    private const string GameCodeKey = "Gildmere.Runtime.dll";

    public LumoLoginController login = null!;
    public LumoMessageBoxController messageBox = null!;
    public SceneObject soundInitializer = null!;

    private int _language;
    private bool _isCheckNetwork;
    private TaskCompletionSource<bool>? _task;
    private IReadOnlyList<string>? downloadEnumerableKeys;

    protected override void OnCreate()
    {
        Log.FilterLevel = LogLevel.Error;
        _language = LocalizedText.Japanese;
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.RunInBackground = true;
        messageBox.SceneObject.SetActive(false);
        messageBox.SetLanguage(_language);
        login.SceneObject.SetActive(true);
        if (Application.InternetReachability == Reachability.None)
        {
            // Nothing else starts in this run, even if the network comes back.
            messageBox.Show(NoNetworkText(_language), () => Application.Quit());
            return;
        }
        _isCheckNetwork = true;
        WebServerConfig.onFailed = OnGetWebServerConfigFailed;
    }

    protected override void OnStart() => SceneObject.SurviveSceneLoads();

    protected override void OnUpdate()
    {
        if (_isCheckNetwork && Application.InternetReachability is Reachability.LocalNetwork or Reachability.CarrierData)
        {
            _isCheckNetwork = false;
            LaunchAssetUpdater().Forget();
        }
    }

    private async Task LaunchAssetUpdater()
    {
        await HackerConfig.TryGetHackerConfigure();
        await WebServerConfig.Get();
        soundInitializer.SetActive(true);
        login.progress.SceneObject.SetActive(true);
        var (size, keys) = await HotFixUpdater.GetTotalSizeForUpdatableAsset(_language);
        downloadEnumerableKeys = keys;
        login.btn_RepairResuource.SceneObject.SetActive(true);
        if (size >= 1)
        {
            // OK-only: the update cannot be declined.
            messageBox.Show(UpdateOfferText(_language, HotFixUpdater.GetSizeStr(size)), OnUpdateOfferOk);
            return;
        }
        await LoadAssembliesForDevices();
    }

    // Not awaited by the box: a failure is raised again on the main thread, where the engine logs it.
    private async void OnUpdateOfferOk()
    {
        await HotFixUpdater.DownloadAssets(_language, downloadEnumerableKeys);
        await LoadAssembliesForDevices();
    }

    private async Task LoadAssembliesForDevices()
    {
        Log.Info("准备加载元数据程序集...");
        // Every load is issued at once and each is applied in list order: the files are read side by side,
        // and an await finds the next one done instead of waiting a frame for it.
        var metadata = AOTGenericReferences.PatchedAOTAssemblyList.Select(name => (name, ContentDelivery.LoadTextAsset(name))).ToList();
        var gameCodeLoad = ContentDelivery.LoadTextAsset(GameCodeKey);
        foreach (var (name, load) in metadata)
        {
            var asset = await load;
            var code = CodeLoader.LoadMetadataForAotAssembly(asset.Bytes, MetadataMode.Superset);
            Log.Info($"加载元数据程序集:{name}. ret:{code}");
        }
        Log.Info("加载元数据程序集完成!");
        Log.Info("准备加载Gildmere.Runtime.dll.bytes...");
        var gameCode = await gameCodeLoad;
        Log.Info("加载Gildmere.Runtime.dll.bytes完成!");
        var assembly = CodeLoader.LoadAssembly(gameCode.Bytes);
        Log.Info("加载Gildmere.Runtime.dll完成!");
        Log.Info("准备调用Core.GameManager.GameStart()...");
        ExecuteGameStart(assembly);
        Log.Info("调用Core.GameManager.GameStart()完成!");
    }

    private static void ExecuteGameStart(Assembly? assembly)
    {
        if (assembly == null)
        {
            return;
        }
        var type = CodeLoader.FindType(assembly, "Core.GameManager");
        if (type == null)
        {
            return;
        }
        CodeLoader.InvokeStatic(type, "GameStart");
    }

    private async Task<bool> OnGetWebServerConfigFailed()
    {
        // Continuations run at the next frame, not inside the click: the box still hides and runs its
        // Cancel slot after OK, which must find this answer given and not touch the next question's.
        _task = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        messageBox.ShowOkCancel(RetryText(_language), () => _task?.TrySetResult(true), () => _task?.TrySetResult(false));
        return await _task.Task;
    }
}
