namespace Gearwall.Engine;

/// <summary>
/// The game's own files (saves) in the data folder, by plain file name. Writes are atomic; reads are bounded. Failures
/// never reach the game: a write that fails logs an error and returns false, a damaged or oversized file reads as none
/// with a warning. A host without a data folder keeps the files in memory.
/// </summary>
public sealed class DataFiles
{
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    private readonly Log _log;
    private readonly Dictionary<string, byte[]>? _memory;

    internal DataFiles(Log log, string? folder)
    {
        _log = log;
        Folder = folder;
        if (folder is null) _memory = new Dictionary<string, byte[]>(StringComparer.Ordinal);
    }

    /// <summary>None when the files live in memory.</summary>
    public string? Folder { get; }

    /// <summary>Where a named file lives; none in memory. The name must be a plain file name (no folders, no "..", not
    /// starting with a dot, which is kept for temporary files).</summary>
    public string? PathOf(string name)
    {
        CheckName(name);
        return Folder is null ? null : Path.Combine(Folder, name);
    }

    public bool Exists(string name)
    {
        var path = PathOf(name);
        return path is null ? _memory!.ContainsKey(name) : File.Exists(path);
    }

    public bool Write(string name, ReadOnlySpan<byte> data) => Write(name, data, static (stream, bytes) => stream.Write(bytes));

    /// <summary>Streams the content; if <paramref name="write"/> throws an I/O error the old file stays untouched.</summary>
    public bool Write(string name, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        return Write(name, write, static (stream, w) => w(stream));
    }

    private bool Write<T>(string name, T content, Action<Stream, T> write) where T : allows ref struct
    {
        var path = PathOf(name);
        try
        {
            if (path is null)
            {
                using var buffer = new MemoryStream();
                write(buffer, content);
                _memory![name] = buffer.ToArray();
            }
            else
            {
                AtomicFile.Write(path, content, write);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save '{path ?? name}': {e.Message}");
            return false;
        }
    }

    /// <summary>The file's bytes; false when it is missing (quietly) or cannot be read or is larger than
    /// <paramref name="maxBytes"/> (with a warning naming it).</summary>
    public bool TryRead(string name, out byte[] data, int maxBytes = DefaultMaxBytes)
    {
        var path = PathOf(name);
        if (path is null)
        {
            if (_memory!.TryGetValue(name, out var stored) && stored.Length <= maxBytes)
            {
                data = stored.ToArray();
                return true;
            }
            if (stored is not null) _log.Warning($"Ignoring '{name}': it is larger than {maxBytes} bytes");
            data = Array.Empty<byte>();
            return false;
        }
        if (BoundedFile.TryRead(path, maxBytes, out data, out bool missing, out var error)) return true;
        if (!missing) _log.Warning($"Ignoring '{path}': {error}");
        return false;
    }

    public bool Delete(string name)
    {
        var path = PathOf(name);
        if (path is null) return _memory!.Remove(name);
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not delete '{path}': {e.Message}");
            return false;
        }
    }

    private static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || name.Length > 200 || name[0] == '.' || name.Contains('/') || name.Contains('\\')
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Trim() != name)
            throw new ArgumentException($"'{name}' is not a plain file name for the data folder", nameof(name));
    }
}
