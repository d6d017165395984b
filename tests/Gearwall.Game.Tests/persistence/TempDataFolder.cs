using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

/// <summary>A fresh data folder and a host that keeps its saves there; both go away after the test.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gearwall-saves-" + Guid.NewGuid().ToString("N"));
    public GameHost Host { get; }

    public TempDataFolder()
    {
        Directory.CreateDirectory(Path);
        Host = new GameHost(new GameHostOptions { DataFolder = Path });
    }

    public string File(string name) => System.IO.Path.Join(Path, name + ".def");

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Loads <paramref name="name"/> after a clean log, and the warnings it logged.</summary>
    public (object? Record, LogEntry[] Warnings) Load(string name)
    {
        Host.MakeCurrent();
        Host.Log.Clear();
        var record = SaveSystem.LoadData(name);
        return (record, Host.Log.Entries.Where(e => e.Level != LogLevel.Info).ToArray());
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
