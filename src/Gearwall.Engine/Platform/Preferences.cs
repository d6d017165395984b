namespace Gearwall.Engine;

/// <summary>
/// The preferences store: named integers kept in "preferences.json" in the data folder. Every change is written to disk
/// at once (atomically), so a crash never loses a choice the player made; setting a key to the value it already has
/// writes nothing. A file that cannot be read, or holds anything but a flat object of whole numbers, reads as empty
/// with one warning naming it, and is moved aside to "preferences.json.damaged" so the next write cannot hide it. A
/// failed write keeps the value in memory and warns once until a write succeeds again; nothing here throws into the game.
/// Without a data folder the store lives in memory only.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const string DamagedSuffix = ".damaged";
    /// <summary>Far more than any real store; a larger file is refused unread.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly GameHost _host;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _writeFailing;

    internal Preferences(GameHost host, string? folder)
    {
        _host = host;
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    public string? Folder { get; }

    /// <summary>The store's file; none in memory.</summary>
    public string? FilePath { get; }

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every key and its value, in key order (reports and tools; the game reads keys one by one).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        var all = new List<KeyValuePair<string, int>>(_values);
        all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Save();
    }

    /// <summary>Writes the store now (changes already do this themselves); false if it could not be written.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        try
        {
            AtomicFile.Write(FilePath, PreferencesFile.Format(_values));
            _writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) _host.Log.Warning($"Preferences could not be saved to '{FilePath}': {e.Message}");
            _writeFailing = true;
            return false;
        }
    }

    private void Load()
    {
        if (FilePath is null) return;
        if (!BoundedFile.TryRead(FilePath, MaxFileBytes, out var bytes, out bool missing, out var error))
        {
            if (!missing) Reject(error!);
            return;
        }
        var damage = PreferencesFile.Parse(bytes, _values);
        if (damage is not null) Reject(damage);
    }

    private void Reject(string reason)
    {
        _values.Clear();
        string aside = FilePath + DamagedSuffix;
        string kept;
        try
        {
            File.Move(FilePath!, aside, overwrite: true);
            kept = $"; moved aside to '{Path.GetFileName(aside)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = "";
        }
        _host.Log.Warning($"Preferences file '{FilePath}' is unreadable ({reason}); starting with empty preferences{kept}");
    }
}
