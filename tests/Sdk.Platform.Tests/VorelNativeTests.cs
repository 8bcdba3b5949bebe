/*
 * Checks the native Vorel entry points by calling them by name as a game would: attaching threads
 * to Java, showing ads and signing their results. Ads go to a presenter that only holds the
 * requests, so the test decides when each one ends. Results reach the Inbox component when the
 * host is stepped.
 */
using Gildmere.Engine.Native;
using Gildmere.Engine.Scene;


namespace Gildmere.Sdk.Platform.Tests;

public sealed class VorelNativeTests : IDisposable
{
    private readonly DeviceFixture _run = new();
    private readonly NativeFunction _attach = new(VorelNative.LibraryName, "Vorel_env_attach");
    private readonly NativeFunction _detach = new(VorelNative.LibraryName, "Vorel_env_detach");
    private readonly NativeFunction _show = new(VorelNative.LibraryName, "Vorel_ad_show");

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Attach_answers_1_on_attached_threads_2_when_it_attached_and_0_without_an_engine()
    {
        Assert.Equal(1, _attach.CallInt32());
        var answers = new List<object>();
        // A new thread starts unattached, so the first call attaches it and gives 2, and the
        // repeat gives 1. After the detach it is unattached again and gets another 2. Join lets
        // the list be read without a lock.
        var worker = new Thread(() =>
        {
            answers.Add(_attach.CallInt32());
            answers.Add(_attach.CallInt32());
            answers.Add(_run.Plugin.CallStaticText("getPlatform")!);
            _detach.Call();
            answers.Add(_run.Host.Context.Java.IsAttached);
            answers.Add(_attach.CallInt32());
            _detach.Call();
        });
        worker.Start();
        worker.Join();
        Assert.Equal([2, 1, "android", false, 2], answers);

        _run.Host.Dispose();
        // Starts at -1, which no assertion expects, so a thread that never set it cannot pass for
        // the answer 0.
        var without = -1;
        var late = new Thread(() => without = _attach.CallInt32());
        late.Start();
        late.Join();
        Assert.Equal(0, without);
    }

    [Fact]
    public void An_ended_ad_sends_its_signed_four_field_result_once_to_the_SDK_object()
    {
        var presenter = new HeldAds();
        _run.Device.AdPresenter = presenter;
        var inbox = new SceneObject("VorelSDK").AddComponent<Inbox>();
        _show.Call(1, "", "shop", "cG0nuXZufRLlv0M9KPQuUzE0");
        _show.Call(2, null, null, "second-key");
        Assert.Equal([(1, "shop"), (2, null)], presenter.Shown.Select(r => (r.Type, r.PlacementName)));
        Assert.Equal(5, presenter.Shown[0].Seconds);
        presenter.Shown[0].Finish(watched: true);
        // The second end of the same request contradicts the first and must be ignored: the inbox
        // gets one message for it, still marked 1.
        presenter.Shown[0].Finish(watched: false);
        presenter.Shown[1].Finish(watched: false);
        _run.Host.Step();
        Assert.Equal(
        [
            "1,1,cG0nuXZufRLlv0M9KPQuUzE0," + VorelNative.SignKey("cG0nuXZufRLlv0M9KPQuUzE0"),
            "0,2,second-key," + VorelNative.SignKey("second-key"),
        ], inbox.Messages);
    }

    [Fact]
    public void The_signature_keeps_the_key_length_and_depends_on_every_byte()
    {
        foreach (var key in new[] { "", "a", "ab", "abc", "abcd", "abcdefghijklmnopqrstuvwx", "é中" })
        {
            var signature = Convert.FromBase64String(VorelNative.SignKey(key));
            // Length is counted in UTF-8 bytes, not characters: "é中" has 2 characters but 2 + 3 =
            // 5 bytes.
            Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(key), signature.Length);
            Assert.Equal(VorelNative.SignKey(key), VorelNative.SignKey(key));
        }
        Assert.NotEqual(VorelNative.SignKey("abcdefghijklmnopqrstuvwx"), VorelNative.SignKey("abcdefghijklmnopqrstuvwy"));
    }

    public sealed class Inbox : Component
    {
        public List<string> Messages { get; } = [];

        /// <summary>
        /// Nothing in the tests calls this. The SDK's message finds it, so its name and the object
        /// name "VorelSDK" must stay as they are.
        /// </summary>
        public void OnAdCallback(string data) => Messages.Add(data);
    }

    private sealed class HeldAds : IAdPresenter
    {
        public List<AdShowRequest> Shown { get; } = [];

        public void Show(AdShowRequest request) => Shown.Add(request);
    }
}
