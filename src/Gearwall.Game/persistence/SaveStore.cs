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

    /// <summary>Copies the file to its backup name; false when there is no file to keep.</summary>
    public bool Backup(string fileName)
    {
        var bytes = Read(fileName);
        if (bytes is null) return false;
        Write(fileName + SaveSystem.Extension + SaveSystem.BackupExtension, bytes, asIs: true);
        return true;
    }

    /// <summary>Like <see cref="Write(string, ReadOnlySpan{byte})"/>; with <paramref name="asIs"/> the name is taken whole,
    /// without the save extension.</summary>
    protected abstract void Write(string name, ReadOnlySpan<byte> bytes, bool asIs);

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
        // Links are followed, and a link to a pipe or a device is refused like the pipe itself, without waiting on it.
        using var stream = RegularFile.OpenRead(PathOf(fileName), out bool missing, out var error);
        if (stream is null) return missing ? null : throw new SaveFormatException(error ?? "it cannot be opened");
        CheckSize(stream.Length);
        var bytes = new byte[stream.Length];
        try { stream.ReadExactly(bytes); }
        catch (EndOfStreamException) { throw new SaveFormatException("it got shorter while it was read"); }
        return bytes;
    }

    public override void Write(string fileName, ReadOnlySpan<byte> bytes) => AtomicFile.Write(PathOf(fileName), bytes);

    protected override void Write(string name, ReadOnlySpan<byte> bytes, bool asIs) =>
        AtomicFile.Write(asIs ? Path.Join(folder, name) : PathOf(name), bytes);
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

    // Memory keys carry no extension, so a whole name cannot clash with a save's.
    protected override void Write(string name, ReadOnlySpan<byte> bytes, bool asIs) => Write(name, bytes);
}
