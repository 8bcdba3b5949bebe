namespace Gildmere.Engine.Services;

/// <summary>The kind of device and build the application runs as.</summary>
public enum Platform
{
    WindowsEditor,
    WindowsPlayer,
    MacEditor,
    MacPlayer,
    LinuxEditor,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}
