using System.Security.Cryptography;
using System.Text;
using Gildmere.Client.Sdk;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Sdk.Platform;

namespace Gildmere.Client.Tests.Sdk.Android;

/// <summary>Ads shown through the real native library of the emulated device, and their signed results.</summary>
public sealed class AdRoundTripTests : IDisposable
{
    private readonly SdkHost _sdk = new();
    private readonly HeldAds _ads = new();
    private readonly List<(int Code, string? Msg, string Data, int Thread)> _results = [];

    public AdRoundTripTests()
    {
        SdkPlatform.Install(_sdk.Host.Context).AdPresenter = _ads;
    }

    public void Dispose() => _sdk.Dispose();

    private void Record(int code, string? msg, string data) => _results.Add((code, msg, data, Environment.CurrentManagedThreadId));

    /// <summary>Shows a rewarded ad, ends it, and answers the message the native library sent.</summary>
    private string Watch(bool watched = true, string pname = "shop")
    {
        ZephSDK.Instance.RewardAdShow(pname, Record);
        var inbox = ZephSDKBehaviour.Current.SceneObject.GetComponent<Inbox>() ?? ZephSDKBehaviour.Current.AddComponent<Inbox>();
        _ads.Shown[^1].Finish(watched);
        _sdk.Step();
        return inbox.Messages[^1];
    }

    private int Lines(string start) => _sdk.LogTexts.Count(t => t.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void A_genuine_result_reaches_the_callback_once_and_a_second_delivery_finds_no_action()
    {
        var message = Watch();
        Assert.Equal(("shop", 1), (_ads.Shown[0].PlacementName, _ads.Shown[0].Type));
        var fields = message.Split(',');
        Assert.Equal(4, fields.Length);
        Assert.Equal(24, fields[2].Length);
        Assert.Equal([(1, "success", "", _sdk.Host.Context.Java.MainThreadId)], _results);

        Messages.Send(ZephSDK.SdkName, "OnAdCallback", message);
        _sdk.Step();
        Assert.Single(_results);
        Assert.Contains("OnAdCallback action not found - " + message, _sdk.LogTexts);
    }

    [Fact]
    public void An_ad_closed_early_answers_error()
    {
        ZephSDK.Instance.FullVideoAdShow(null, Record);
        Assert.Equal((2, ""), (_ads.Shown[0].Type, _ads.Shown[0].PlacementName));
        _ads.Shown[0].Finish(watched: false);
        _sdk.Step();
        Assert.Equal([(0, "error", "")], _results.Select(r => (r.Code, r.Msg, r.Data)));
    }

    [Fact]
    public void A_wrong_signature_is_refused_and_uses_up_the_key()
    {
        ZephSDK.Instance.RewardAdShow("shop", Record);
        var key = Assert.Single(ZephSDKBehaviour.PendingAdKeys);
        var genuine = "1,1," + key + "," + VorelNative.SignKey(key);
        Messages.Send(ZephSDK.SdkName, "OnAdCallback", "1,1," + key + "," + VorelNative.SignKey(key + "x")[..^1]);
        _sdk.Step();
        Assert.Equal(1, Lines("OnAdCallback encrypt valid"));
        Messages.Send(ZephSDK.SdkName, "OnAdCallback", genuine);
        _sdk.Step();
        Assert.Contains("OnAdCallback action not found - " + genuine, _sdk.LogTexts);
        Assert.Empty(_results);
    }

    [Theory]
    [InlineData("1,1,{0}")]
    [InlineData("1,shop,with,comma,{0},{1}")]
    [InlineData("")]
    public void A_message_without_four_fields_is_invalid_and_leaves_the_ad_pending(string form)
    {
        ZephSDK.Instance.RewardAdShow("shop", Record);
        var key = Assert.Single(ZephSDKBehaviour.PendingAdKeys);
        var bad = string.Format(System.Globalization.CultureInfo.InvariantCulture, form, key, VorelNative.SignKey(key));
        Messages.Send(ZephSDK.SdkName, "OnAdCallback", bad);
        _sdk.Step();
        Assert.Contains("OnAdCallback data invalid - " + bad, _sdk.LogTexts);
        Assert.Single(ZephSDKBehaviour.PendingAdKeys);
        _ads.Shown[0].Finish(watched: true);
        _sdk.Step();
        Assert.Equal([(1, "success")], _results.Select(r => (r.Code, r.Msg)));
    }

    [Fact]
    public void An_ad_without_a_callback_still_shows_and_its_result_finds_no_action()
    {
        ZephSDK.Instance.RewardAdShow("shop", null);
        Assert.Single(_ads.Shown);
        _ads.Shown[0].Finish(watched: true);
        _sdk.Step();
        Assert.Equal(1, Lines("OnAdCallback action not found - 1,1,"));
    }

    [Fact]
    public void An_ad_asked_for_on_a_worker_is_shown_on_the_main_thread_at_the_next_drain()
    {
        SdkHost.OnWorker(() => ZephSDK.Instance.RewardAdShow("late", Record));
        Assert.Empty(_ads.Shown);
        _sdk.Step();
        Assert.Equal("late", Assert.Single(_ads.Shown).PlacementName);

        var behaviour = ZephSDKBehaviour.Current;
        SdkHost.OnWorker(() => behaviour.ShowAd(2, "", "direct", Record));
        Assert.Equal(2, ZephSDKBehaviour.PendingAdKeys.Count);
        Assert.Single(_ads.Shown);
        _sdk.Step();
        Assert.Equal("direct", _ads.Shown[^1].PlacementName);
    }

    [Fact]
    public void The_SDK_object_is_made_again_after_it_was_destroyed()
    {
        var first = ZephSDKBehaviour.Current;
        Assert.Equal(ZephSDK.SdkName, first.SceneObject.Name);
        Assert.Same(first, ZephSDKBehaviour.Current);
        EngineObject.Destroy(first.SceneObject);
        _sdk.Step();
        var second = ZephSDKBehaviour.Current;
        Assert.NotSame(first, second);
        Assert.Equal(ZephSDK.SdkName, second.SceneObject.Name);
        Assert.True(second.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void The_first_key_of_a_process_is_made_from_the_counter_1_and_the_random_number()
    {
        _sdk.Dispose();
        using var host = ClientStatics.ResetForTests(() => new HeadlessHost(new EngineOptions { WriteLogFile = false, RandomSeed = 8104, StartupAssemblies = [typeof(ZephLoom).Assembly] }));
        SdkPlatform.Install(host.Context).AdPresenter = _ads;
        ZephSDKBehaviour.Current.ShowAd(1, "", "", null);
        var r = new Random(8104).Next(10000, 10000000);
        var expected = Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes("1@" + r.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal([expected], ZephSDKBehaviour.PendingAdKeys);
    }

    [Fact]
    public void The_native_signature_and_the_client_check_agree_on_10000_random_keys()
    {
        var random = new Random(1104);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=@,é中";
        for (var i = 0; i < 10_000; i++)
        {
            string key;
            if (i % 2 == 0)
            {
                key = Convert.ToBase64String(MD5.HashData(BitConverter.GetBytes(random.NextInt64())));
            }
            else
            {
                var length = random.Next(0, 40);
                key = string.Concat(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]));
            }
            Assert.Equal(VorelNative.SignKey(key), ZephSDKBehaviour.Sign(key));
        }
    }

    [Fact]
    public void The_native_key_tables_are_the_client_tables()
    {
        var header = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Sdk.Platform", "native", "vorel_keys.h"));
        int[] Table(string name)
        {
            var start = header.IndexOf(name + "[] = {", StringComparison.Ordinal);
            Assert.True(start >= 0, name + " is missing from the native key tables.");
            var body = header[(header.IndexOf('{', start) + 1)..header.IndexOf('}', start)];
            return [.. body.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];
        }
        Assert.Equal(ZephSDKBehaviour.AdEncryptKey1, Table("VOREL_AD_KEY1"));
        Assert.Equal(ZephLoginData.AdEncryptKey2, Table("VOREL_AD_KEY2"));
        Assert.Equal(ZephChargeData.AdEncryptKey3, Table("VOREL_AD_KEY3"));
        Assert.Equal(ZephSDKDefault.AdEncryptKey4, Table("VOREL_AD_KEY4"));
    }

    [Fact]
    public void Ten_thousand_forged_or_mutated_messages_are_all_refused()
    {
        const int count = 10_000;
        for (var i = 0; i < count; i++)
        {
            ZephSDKBehaviour.Current.ShowAd(1, "", "", Record);
        }
        var keys = ZephSDKBehaviour.PendingAdKeys.ToArray();
        Assert.Equal(count, keys.Length);
        var random = new Random(4);
        const string base64 = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";
        for (var i = 0; i < count; i++)
        {
            var key = keys[i];
            var genuine = VorelNative.SignKey(key);
            var forged = (i % 5) switch
            {
                0 => Mutate(genuine, random, base64),
                1 => VorelNative.SignKey(keys[(i + 1) % count]),
                2 => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
                3 => genuine.ToLowerInvariant() == genuine ? Mutate(genuine, random, base64) : genuine.ToLowerInvariant(),
                _ => genuine + "=",
            };
            // Every forged message names a pending key, so each one reaches the signature check.
            Messages.Send(ZephSDK.SdkName, "OnAdCallback", "1,1," + key + "," + forged);
        }
        _sdk.Step();
        Assert.Empty(_results);
        Assert.Equal(count, Lines("OnAdCallback encrypt valid"));
        Assert.Empty(ZephSDKBehaviour.PendingAdKeys);
    }

    private static string Mutate(string text, Random random, string alphabet)
    {
        var chars = text.ToCharArray();
        var at = random.Next(chars.Length - 2);
        var replacement = alphabet[random.Next(alphabet.Length)];
        chars[at] = replacement == chars[at] ? alphabet[(alphabet.IndexOf(replacement, StringComparison.Ordinal) + 1) % alphabet.Length] : replacement;
        return new string(chars);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gildmere.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (Gildmere.slnx) is not above the test folder.");
    }

    public sealed class Inbox : Component
    {
        public List<string> Messages { get; } = [];

        public void OnAdCallback(string data) => Messages.Add(data);
    }

    private sealed class HeldAds : IAdPresenter
    {
        public List<AdShowRequest> Shown { get; } = [];

        public void Show(AdShowRequest request) => Shown.Add(request);
    }
}
