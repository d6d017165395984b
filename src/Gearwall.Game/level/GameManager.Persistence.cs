using System.Globalization;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Persistence;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// Level save and resume: the level is written to a file named after its scene after every closed wave and every
/// reward choice, and a resumed level is rebuilt from it — inventory, towers with their levels, modules and targeting,
/// lives, money and the wave to play next. A file the game did not write (a damaged one) restores what it soundly
/// can: a tower whose kind or position cannot be read is left out, with a warning.
/// </summary>
public partial class GameManager
{
    /// <summary>The record read at level start for the difficulty, restored once the generators are chosen.</summary>
    private LevelData? _resumeRecord;
    private bool _resumeRecordRead;

    /// <summary>The save file's name: the level's scene name.</summary>
    private string SaveFileName => Host.ActiveScene.Name;

    /// <summary>The placement controller: the editor reference, else the one beside this controller.</summary>
    private TowerManager? TowerManagerOrNone => towerManager ?? GetComponent<TowerManager>();

    partial void WriteLevelSave() => SaveSystem.SaveData(new LevelData(this, TowerManagerOrNone), SaveFileName);

    partial void SaveStatistics() => statsManager?.SaveStatistics();

    /// <summary>The level's saved record; none when there is no file, it cannot be read or it holds another record.</summary>
    public LevelData? ReturnLoadedData() => SaveSystem.LoadData(SaveFileName) as LevelData;

    /// <summary>Restores the level from its save file; with none, nothing changes.</summary>
    public void LoadData() => Restore(ReturnLoadedData());

    partial void ReadSavedDifficulty(ref int savedDifficulty)
    {
        _resumeRecord = ReturnLoadedData();
        _resumeRecordRead = true;
        if (_resumeRecord is { } record) savedDifficulty = record.difficulty;
    }

    partial void RestoreLevel()
    {
        // The file was read once already, for the difficulty; reading it again could only log its damage twice.
        var record = _resumeRecordRead ? _resumeRecord : ReturnLoadedData();
        _resumeRecord = null;
        _resumeRecordRead = false;
        Restore(record);
        // The statistics come afterwards so that their saved counts replace the towers the restore counted as placed.
        statsManager?.LoadStatistics();
    }

    private void Restore(LevelData? record)
    {
        if (record is null) return;
        var towers = TowerManagerOrNone;
        if (towers is null)
        {
            if (record.cells.Length > 0 || record.freeModules.Length > 0)
                Host.Log.Warning("Level has no tower manager; its saved towers and modules are not restored");
        }
        else
        {
            RestoreInventory(record, towers);
            for (int i = 0; i < record.cells.Length; i++) RestoreTower(record.cells[i], i, towers);
        }
        health = record.health;
        money = record.money;
        // Refreshes the lives bar and text, and loses the level at once when the saved lives are gone.
        TakeDamage(0f);
        SetWave(record.wave);
    }

    private void RestoreInventory(LevelData record, TowerManager towers)
    {
        foreach (var name in record.freeModules)
        {
            if (FindModule(towers, name) is { } module) towers.availableModules.Add(module);
            else Host.Log.Warning($"Saved inventory module '{name}' is not in this level's modules; left out");
        }
    }

    private void RestoreTower(TowerState? state, int entry, TowerManager towers)
    {
        string what = "Saved tower " + (entry + 1).ToString(CultureInfo.InvariantCulture);
        if (state is null)
        {
            Host.Log.Warning($"{what} is empty; left out");
            return;
        }
        var catalogue = towers.towers;
        if (state.towerIndex < 0 || state.towerIndex >= catalogue.Length)
        {
            Host.Log.Warning($"{what}: kind index {state.towerIndex} is not in this level's {catalogue.Length} tower kinds; left out");
            return;
        }
        if (!TryReadPosition(state.position, out var position))
        {
            Host.Log.Warning($"{what}: its position is not three finite numbers; left out");
            return;
        }
        var (cx, cy) = towers.nodesTilemap.WorldToCell(position);
        if (CheckCellState(new Vector2(cx, cy)) is not null)
        {
            Host.Log.Warning($"{what}: cell ({cx}, {cy}) already holds a restored tower; left out");
            return;
        }
        var kind = catalogue[state.towerIndex];
        int level = state.level;
        int lastLevel = kind.levels.Length - 1;
        if (level < 0 || level > lastLevel)
        {
            int kept = Math.Clamp(level, 0, lastLevel);
            Host.Log.Warning($"{what}: level index {level} is not a level of '{kind.name}'; restored at level index {kept}");
            level = kept;
        }

        var tower = towers.BuildTowerByState(state.towerIndex, position, level);
        foreach (var name in state.modules)
        {
            if (FindModule(towers, name) is { } module) tower.MountUpgrade(module, -2);
            else Host.Log.Warning($"{what}: module '{name}' is not in this level's modules; left out");
        }
        tower.LoadSavedTargeting(state.targetingOption);
        string option = tower.howToSelectTarget.ToString();
        if (option != state.targetingOption)
            Host.Log.Warning($"{what}: targeting '{state.targetingOption}' is not an option of '{kind.name}'; it targets {option}");
    }

    private static bool TryReadPosition(float[]? saved, out Vector3 position)
    {
        position = default;
        if (saved is not { Length: 3 }) return false;
        foreach (float v in saved)
        {
            if (!float.IsFinite(v)) return false;
        }
        position = new Vector3(saved[0], saved[1], saved[2]);
        return true;
    }

    /// <summary>The first module of the catalogue with that name; none when the level has no such module.</summary>
    private static Module? FindModule(TowerManager towers, string name)
    {
        foreach (var module in towers.modulesOrder)
        {
            if (module.name == name) return module;
        }
        return null;
    }
}
