using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gearwall.Engine;

/// <summary>
/// Opens a file for reading only when it is a regular file, after following links. Opening a named pipe the ordinary
/// way waits for a writer, so the game would hang at start on a pipe where its preferences or a save should be: here
/// the open never waits, and the opened file itself is checked, so swapping the file between a look and the open
/// changes nothing.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The open file, or none with <paramref name="missing"/> set for a file that is not there, or with a
    /// reason a log line can carry for anything that is not a regular file or cannot be opened.</summary>
    public static FileStream? OpenRead(string path, out bool missing, out string? error)
    {
        missing = false;
        error = null;
        if (Directory.Exists(path))
        {
            error = "it is a folder";
            return null;
        }
        SafeFileHandle handle;
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                missing = errno == ENOENT;
                error = missing ? null : Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }
            handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        else
        {
            // Elsewhere the link target is looked at first; only Linux has been seen to hang, on its pipes.
            var info = new FileInfo(path);
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
            if (target is null || !target.Exists)
            {
                missing = true;
                return null;
            }
            try { handle = File.OpenHandle(target.FullName, FileMode.Open, FileAccess.Read, FileShare.Read); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            error = e.Message;
            return null;
        }
        // Pipes, sockets and terminals cannot seek; a regular file always can.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            error = "it is not a regular file";
            return null;
        }
        return stream;
    }

    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
