using System.Runtime.CompilerServices;
using Gearwall.Engine;

namespace Gearwall.Game.Persistence;

/// <summary>
/// Save files: one record per file, "&lt;name&gt;.def" in the data folder of the host running on this thread (kept in
/// memory when the host has no folder). A save replaces the file as a whole, so a crash or a full disk mid-write
/// leaves the previous save intact. Loading never trusts the file: one that is damaged, truncated, too large or of a
/// foreign shape reads as none with one warning in the log, and the game carries on as if nothing was saved.
/// </summary>
public static class SaveSystem
{
    public const string Extension = ".def";

    /// <summary>Largest file read; a real save is a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const int MaxNameLength = 100;

    /// <summary>Per-host state; an entry goes away with its host, so hosts on different threads never share saves.</summary>
    private static readonly ConditionalWeakTable<GameHost, HostSaves> Hosts = new();

    private sealed class HostSaves(SaveStore store)
    {
        public SaveStore Store { get; } = store;
        /// <summary>Test hook: wraps the stream a record is encoded into (to fail a save half-way).</summary>
        public Func<Stream, Stream>? WrapOutput { get; set; }
    }

    /// <summary>Writes <paramref name="dataScript"/> (a <see cref="LevelData"/>, <see cref="TowerState"/>,
    /// <see cref="StatisticsData"/> or <see cref="SettingsData"/>) to the file <paramref name="fileName"/>, replacing it.
    /// A failed write is logged and keeps the previous file.</summary>
    public static void SaveData(object dataScript, string fileName)
    {
        var host = GameHost.Current;
        if (!IsSafeName(fileName))
        {
            host.Log.Error($"Save file name '{fileName}' is not allowed (letters, digits, '_', '-' and '.' only); nothing was saved.");
            return;
        }
        if (!SaveWriter.CanWrite(dataScript))
        {
            host.Log.Error($"Save file '{fileName}{Extension}': a {dataScript?.GetType().Name ?? "null"} is not a save record; nothing was saved.");
            return;
        }
        var saves = StateOf(host);
        try
        {
            using var buffer = new MemoryStream(1024);
            var output = saves.WrapOutput?.Invoke(buffer) ?? buffer;
            SaveWriter.Write(output, dataScript);
            output.Flush();
            saves.Store.Write(fileName, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"Save file '{fileName}{Extension}' could not be written ({e.Message}); the previous save is kept.");
        }
    }

    public const string BackupExtension = ".bak";

    /// <summary>Keeps the file <paramref name="fileName"/> as it stands now under "&lt;name&gt;.def.bak" (replacing an older
    /// backup), and says so; used before overwriting a save the game could not take in full. No file, nothing kept.</summary>
    public static void KeepBackup(string fileName)
    {
        var host = GameHost.Current;
        if (!IsSafeName(fileName)) return;
        string file = fileName + Extension;
        try
        {
            if (StateOf(host).Store.Backup(fileName))
                host.Log.Warning($"Save file '{file}' was not restored in full; it is kept as '{file}{BackupExtension}' before it is overwritten.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveFormatException)
        {
            host.Log.Error($"Save file '{file}' was not restored in full and could not be kept as '{file}{BackupExtension}' ({e.Message}).");
        }
    }

    /// <summary>The record in the file <paramref name="fileName"/>, whatever its type; none when there is no such file
    /// or it cannot be read. Callers check that the record is of the type they expect.</summary>
    public static object? LoadData(string fileName)
    {
        var host = GameHost.Current;
        if (!IsSafeName(fileName))
        {
            host.Log.Warning($"Save file name '{fileName}' is not allowed; it reads as no save.");
            return null;
        }
        try
        {
            var bytes = StateOf(host).Store.Read(fileName);
            return bytes is null ? null : SaveRecordDecoder.Decode(NrbfParser.Parse(bytes));
        }
        catch (SaveFormatException e)
        {
            host.Log.Warning($"Save file '{fileName}{Extension}' is damaged ({e.Message}); it reads as no save.");
        }
        catch (Exception e)
        {
            // Whatever else goes wrong reading a file, the game carries on without it.
            host.Log.Warning($"Save file '{fileName}{Extension}' could not be read ({e.GetType().Name}: {e.Message}); it reads as no save.");
        }
        return null;
    }

    /// <summary>Names come from scene names; anything that could leave the data folder or hide a file is refused.</summary>
    internal static bool IsSafeName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.Length > MaxNameLength || fileName[0] == '.') return false;
        foreach (char ch in fileName)
        {
            bool ok = ch is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.';
            if (!ok) return false;
        }
        return true;
    }

    private static HostSaves StateOf(GameHost host) => Hosts.GetValue(host, static h => new HostSaves(SaveStore.For(h)));

    /// <summary>Makes every later save of <paramref name="host"/> encode through <paramref name="wrap"/> (none: stop).</summary>
    internal static void SetOutputWrapperForTests(GameHost host, Func<Stream, Stream>? wrap) => StateOf(host).WrapOutput = wrap;
}
