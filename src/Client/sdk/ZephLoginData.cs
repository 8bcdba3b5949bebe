using System.Collections.Immutable;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Sdk;

/// <summary>The result of the login operations.</summary>
public class ZephLoginData
{
    /// <summary>Second key table of the ad-result signature; the SDK's native side holds the same.</summary>
    public static readonly ImmutableArray<int> AdEncryptKey2 =
    [
        486548443, -82336866, -665979960, -440519506, -717400243, 1356049089, 1067278767,
        1091744783, -1106875078, -543871526, 708284966, -1311631541, -481020082,
    ];

    public string? Uid;
    public string? Sid;
    public string? DisplayName;
    public string? PhotoUrl;
    public string? RegTime;
    public string? Country;
    public string? Region;

    /// <summary>The record read from the platform side's text (which carries no registration time); null for no text or on a failure, which is logged.</summary>
    public static ZephLoginData? Parse(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return null;
        }
        try
        {
            var map = ZephFields.ReadObject(s);
            var data = new ZephLoginData();
            data.Uid = ZephFields.RequiredText(map, "uid");
            data.Sid = ZephFields.RequiredText(map, "sid");
            data.DisplayName = ZephFields.RequiredText(map, "displayName");
            data.PhotoUrl = ZephFields.RequiredText(map, "photoUrl");
            data.Country = ZephFields.OptionalText(map, "country");
            data.Region = ZephFields.OptionalText(map, "region");
            return data;
        }
        catch (FormatException e)
        {
            Log.Info("ZephLoginData exception - " + e.Message);
            return null;
        }
    }
}
