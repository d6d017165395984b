namespace Gearwall.Engine;

/// <summary>Writes files so that a crash or a full disk mid-write never leaves a half-written file: the bytes go to a
/// temporary file in the same folder, are flushed to disk, and the temporary file is renamed over the old one, whose
/// folder is flushed in turn. A flush the disk refuses fails the write: the old file stays and the temporary one goes.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> data) => Write(path, data, static (stream, bytes) => stream.Write(bytes));

    /// <summary>Streams the new content through <paramref name="write"/>. If it throws, or anything after it fails, the
    /// old file stays as it was and the exception goes on to the caller.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Write(path, write, static (stream, w) => w(stream));
    }

    /// <summary>Writes <paramref name="content"/> (bytes in a span, or a callback) through <paramref name="write"/>;
    /// the other overloads come down to this one.</summary>
    public static void Write<T>(string path, T content, Action<Stream, T> write) where T : allows ref struct
    {
        ArgumentNullException.ThrowIfNull(write);
        var temp = CreateTemp(path, out var stream);
        try
        {
            using (stream)
            {
                write(stream, content);
                DiskSync.File(stream);
            }
            File.Move(temp, path, overwrite: true);
            DiskSync.Folder(Path.GetDirectoryName(temp)!);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Temporary files start with a dot and end in ".tmp", so they never look like a save.</summary>
    private static string CreateTemp(string path, out FileStream stream)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);
        return temp;
    }

    /// <summary>Removes the temporary files that writes in <paramref name="folder"/> left behind when their process died
    /// mid-write; those of a process still running are its writes in progress and stay. Returns how many went.</summary>
    public static int RemoveStaleTemporaryFiles(string folder)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, ".*.tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        try
        {
            foreach (var file in candidates)
            {
                if (WriterOf(Path.GetFileName(file)) is not { } pid || IsRunning(pid)) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>The process id in a temporary file's name (".NAME.PID.GUID.tmp"); none for a name not made here.</summary>
    internal static int? WriterOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var parts = fileName[..^4].Split('.');
        // "", the file's own name (which may hold dots), the process id, the 32-digit id.
        if (parts.Length < 4 || parts[^1].Length != 32 || !parts[^1].All(Uri.IsHexDigit)) return null;
        return int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) && pid > 0
            ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return false;
    }
}
