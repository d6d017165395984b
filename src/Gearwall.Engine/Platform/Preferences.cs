namespace Gearwall.Engine;

/// <summary>The preferences store: named integers kept in the data folder. (Contract fixed here; the platform work
/// makes it persistent: written atomically, a damaged file reads as empty with one log line.)</summary>
public sealed class Preferences
{
    private readonly GameHost _host;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    internal Preferences(GameHost host, string? folder)
    {
        _host = host;
        Folder = folder;
    }

    public string? Folder { get; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);
}
