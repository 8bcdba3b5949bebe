/*
 * Reads the initialisation result all or nothing: ZephFields raises FormatException at the first
 * missing or wrong field, and Parse then gives up the record. Callers must therefore handle null,
 * but a record they do get has had each of its fields read.
 */
using Gildmere.Engine.Core;


namespace Gildmere.Client.Sdk;

/// <summary>The SDK's initialisation result.</summary>
public class ZephInitData
{
    public string? Os;
    public string? Did;
    public string? Appv;
    public string? Pkgv;
    public string? Sdkv;
    public string? LoginTypes;
    public bool Debug;
    public bool Screen;
    public bool Cki;

    /// <summary>The record read from the platform side's text; null for no text or on a failure, which is logged.</summary>
    public static ZephInitData? Parse(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return null;
        }
        try
        {
            var map = ZephFields.ReadObject(s);
            var data = new ZephInitData();
            data.Os = ZephFields.RequiredText(map, "os");
            data.Did = ZephFields.RequiredText(map, "did");
            data.Appv = ZephFields.RequiredText(map, "appv");
            data.Pkgv = ZephFields.RequiredText(map, "pkgv");
            data.Sdkv = ZephFields.RequiredText(map, "sdkv");
            // An array under this key is kept as its compact JSON text, since RequiredText turns
            // containers into text.
            data.LoginTypes = ZephFields.RequiredText(map, "login_types");
            // The three flags must be JSON true or false; a 1 or the string "true" fails the whole
            // record.
            data.Debug = ZephFields.Boolean(map, "debug");
            data.Screen = ZephFields.Boolean(map, "screen");
            data.Cki = ZephFields.Boolean(map, "cki");
            return data;
        }
        catch (FormatException e)
        {
            Log.Info("ZephInitData exception - " + e.Message);
            return null;
        }
    }
}
