/*
 * Checks that Preferences keeps its values on disk across hosts, and what it does when the file is
 * damaged or cannot be written. The tests share one pattern: start a host on a temporary folder,
 * change values through the static Preferences, end the host, then start another on the same
 * folder and read back. Ending a host is itself a way of saving, so where a using block closes is
 * part of what is tested.
 */
using Gildmere.Engine.Core;
using Gildmere.Engine.Data;

namespace Gildmere.Engine.Tests;

public sealed class PreferencesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_survive_a_new_host_on_the_same_folder(bool explicitSave)
    {
        using var folder = new TempFolder();
        // The block ends this host before the next one starts. Without the explicit save, its
        // disposal is what has to write the values.
        using (folder.StartHost())
        {
            Preferences.SetString("name", "Ann \"the\" 名前\n");
            Preferences.SetString("gone", "x");
            Preferences.SetString("empty", "");
            Preferences.DeleteKey("gone");
            if (explicitSave)
            {
                Preferences.Save();
            }
        }

        using (folder.StartHost())
        {
            Assert.Equal("Ann \"the\" 名前\n", Preferences.GetString("name"));
            Assert.True(Preferences.HasKey("empty"));
            Assert.False(Preferences.HasKey("gone"));
            Assert.Equal("fallback", Preferences.GetString("gone", "fallback"));
            // No save follows, so the third host finds the keys gone only because disposal also
            // writes deletions.
            Preferences.DeleteAll();
        }

        using (folder.StartHost())
        {
            Assert.False(Preferences.HasKey("name"));
        }
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_save_is_ignored_and_replaced()
    {
        using var folder = new TempFolder();
        SaveValue(folder, "v1");
        // The text breaks off inside a string, as if writing had stopped halfway. The real file
        // beside it still holds v1, which is what the next host must read.
        File.WriteAllText(folder.File(PreferencesStore.FileName + ".tmp"), "{\"key\":\"half-writ");

        using (folder.StartHost())
        {
            Assert.Equal("v1", Preferences.GetString("key"));
            Preferences.SetString("key", "v2");
            Preferences.Save();
        }

        Assert.False(File.Exists(folder.File(PreferencesStore.FileName + ".tmp")));
        using (folder.StartHost())
        {
            Assert.Equal("v2", Preferences.GetString("key"));
        }
    }

    [Fact]
    public void A_save_that_fails_leaves_the_old_file_whole_and_loses_nothing()
    {
        using var folder = new TempFolder();
        SaveValue(folder, "v1");
        var before = File.ReadAllBytes(folder.File(PreferencesStore.FileName));
        // A directory where the temporary file goes makes the write fail before anything is renamed.
        var blocker = folder.File(PreferencesStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);

        using (folder.StartHost())
        {
            Preferences.SetString("key", "v2");
            var failure = Record.Exception(Preferences.Save);
            // Opening a directory as a file raises a different exception depending on the
            // platform, so either type passes.
            Assert.True(failure is IOException or UnauthorizedAccessException, $"unexpected {failure}");
            Assert.Equal(before, File.ReadAllBytes(folder.File(PreferencesStore.FileName)));
            // Once the disk is writable again, the change still reaches it when the host ends.
            Directory.Delete(blocker);
        }

        using var second = folder.StartHost();
        Assert.Equal("v2", Preferences.GetString("key"));
        // The blocker is back, so this time the save made at disposal fails. Dispose must not
        // throw, v3 is dropped, and the file keeps v2.
        Directory.CreateDirectory(blocker);
        Preferences.SetString("key", "v3");
        Assert.Null(Record.Exception(second.Dispose));

        using (folder.StartHost())
        {
            Assert.Equal("v2", Preferences.GetString("key"));
        }
    }

    /// <summary>
    /// The rows cover a truncated object, an array, a value that is not a string, and text that is
    /// not JSON. One number in place of a string is enough for the whole file to be set aside.
    /// </summary>
    [Theory]
    [InlineData("{\"key\": \"trunc")]
    [InlineData("[1, 2]")]
    [InlineData("{\"key\": 5}")]
    [InlineData("\u0001\u0002 not json")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PreferencesStore.FileName), content);

        using (folder.StartHost())
        {
            Assert.False(Preferences.HasKey("key"));
            Assert.Equal(content, File.ReadAllText(folder.File(PreferencesStore.FileName + ".unreadable")));
            Assert.Contains("Error: Preferences file", folder.ReadShared(LogService.LogFileName), StringComparison.Ordinal);
            // Set without a save, to show that the emptied store can still write its file when the
            // host ends.
            Preferences.SetString("key", "fresh");
        }

        using (folder.StartHost())
        {
            Assert.Equal("fresh", Preferences.GetString("key"));
        }
    }

    /// <summary>
    /// Ends its own host before returning, so the caller finds a finished file and can start a host
    /// of its own.
    /// </summary>
    private static void SaveValue(TempFolder folder, string value)
    {
        using var host = folder.StartHost();
        Preferences.SetString("key", value);
        Preferences.Save();
    }
}
