using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Persistence;

// The save records captured from the running level. Kept apart from the record layouts, which the stream format owns.

public sealed partial class LevelData
{
    /// <summary>Captures the level as it stands after a closed wave: every registered tower, the module inventory,
    /// lives, money, the wave to play next and the difficulty. A level without a tower manager saves no towers and no
    /// inventory.</summary>
    public LevelData(GameManager gameManager, TowerManager? towerManager)
    {
        var registry = gameManager.towerCells;
        var states = new List<TowerState>(registry.Count);
        foreach (var cell in registry)
        {
            // A tower destroyed this frame is still registered until its cell is released; it is not saved.
            if (cell.tower.Exists()) states.Add(new TowerState(cell.tower, towerManager));
        }
        cells = states.ToArray();

        var inventory = towerManager?.availableModules;
        freeModules = new string[inventory?.Count ?? 0];
        for (int i = 0; i < freeModules.Length; i++) freeModules[i] = inventory![i].name;

        money = gameManager.money;
        difficulty = gameManager.difficulty;
        health = gameManager.health;
        var generators = gameManager.waveGenerators;
        wave = generators.Count > 0 ? generators[0].currWave : 0;
    }
}

public sealed partial class TowerState
{
    /// <summary>Captures one tower: its kind as an index into the manager's catalogue (0 when the kind is not there),
    /// its level, its modules in mounting order, its world position and its targeting option by name.</summary>
    public TowerState(Tower tower, TowerManager? towerManager)
    {
        var catalogue = towerManager?.towers ?? [];
        towerIndex = 0;
        for (int i = 0; i < catalogue.Length; i++)
        {
            if (ReferenceEquals(catalogue[i], tower.towerTemplate))
            {
                towerIndex = i;
                break;
            }
        }
        level = tower._currLevelIndex;
        modules = new string[tower.modules.Count];
        for (int i = 0; i < modules.Length; i++) modules[i] = tower.modules[i].name;
        var p = tower.Transform.Position;
        position = [p.X, p.Y, p.Z];
        targetingOption = tower.howToSelectTarget.ToString();
    }
}
