using Gildmere.Engine.Core;


namespace Gildmere.Client.Sdk;

/// <summary>The current user's profile; every text is empty until filled.</summary>
public class ZephGetUserData
{
    public string Uid = string.Empty;
    public string DisplayName = string.Empty;
    public string PhotoUrl = string.Empty;
    public string Country = string.Empty;
    public string Region = string.Empty;

    /// <summary>The record read from the platform side's text, never null; on a failure, which is logged, the fields not yet read stay empty.</summary>
    public static ZephGetUserData Parse(string? s)
    {
        var data = new ZephGetUserData();
        if (string.IsNullOrEmpty(s))
        {
            return data;
        }
        try
        {
            var map = ZephFields.ReadObject(s);
            data.Uid = ZephFields.RequiredText(map, "uid");
            data.DisplayName = ZephFields.RequiredText(map, "displayName");
            data.PhotoUrl = ZephFields.RequiredText(map, "photoUrl");
            data.Country = ZephFields.OptionalText(map, "country");
            data.Region = ZephFields.OptionalText(map, "region");
        }
        catch (FormatException e)
        {
            Log.Info("ZephGetUserData exception - " + e.Message);
        }
        return data;
    }
}
