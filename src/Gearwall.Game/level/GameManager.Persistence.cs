using System.Globalization;
using System.Numerics;
using Gearwall.Game.Persistence;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// Level save and resume: the level is written to a file named after its scene after every closed wave and every
/// reward choice, and a resumed level is rebuilt from it — inventory, towers with their levels, modules and targeting,
/// lives, money and the wave to play next. A file the game did not write (a damaged one) restores what it soundly
/// can: a tower whose kind or position cannot be read is left out, a module its tower cannot carry is not mounted, each
/// with a warning, and the old file is kept beside the new one the first time a save overwrites it.
/// </summary>
public partial class GameManager
{
    /// <summary>The record read at level start for the difficulty, restored once the generators are chosen.</summary>
    private LevelData? _resumeRecord;
    private bool _resumeRecordRead;
    /// <summary>Set when a restore left something of its file out: the next save keeps that file as a backup first.</summary>
    private bool _restoredInPart;

    /// <summary>Whether level start took a record from the save file.</summary>
    public bool RestoredFromSave { get; private set; }

    /// <summary>The save file's name: the level's scene name.</summary>
    private string SaveFileName => Host.ActiveScene.Name;

    /// <summary>The placement controller: the editor reference, else the one beside this controller.</summary>
    private TowerManager? TowerManagerOrNone => towerManager ?? GetComponent<TowerManager>();

    partial void WriteLevelSave()
    {
        if (_restoredInPart)
        {
            // Once only: after this save the file holds what the level really has.
            _restoredInPart = false;
            SaveSystem.KeepBackup(SaveFileName);
        }
        SaveSystem.SaveData(new LevelData(this, TowerManagerOrNone), SaveFileName);
    }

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
        RestoredFromSave = true;
        var towers = TowerManagerOrNone;
        if (towers is null)
        {
            if (record.cells.Length > 0 || record.freeModules.Length > 0)
                LeaveOut("Level has no tower manager; its saved towers and modules are not restored");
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

    /// <summary>Logs what a restore could not bring back and remembers that the file was not restored in full.</summary>
    private void LeaveOut(string message)
    {
        _restoredInPart = true;
        Host.Log.Warning(message);
    }

    private void RestoreInventory(LevelData record, TowerManager towers)
    {
        foreach (var name in record.freeModules)
        {
            if (FindModule(towers, name) is { } module) towers.availableModules.Add(module);
            else LeaveOut($"Saved inventory module '{name}' is not in this level's modules; left out");
        }
    }

    private void RestoreTower(TowerState? state, int entry, TowerManager towers)
    {
        string what = "Saved tower " + (entry + 1).ToString(CultureInfo.InvariantCulture);
        if (state is null)
        {
            LeaveOut($"{what} is empty; left out");
            return;
        }
        try
        {
            RestoreTower(state, what, towers);
        }
        catch (Exception e)
        {
            // A restore never stops part-way: the towers after this one, the money and the wave still come back.
            _restoredInPart = true;
            Host.Log.Error($"{what} could not be restored ({e.GetType().Name}: {e.Message}); the rest of the save is restored");
        }
    }

    private void RestoreTower(TowerState state, string what, TowerManager towers)
    {
        var catalogue = towers.towers;
        if (state.towerIndex < 0 || state.towerIndex >= catalogue.Length)
        {
            LeaveOut($"{what}: kind index {state.towerIndex} is not in this level's {catalogue.Length} tower kinds; left out");
            return;
        }
        if (!TryReadPosition(state.position, out var position))
        {
            LeaveOut($"{what}: its position is not three finite numbers; left out");
            return;
        }
        var (cx, cy) = towers.nodesTilemap.WorldToCell(position);
        if (CheckCellState(new Vector2(cx, cy)) is not null)
        {
            LeaveOut($"{what}: cell ({cx}, {cy}) already holds a restored tower; left out");
            return;
        }
        var kind = catalogue[state.towerIndex];
        int level = state.level;
        int lastLevel = kind.levels.Length - 1;
        if (level < 0 || level > lastLevel)
        {
            int kept = Math.Clamp(level, 0, lastLevel);
            LeaveOut($"{what}: level index {level} is not a level of '{kind.name}'; restored at level index {kept}");
            level = kept;
        }

        var tower = towers.BuildTowerByState(state.towerIndex, position, level);
        foreach (var name in state.modules)
        {
            if (FindModule(towers, name) is not { } module)
                LeaveOut($"{what}: module '{name}' is not in this level's modules; left out");
            else if (WhyItDoesNotFit(tower, module) is { } reason)
                LeaveOut($"{what} ('{kind.name}'): module '{name}' {reason}; left out");
            else
                tower.MountUpgrade(module, -2);
        }
        tower.LoadSavedTargeting(state.targetingOption);
        string option = tower.howToSelectTarget.ToString();
        if (option != state.targetingOption)
            LeaveOut($"{what}: targeting '{state.targetingOption}' is not an option of '{kind.name}'; it targets {option}");
    }

    /// <summary>The inventory's fit rules, applied again on restore: a save whose kind index points at another kind
    /// (an edited file, or a reordered tower list) must not mount a module that kind cannot carry.</summary>
    private static string? WhyItDoesNotFit(Tower tower, Module module)
    {
        var kind = tower.towerTemplate!;
        if (!module.Fits(kind)) return "does not fit this kind of tower";
        foreach (var mounted in tower.modules)
        {
            if (mounted.exclusiveModules.Contains(module)) return $"is shut out by '{mounted.name}'";
        }
        int slots = tower._currTowerLevel?.moduleSlots ?? 0;
        if (tower.modules.Count >= slots) return $"finds all {slots} module slots taken";
        return null;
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
