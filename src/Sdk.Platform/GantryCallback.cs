using Gildmere.Engine.Android;


namespace Gildmere.Sdk.Platform;

/// <summary>The SDK's Java callback interface: answers go to <c>onFinish(int ret, String msg, String callbackData)</c>.</summary>
public static class GantryCallback
{
    public const string InterfaceName = "com.vorel.sdk.Vorel_GantryCallback";

    /// <summary>Checks a callback argument as Java's type check would; null passes.</summary>
    public static JavaProxy? Require(JavaProxy? callback, string argument)
    {
        if (callback != null && callback.InterfaceName != InterfaceName)
        {
            throw new InvalidCastException($"{argument}: {callback.InterfaceName} cannot be cast to {InterfaceName}.");
        }
        return callback;
    }

    public static void Finish(JavaProxy? callback, int ret, string? msg, string? callbackData) =>
        callback?.Invoke("onFinish", ret, msg, callbackData);
}
