using Gearwall.Engine;

namespace Gearwall.Game.Persistence;

/// <summary>Where one host's save files live: its data folder, or memory when it has none (tests, memory-only runs).</summary>
internal abstract class SaveStore
{
    /// <summary>The file's bytes, or none when it does not exist. Throws <see cref="SaveFormatException"/> for a file
    /// that cannot be a save by its size, and the I/O exceptions of reading it.</summary>
    public abstract byte[]? Read(string fileName);

    /// <summary>Replaces the file as a whole: afterwards it holds either its old bytes or all the new ones.</summary>
    public abstract void Write(string fileName, ReadOnlySpan<byte> bytes);

    public static SaveStore For(GameHost host) =>
        host.Platform.DataFolder is { } folder ? new FolderSaveStore(folder) : new MemorySaveStore();

    protected static void CheckSize(long length)
    {
        // An empty file is no save either; this also keeps pipes and devices (which report no length) unopened.
        if (length <= 0 || length > SaveSystem.MaxFileBytes) throw new SaveFormatException($"it is {length} bytes long");
    }
}

internal sealed class FolderSaveStore(string folder) : SaveStore
{
    public string PathOf(string fileName) => Path.Join(folder, fileName + SaveSystem.Extension);

    public override byte[]? Read(string fileName)
    {
        var info = new FileInfo(PathOf(fileName));
        if (!info.Exists) return null;
        CheckSize(info.Length);
        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read);
        // The size is checked again on the open file: it may have changed since it was looked at.
        CheckSize(stream.Length);
        var bytes = new byte[stream.Length];
        try { stream.ReadExactly(bytes); }
        catch (EndOfStreamException) { throw new SaveFormatException("it got shorter while it was read"); }
        return bytes;
    }

    public override void Write(string fileName, ReadOnlySpan<byte> bytes) => AtomicFile.Write(PathOf(fileName), bytes);
}

internal sealed class MemorySaveStore : SaveStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public override byte[]? Read(string fileName)
    {
        byte[]? bytes;
        lock (_lock) _files.TryGetValue(fileName, out bytes);
        if (bytes is null) return null;
        CheckSize(bytes.Length);
        return bytes;
    }

    public override void Write(string fileName, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        lock (_lock) _files[fileName] = copy;
    }
}
