using System.Runtime.InteropServices;

namespace Gildmere.Engine.Content;

/// <summary>
/// Makes the names of files moved into folders durable with one fsync per folder, where the system has it
/// (Linux and other Unix systems). File data is not forced out: a bundle that a crash leaves short or changed
/// fails the cache's length check or its first-load hash check and downloads again.
/// </summary>
internal static partial class FolderSync
{
    public static void Sync(IEnumerable<string> folders)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var folder in folders)
        {
            var fd = Open(folder, 0);
            if (fd < 0)
            {
                throw new IOException($"Could not open the folder {folder} to sync it (error {Marshal.GetLastPInvokeError()}).");
            }
            try
            {
                if (FileSync(fd) != 0)
                {
                    throw new IOException($"Could not sync the folder {folder} to disk (error {Marshal.GetLastPInvokeError()}).");
                }
            }
            finally
            {
                _ = Close(fd);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
