using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gildmere.Engine.Android;
using Gildmere.Sdk.Platform;

namespace Gildmere.Client.Tests.Sdk.Android;

/// <summary>
/// Registers scripted host functions with the real native library: attach answers what a test asks (attaching
/// the thread in the emulated VM unless the answer is 0), and attach and detach calls are counted.
/// </summary>
internal static unsafe partial class ScriptedVorel
{
    private static int s_answer;
    private static int s_attaches;
    private static int s_detaches;

    public static int Attaches => Volatile.Read(ref s_attaches);

    public static int Detaches => Volatile.Read(ref s_detaches);

    public static void Register(int attachAnswer)
    {
        s_answer = attachAnswer;
        s_attaches = 0;
        s_detaches = 0;
        Vorel_host_register(&Attach, &Detach, null, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Attach()
    {
        Interlocked.Increment(ref s_attaches);
        if (s_answer != 0)
        {
            JavaVm.Current.Attach();
        }
        return s_answer;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Detach()
    {
        Interlocked.Increment(ref s_detaches);
        if (!JavaVm.Current.IsAttached || Environment.CurrentManagedThreadId == JavaVm.Current.MainThreadId)
        {
            return;
        }
        JavaVm.Current.Detach();
    }

    [LibraryImport(VorelNative.LibraryName)]
    private static partial void Vorel_host_register(
        delegate* unmanaged[Cdecl]<int> attach,
        delegate* unmanaged[Cdecl]<void> detach,
        delegate* unmanaged[Cdecl]<long, int, byte*, byte*, void> showAd,
        delegate* unmanaged[Cdecl]<byte*, byte*, byte*, void> sendMessage);
}
