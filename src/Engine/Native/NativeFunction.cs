using System.Runtime.InteropServices;

namespace Gildmere.Engine.Native;

/// <summary>
/// A C function exported by a native library, looked up by name on its first call and kept for later calls.
/// A missing library or entry point raises at the call, and the next call looks again.
/// The Native folder owns calls into native libraries; it uses no other folder.
/// </summary>
public sealed unsafe class NativeFunction
{
    private static readonly ConcurrentLibraries s_libraries = new();
    private nint _address;

    public NativeFunction(string library, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(library);
        ArgumentException.ThrowIfNullOrEmpty(name);
        Library = library;
        Name = name;
    }

    public string Library { get; }

    public string Name { get; }

    /// <summary>Whether the entry point has been found and kept.</summary>
    public bool IsResolved => _address != 0;

    /// <summary>The entry point's address, found on first use.</summary>
    public nint Address
    {
        get
        {
            var address = _address;
            if (address == 0)
            {
                var library = s_libraries.Load(Library);
                if (!NativeLibrary.TryGetExport(library, Name, out address))
                {
                    throw new EntryPointNotFoundException($"The native library '{Library}' exports no function named '{Name}'.");
                }
                // Two threads racing here find the same address; either store is fine.
                _address = address;
            }
            return address;
        }
    }

    /// <summary><c>void f(void)</c></summary>
    public void Call() => ((delegate* unmanaged[Cdecl]<void>)Address)();

    /// <summary><c>int32_t f(void)</c></summary>
    public int CallInt32() => ((delegate* unmanaged[Cdecl]<int>)Address)();

    /// <summary><c>void f(int32_t, const char*, const char*, const char*)</c> with UTF-8 texts copied for the call.</summary>
    public void Call(int arg0, string? arg1, string? arg2, string? arg3)
    {
        var function = (delegate* unmanaged[Cdecl]<int, nint, nint, nint, void>)Address;
        using var text1 = NativeText.From(arg1);
        using var text2 = NativeText.From(arg2);
        using var text3 = NativeText.From(arg3);
        function(arg0, text1.Pointer, text2.Pointer, text3.Pointer);
    }

    public override string ToString() => $"{Library}!{Name}";

    /// <summary>Libraries loaded by name, kept for the process; a failed load is not kept.</summary>
    private sealed class ConcurrentLibraries
    {
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, nint> _loaded = new(StringComparer.Ordinal);

        public nint Load(string name)
        {
            if (_loaded.TryGetValue(name, out var handle))
            {
                return handle;
            }
            // The platform's naming (libNAME.so, NAME.dll) and the application's folder are searched.
            if (!NativeLibrary.TryLoad(name, typeof(NativeFunction).Assembly, null, out handle))
            {
                throw new DllNotFoundException($"The native library '{name}' could not be loaded from the application folder or the system's library path.");
            }
            return _loaded.GetOrAdd(name, handle);
        }
    }
}
