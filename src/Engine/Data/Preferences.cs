using Gildmere.Engine.Core;

namespace Gildmere.Engine.Data;

/// <summary>String preferences of the current context; changes reach the disk on <see cref="Save"/> and when the host ends.</summary>
public static class Preferences
{
    private static PreferencesStore Store => Running<PreferencesStore>.Instance;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();
}
