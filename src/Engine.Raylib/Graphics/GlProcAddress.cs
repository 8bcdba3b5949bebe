using System.Runtime.InteropServices;

namespace Gildmere.Engine.Raylib;

/// <summary>Finds OpenGL functions of the current context (raylib's) through GLX.</summary>
internal static partial class GlProcAddress
{
    public static nint Get(string name) => GetProcAddress(name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nint GetProcAddress(string name);
}
