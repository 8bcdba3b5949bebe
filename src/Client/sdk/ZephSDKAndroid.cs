using Gildmere.Engine.Android;
using Gildmere.Engine.Native;


namespace Gildmere.Client.Sdk;

/// <summary>
/// The Android backend of the SDK contract: each operation is a static call on the SDK's Java plugin class,
/// queued to the main thread or made at once on an attached thread, or an ad shown through the native library.
/// </summary>
public partial class ZephSDKAndroid : ZephSDKBase
{
    private const string CallbackInterface = "com.vorel.sdk.Vorel_GantryCallback";

    /// <summary>The SDK's Java plugin class; every Java call of this backend is a static call on it.</summary>
    private static readonly JavaClass GantryPluginClass = new("com.vorel.sdk.Vorel_GantryPlugin");

    private static readonly NativeFunction envAttach = new(ZephSDK.SdkName, "Vorel_env_attach");
    private static readonly NativeFunction envDetach = new(ZephSDK.SdkName, "Vorel_env_detach");

    /// <summary>Hands the Java call to the main thread; made at once when the caller is already there.</summary>
    private static void CallStatic(string method, params object?[] args) =>
        ZephSDKBehaviour.QueueOnMainThread(() => GantryPluginClass.CallStatic(method, args), true);

    private static string getString(string? s) => s ?? string.Empty;

    /// <summary>
    /// Makes the Java call on this thread, attached to the Java VM for it; false when the thread could not be
    /// attached and no call was made.
    /// </summary>
    private static bool CallDirect(string method, object?[] args, bool returnsText, out string? result)
    {
        var attach = envAttach.CallInt32();
        if (attach == 0)
        {
            result = null;
            return false;
        }
        try
        {
            if (returnsText)
            {
                result = GantryPluginClass.CallStaticText(method, args);
            }
            else
            {
                GantryPluginClass.CallStatic(method, args);
                result = null;
            }
        }
        finally
        {
            // Released also when the Java call failed, so a worker thread never stays attached by accident.
            if (attach == 2)
            {
                envDetach.Call();
            }
        }
        return true;
    }

    /// <summary>A query answered at once: its string result, or the empty text when the thread could not be attached.</summary>
    private static string CallQuery(string method) => CallDirect(method, [], true, out var result) ? result ?? string.Empty : string.Empty;

    private static int asInt(bool value) => value ? 1 : 0;

    /// <summary>Carries a Java answer to the main thread, parses its data there and calls the result callback.</summary>
    private sealed class AndroidCallback<T> : JavaProxy
    {
        private readonly Action<int, string?, T>? action;
        private readonly Func<string?, T> parser;

        public AndroidCallback(Action<int, string?, T>? action, Func<string?, T> parser)
            : base(CallbackInterface)
        {
            this.action = action;
            this.parser = parser;
        }

        public void onFinish(int ret, string? msg, string? callbackData)
        {
            if (action == null)
            {
                return;
            }
            ZephSDKBehaviour.QueueOnMainThread(() => action(ret, msg, parser(callbackData)), true);
        }
    }

    /// <summary>Carries a code and message answer to the main thread; the data text is ignored.</summary>
    private sealed class AndroidCallbackNoData : JavaProxy
    {
        private readonly Action<int, string?>? action;

        public AndroidCallbackNoData(Action<int, string?>? action)
            : base(CallbackInterface)
        {
            this.action = action;
        }

        public void onFinish(int ret, string? msg, string? callbackData)
        {
            if (action == null)
            {
                return;
            }
            ZephSDKBehaviour.QueueOnMainThread(() => action(ret, msg), true);
        }
    }
}
