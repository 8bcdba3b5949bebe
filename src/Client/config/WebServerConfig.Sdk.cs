using Gildmere.Client.Sdk;
using Gildmere.Engine.Core;

namespace App;

// The SDK's initialisation after each completed fetch, and the forwarding of error logs that it switches on.
public partial class WebServerConfig
{
    private const string LOG_EVENT_NAME = "Dov_Err";

    // One map for the whole process: the SDK reads it before PushEvent returns, so each entry refills it.
    private static readonly Dictionary<string, string> logData = [];

    /// <summary>The payload of the last forwarded entry; tests read it.</summary>
    internal static IReadOnlyDictionary<string, string> LogEventData => logData;

    /// <summary>The SDK's initialisation result, null until the SDK has answered.</summary>
    public static ZephInitData? ZephInitData { get; private set; }

    private static void SDKInit()
    {
        ZephSDK.Instance.Init(_sdkVersion, OnSdkInitAnswer);
        // Removing first keeps one installation however often a fetch completes.
        Log.MessageLogged -= HandleLog;
        Log.MessageLogged += HandleLog;
    }

    private static void OnSdkInitAnswer(int code, string? msg, ZephInitData? data)
    {
        if (code == 0)
        {
            Log.Error("SDK初始化失败! msg :" + msg);
        }
        ZephInitData = data;
    }

    private static void HandleLog(string logString, string stackTrace, LogLevel type)
    {
        // The engine raises its log event on the logging thread; the shared map belongs to the main thread.
        if (type is not (LogLevel.Error or LogLevel.Exception) || !ZephLoom.IsMainThread)
        {
            return;
        }
        logData.Clear();
        logData.Add(logString, stackTrace);
        ZephSDK.Instance.PushEvent(LOG_EVENT_NAME, logData);
    }
}
