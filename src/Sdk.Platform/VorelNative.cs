using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Native;
using Gildmere.Engine.Scene;

namespace Gildmere.Sdk.Platform;

/// <summary>
/// The managed side of the device's native library VorelSDK: the functions it calls back (attach and detach
/// in the emulated Java VM, showing an ad, sending a message) and the library's own exports that the host uses.
/// </summary>
public static unsafe partial class VorelNative
{
    public const string LibraryName = "VorelSDK";

    /// <summary>Hands the library the host's callbacks; the library answers attach with 0 until this has run.</summary>
    public static void Register() => Vorel_host_register(&Attach, &Detach, &ShowAd, &SendMessage);

    /// <summary>The library's signature of an ad callback key (Base64 text).</summary>
    public static string SignKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var bytes = Encoding.UTF8.GetBytes(key);
        var size = ((bytes.Length + 2) / 3 * 4) + 1;
        var output = new byte[size];
        int length;
        fixed (byte* input = NullTerminated(bytes))
        fixed (byte* text = output)
        {
            length = Vorel_sign_key(input, text, size);
        }
        if (length < 0)
        {
            throw new InvalidOperationException("The native library could not sign the key.");
        }
        return Encoding.ASCII.GetString(output, 0, length);
    }

    /// <summary>Ends a shown ad in the library, which then signs and sends its result; false for an unknown ad.</summary>
    internal static bool FinishAd(long id, bool watched) => Vorel_ad_finished(id, watched ? 1 : 0) != 0;

    private static byte[] NullTerminated(byte[] bytes)
    {
        var copy = new byte[bytes.Length + 1];
        bytes.CopyTo(copy, 0);
        return copy;
    }

    // Exceptions must not unwind into C: each callback answers failure and logs instead.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Attach()
    {
        try
        {
            var context = EngineContext.CurrentOrNull;
            if (context == null)
            {
                return 0;
            }
            return context.Java.Attach() ? 2 : 1;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Detach()
    {
        try
        {
            EngineContext.CurrentOrNull?.Java.Detach();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ShowAd(long id, int type, byte* unionId, byte* pname)
    {
        try
        {
            var device = SdkDevice.CurrentOrNull ?? throw new InvalidOperationException("No SDK device is installed to show the ad.");
            device.ShowAd(id, type, NativeText.Read((nint)unionId), NativeText.Read((nint)pname));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            FinishAd(id, watched: false);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SendMessage(byte* objectName, byte* method, byte* message)
    {
        try
        {
            Messages.Send(NativeText.Read((nint)objectName) ?? string.Empty, NativeText.Read((nint)method) ?? string.Empty, NativeText.Read((nint)message));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    [LibraryImport(LibraryName)]
    private static partial void Vorel_host_register(
        delegate* unmanaged[Cdecl]<int> attach,
        delegate* unmanaged[Cdecl]<void> detach,
        delegate* unmanaged[Cdecl]<long, int, byte*, byte*, void> showAd,
        delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void> sendMessage);

    [LibraryImport(LibraryName)]
    private static partial int Vorel_ad_finished(long id, int result);

    [LibraryImport(LibraryName)]
    private static partial int Vorel_sign_key(byte* key, byte* output, int outputSize);
}
