using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Scenes;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>
/// A shipped level loaded on one headless host with every installer of the game, so that a save written by one start of the level
/// is read by the next (the host keeps its save files in memory across scene loads).
/// </summary>
internal sealed class ResumeLevel : IDisposable
{
    public const string Level = "act1_level1";

    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    public GameHost Host { get; } = new(new GameHostOptions { Seed = 5 });
    public GameManager Game { get; private set; } = null!;
    public TowerManager Towers { get; private set; } = null!;
    public StatisticsManager Stats => Game.statsManager!;

    public ResumeLevel()
    {
        GameScenes.RegisterAll(Host, Content.Value);
    }

    /// <summary>Starts (or restarts) the level with the given preferences and runs its first frame.</summary>
    public ResumeLevel Start(bool resume, int difficulty = 1)
    {
        Host.Platform.Prefs.SetInt("Difficulty", difficulty);
        Host.Platform.Prefs.SetInt("LoadData", resume ? 1 : 0);
        Host.LoadSceneNow(Level);
        Host.Step();
        Game = GameManager.instance!;
        Towers = Game.towerManager!;
        return this;
    }

    public Module Module(string name) => Towers.modulesOrder.Find(m => m.name == name)!;

    public static Vector3 CellCentre(int x, int y) => new(x + 0.5f, y + 0.5f, 0f);

    public void Save(object record, string file = Level) => SaveSystem.SaveData(record, file);

    public List<string> Warnings()
    {
        var list = new List<string>();
        foreach (var e in Host.Log.Entries) if (e.Level == LogLevel.Warning) list.Add(e.Message);
        return list;
    }

    public void Dispose() => Host.Dispose();
}
