using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gearwall.Engine;

/// <summary>Flushes to disk and says when that failed: the runtime's own flush lets a failed fsync pass, and a file
/// renamed into place over a flush that failed may hold nothing after a crash.</summary>
internal static partial class DiskSync
{
    /// <summary>Flushes the open file's data to disk; throws <see cref="IOException"/> when the disk refused it.</summary>
    public static void File(FileStream stream)
    {
        stream.Flush(flushToDisk: false);
        if (!OperatingSystem.IsLinux())
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        if (fsync(stream.SafeFileHandle) < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Files that cannot be synchronised at all (some special file systems) have nothing to lose.
            if (errno is EINVAL or EROFS or ENOTSUP) return;
            throw new IOException($"the data could not be flushed to disk ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
    }

    /// <summary>Flushes a folder's entries, so that a rename into it survives a crash. Best effort: when it fails, a
    /// crash can at worst bring back the file as it was before the rename, never a damaged one.</summary>
    public static void Folder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) return;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        _ = fsync(handle);
    }

    private const int O_RDONLY = 0, O_DIRECTORY = 0x10000, O_CLOEXEC = 0x80000;
    private const int EROFS = 30, EINVAL = 22, ENOTSUP = 95;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(SafeFileHandle fd);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
