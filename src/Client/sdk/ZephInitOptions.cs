using Gildmere.Engine.Data;


namespace Gildmere.Client.Sdk;

/// <summary>The SDK's initialisation options; <see cref="ToString"/> is the JSON text sent to the platform side.</summary>
public class ZephInitOptions
{
    public string? Appv;
    public bool ShowSdkPrivacy;

    public ZephInitOptions(string? appv)
    {
        Appv = appv;
    }

    /// <param name="useRegion">Accepted for the game code's sake; neither kept nor sent.</param>
    public ZephInitOptions(string? appv, bool showSdkPrivacy, bool useRegion)
    {
        _ = useRegion;
        Appv = appv;
        ShowSdkPrivacy = showSdkPrivacy;
    }

    public override string ToString() => new JsonTextWriter(48)
        .BeginObject()
        .WriteMember("appv", Appv)
        .WriteMember("showSdkPrivacy", ShowSdkPrivacy)
        .EndObject()
        .ToString();
}
