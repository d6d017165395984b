namespace Gearwall.Engine;

/// <summary>Whether a folder can hold the game's saves: it is (or can become) a folder, outside the system's own
/// file systems, and a file can be written in it. The answer is a reason a player can act on, or none.</summary>
public static class DataFolderCheck
{
    private static readonly string[] SystemFolders = ["/proc", "/sys", "/dev"];

    /// <summary>Creates the folder when it is missing. None when it is usable; else why not.</summary>
    public static string? Problem(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return $"it is not a usable path ({e.Message})"; }
        foreach (var path in new[] { full, Resolved(full) })
        {
            foreach (var system in SystemFolders)
            {
                if (path == system || path.StartsWith(system + "/", StringComparison.Ordinal))
                    return $"it is inside {system}, which belongs to the system";
            }
        }
        if (File.Exists(full)) return "it is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"it cannot be created ({e.Message})"; }
        // Named like the temporary files of a save, so one left by a crash here is cleaned up like theirs.
        var probe = Path.Combine(full, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"nothing can be written in it ({e.Message})"; }
        return null;
    }

    /// <summary>The path with the links in its existing part followed, so a link into /proc counts as /proc.</summary>
    private static string Resolved(string full)
    {
        var existing = full;
        var rest = "";
        try
        {
            while (!Directory.Exists(existing) && !File.Exists(existing))
            {
                var parent = Path.GetDirectoryName(existing);
                if (parent is null) return full;
                rest = Path.Join(Path.GetFileName(existing), rest);
                existing = parent;
            }
            var target = Directory.Exists(existing)
                ? new DirectoryInfo(existing).ResolveLinkTarget(returnFinalTarget: true)?.FullName
                : new FileInfo(existing).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            return target is null ? full : Path.TrimEndingDirectorySeparator(Path.Join(target, rest));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return full; }
    }
}
