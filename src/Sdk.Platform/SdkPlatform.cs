using Gildmere.Engine.Hosting;


namespace Gildmere.Sdk.Platform;

/// <summary>Puts the emulated SDK on the device: its Java plugin class into the engine's Java VM and the host's callbacks into its native library.</summary>
public static class SdkPlatform
{
    /// <summary>
    /// Installs the SDK into <paramref name="context"/>, with the settings file given or the one shipped beside
    /// the application. Raises when the settings cannot be read or the native library cannot be loaded.
    /// </summary>
    public static SdkDevice Install(EngineContext context, string? settingsPath = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var settings = SdkSettings.Load(settingsPath ?? Path.Combine(AppContext.BaseDirectory, SdkSettings.FileName));
        var device = SdkDevice.Install(context, settings);
        context.Java.RegisterClass(GantryPlugin.ClassName, typeof(GantryPlugin));
        VorelNative.Register();
        return device;
    }
}
