using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gildmere.Engine.Core;
using Gildmere.Engine.Native;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Sdk;

/// <summary>The SDK's scene object "VorelSDK": shows ads through the native library and checks the signed results it sends back.</summary>
public partial class ZephSDKBehaviour
{
    /// <summary>First key table of the ad-result signature; the native library holds the same.</summary>
    public static readonly ImmutableArray<int> AdEncryptKey1 =
    [
        -1058849213, 1110004479, 429691889, 73413608, -1283382497, 1295318906,
        -726014493, -1774558788, 531991867, -538659030, -774365515, 1556704562,
        -1380329221, -1895439429, 1211577688, 89146982, -1123011213, 555550024,
        -201545866, 150270290, -71193198, 899896958, 1412662283, -1193170270,
        2112078728, 2031454886, -2005731715, 1172036615, 1824822369, -1657456277,
        -1748701761, -913172661, -1375003535, 1959187844, 189049235, -854869996,
        1561222988,
    ];

    private static readonly NativeFunction adShow = new(ZephSDK.SdkName, "Vorel_ad_show");
    private static ZephSDKBehaviour? current;
    private static ConcurrentDictionary<string, Action<int, string?, string>?> adCallbackDict = new(StringComparer.Ordinal);
    private static long adCallbackCounter;

    /// <summary>The live component on the SDK's scene object, made on first use; main thread only.</summary>
    public static ZephSDKBehaviour Current
    {
        get
        {
            initialize();
            return current!;
        }
    }

    private static void initialize()
    {
        if (current)
        {
            return;
        }
        var sceneObject = new SceneObject(ZephSDK.SdkName);
        current = sceneObject.AddComponent<ZephSDKBehaviour>();
        sceneObject.SurviveSceneLoads();
    }

    /// <summary>Registers <paramref name="action"/> under a fresh callback key and shows the ad on the main thread.</summary>
    public void ShowAd(int type, string unionId, string pname, Action<int, string?, string>? action)
    {
        var n = Interlocked.Increment(ref adCallbackCounter);
        var r = Randomness.Range(10000, 10000000);
        var source = string.Create(CultureInfo.InvariantCulture, $"{n}@{r}");
        var key = Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes(source)));
        // In the map before the native call, so a result that comes back at once finds it.
        adCallbackDict[key] = action;
        if (IsMainThread)
        {
            adShow.Call(type, unionId, pname, key);
            return;
        }
        QueueOnMainThread(() => adShow.Call(type, unionId, pname, key));
    }

    /// <summary>The native side's ad result: result, a field not read here, the callback key and its signature.</summary>
    public void OnAdCallback(string data)
    {
        var fields = (data ?? string.Empty).Split(',');
        if (fields.Length != 4)
        {
            Log.Info("OnAdCallback data invalid - " + data);
            return;
        }
        if (!adCallbackDict.TryRemove(fields[2], out var action) || action == null)
        {
            Log.Info("OnAdCallback action not found - " + data);
            return;
        }
        if (!string.Equals(Sign(fields[2]), fields[3], StringComparison.Ordinal))
        {
            Log.Info("OnAdCallback encrypt valid");
            return;
        }
        if (fields[0] == "1")
        {
            action(1, "success", string.Empty);
        }
        else
        {
            action(0, "error", string.Empty);
        }
    }

    /// <summary>Base64 signature of a callback key with the four shared key tables.</summary>
    internal static string Sign(string key)
    {
        var b = Encoding.UTF8.GetBytes(key);
        var n = b.Length;
        var o = new byte[n];
        // An empty key has nothing to sign (and the last stage would divide by its length).
        if (n == 0)
        {
            return string.Empty;
        }
        ImmutableArray<int> t1 = AdEncryptKey1, t2 = ZephLoginData.AdEncryptKey2, t3 = ZephChargeData.AdEncryptKey3, t4 = ZephSDKDefault.AdEncryptKey4;
        var acc = 0;
        for (var j = 0; j < n; j++)
        {
            acc = unchecked(acc + b[j]) % t1.Length;
            o[j] = (byte)(b[j] ^ unchecked((byte)t1[acc]));
        }
        var toStage3 = false;
        for (var i = n - 1; i >= 0; i--)
        {
            acc = unchecked(acc + o[i]) % t2.Length;
            o[i] ^= unchecked((byte)t2[acc]);
            if (i == 3)
            {
                toStage3 = true;
                break;
            }
        }
        var c = 0;
        var toStage4 = true;
        if (toStage3)
        {
            toStage4 = false;
            for (var j = t4.Length - 1; j >= 0; j--)
            {
                o[c % n] ^= unchecked((byte)t4[j]);
                c++;
                if (j == 2)
                {
                    toStage4 = true;
                    break;
                }
            }
        }
        if (toStage4)
        {
            for (var k = 0; k < t3.Length; k++)
            {
                acc = unchecked(acc + t3[k]) % t3.Length;
                var p = unchecked(c + k) % n;
                o[p] ^= unchecked((byte)t3[acc]);
            }
        }
        return Convert.ToBase64String(o);
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    /// <summary>Callback keys still waiting for their result message.</summary>
    internal static ICollection<string> PendingAdKeys => adCallbackDict.Keys;

    /// <summary>Part of <see cref="Gildmere.Client.ClientStatics.ResetForTests()"/>: no SDK object, no pending ad, the key counter at zero.</summary>
    internal static void ResetStatics()
    {
        current = null;
        adCallbackDict = new ConcurrentDictionary<string, Action<int, string?, string>?>(StringComparer.Ordinal);
        adCallbackCounter = 0;
    }
}
