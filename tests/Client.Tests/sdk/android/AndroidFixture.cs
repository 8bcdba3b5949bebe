using Gildmere.Client.Sdk;

namespace Gildmere.Client.Tests.Sdk.Android;

/// <summary>An SDK host whose Java plugin class records calls, with the native library's attach scripted.</summary>
internal sealed class AndroidFixture : IDisposable
{
    public AndroidFixture(int attachAnswer = 1)
    {
        Sdk = new SdkHost();
        Plugin = RecordingGantryPlugin.Register(Sdk.Host);
        ScriptedVorel.Register(attachAnswer);
    }

    public SdkHost Sdk { get; }

    public RecordingGantryPlugin Plugin { get; }

    public ZephSDKBase Api => ZephSDK.Instance;

    public int MainThreadId => Sdk.Host.Context.Java.MainThreadId;

    public void Dispose()
    {
        Sdk.Dispose();
    }
}
