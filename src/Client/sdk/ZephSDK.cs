namespace Gildmere.Client.Sdk;

// The backend is chosen here and only here: the Android build, which the desktop host emulates, calls the SDK's platform side.

/// <summary>The SDK singleton through which all callers reach the contract.</summary>
public class ZephSDK : ZephSDKAndroid
{
    private const string _sdkName = "VorelSDK";
    private const string _version = "1.5.4.0-0c4bc86d";

    // Made by the type's initialisation on the first read of Instance; the runtime makes that exclusive.
    private static readonly ZephSDK instance = new();

    public ZephSDK()
    {
    }

    public static ZephSDK Instance => instance;

    public static string Version => _version;

    /// <summary>Also the name of the SDK's native library and of its scene object.</summary>
    public static string SdkName => _sdkName;
}
