using System.Runtime.InteropServices;
using Gildmere.Engine.Native;

namespace Gildmere.Engine.Tests;

public sealed class NativeFunctionTests
{
    [Fact]
    public void A_function_is_found_on_its_first_call_and_kept()
    {
        var getpid = new NativeFunction("libc.so.6", "getpid");
        Assert.False(getpid.IsResolved);
        Assert.Equal(Environment.ProcessId, getpid.CallInt32());
        var address = getpid.Address;
        Assert.True(getpid.IsResolved);
        Assert.Equal(Environment.ProcessId, getpid.CallInt32());
        Assert.Equal(address, getpid.Address);
    }

    [Fact]
    public void A_missing_library_or_entry_point_raises_at_the_call_and_is_looked_up_again()
    {
        var missingLibrary = new NativeFunction("NoSuchLibraryAnywhere", "f");
        Assert.Throws<DllNotFoundException>(missingLibrary.Call);
        Assert.Throws<DllNotFoundException>(missingLibrary.Call);
        var missingEntry = new NativeFunction("libc.so.6", "no_such_function_here");
        var error = Assert.Throws<EntryPointNotFoundException>(() => missingEntry.Call(1, "a", null, "b"));
        Assert.Contains("no_such_function_here", error.Message, StringComparison.Ordinal);
        Assert.False(missingEntry.IsResolved);
    }

    [Fact]
    public void Texts_travel_as_zero_terminated_UTF8_copies_and_a_missing_text_as_null()
    {
        using (var missing = NativeText.From(null))
        {
            Assert.Equal(0, missing.Pointer);
        }
        using var text = NativeText.From("aé中");
        var expected = "aé中"u8.ToArray();
        var copied = new byte[expected.Length + 1];
        Marshal.Copy(text.Pointer, copied, 0, copied.Length);
        Assert.Equal([.. expected, 0], copied);
        Assert.Equal("aé中", NativeText.Read(text.Pointer));
        Assert.Null(NativeText.Read(0));
    }
}
