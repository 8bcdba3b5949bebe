/*
 * Turns the leaderboard query's JSON array into entries in the array's order, without sorting
 * them. The first element that breaks a ZephFields rule ends the reading, so a short list can also
 * mean a failure.
 */
using Gildmere.Engine.Core;


namespace Gildmere.Client.Sdk;

/// <summary>One leaderboard entry.</summary>
public class ZephLbQueryData
{
    public string? DisplayName;
    public string? PhotoUrl;
    public int Score;
    public string? Country;
    public bool Current;

    /// <summary>The entries read from the platform side's JSON array, never null; a failure is logged and keeps the entries before it.</summary>
    public static List<ZephLbQueryData> Parse(string? s)
    {
        var entries = new List<ZephLbQueryData>();
        if (string.IsNullOrEmpty(s))
        {
            return entries;
        }
        try
        {
            var elements = ZephFields.ReadArray(s);
            for (var i = 0; i < elements.Count; i++)
            {
                var map = ZephFields.Entry(elements[i], i);
                var entry = new ZephLbQueryData();
                entry.DisplayName = ZephFields.RequiredText(map, "displayName");
                entry.PhotoUrl = ZephFields.RequiredText(map, "photoUrl");
                // Scores outside the int range wrap instead of failing: 4294967301 (2^32 + 5) is
                // read as 5. A fraction such as 12.5 raises the exception.
                entry.Score = ZephFields.Int32(map, "score");
                // Required here, unlike in ZephGetUserData: a null or missing country ends the
                // parse at this entry.
                entry.Country = ZephFields.RequiredText(map, "country");
                entry.Current = ZephFields.Boolean(map, "current");
                entries.Add(entry);
            }
        }
        catch (FormatException e)
        {
            Log.Info("ZephLbQueryData exception - " + e.Message);
        }
        return entries;
    }
}
