using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

// The panel's module slots and what they do with the inventory.
public partial class PopupPanel
{
    /// <summary>The slot clicked last: where a module picked in the inventory goes. It carries over to the next tower.</summary>
    public ModuleSlot? lastModuleButton;
    /// <summary>The slots in slot order; at least as many as any tower level offers.</summary>
    public List<ModuleSlot> moduleSlots = [];
    public ModulePopup? modulesPopup;
    /// <summary>The stat entries over the stats text, one per stat in the order the text lists them.</summary>
    public List<StatisticsIncrement> statEntries = [];

    private List<Module>? Inventory => (_towerManager ??= Game?.GetComponent<TowerManager>())?.availableModules;

    /// <summary>One active slot per slot of the tower's level, each showing the module mounted there.</summary>
    public void RefreshModuleSlots()
    {
        int slots = selectedTower.Exists() ? selectedTower!._currTowerLevel?.moduleSlots ?? 0 : 0;
        for (int i = 0; i < moduleSlots.Count; i++)
        {
            moduleSlots[i].Reset();
            moduleSlots[i].SceneObject.SetActive(i < slots);
        }
        if (!selectedTower.Exists()) return;
        var mounted = selectedTower!.modules;
        // A tower restored with more modules than its level has slots still shows those it has room for.
        for (int j = 0; j < mounted.Count && j < moduleSlots.Count; j++) moduleSlots[j].Setup(mounted[j]);
    }

    public void UpdateAvailableModules() => modulesPopup?.Setup(lastModuleButton?.module);

    /// <summary>Puts the module picked in the inventory into the slot clicked last: swaps it with the slot's module,
    /// or mounts it into an empty slot. A module that is not in the inventory, does not fit or is shut out by another
    /// mounted module is refused, so nothing is mounted out of thin air.</summary>
    public void MountUpgrade(Module module)
    {
        var tower = selectedTower;
        var inventory = Inventory;
        var slot = lastModuleButton;
        if (!tower.Exists() || inventory is null || slot is null || !inventory.Contains(module)) return;
        var old = slot.module;
        if (!ModulePopup.Offers(tower!, module, old)) return;
        // Where the module stood in the inventory (kept in catalogue order) when it was picked, as a replay finds it.
        int picked = inventory.IndexOf(module);
        if (old is not null)
        {
            int at = tower!.modules.IndexOf(old);
            if (!tower.SwapModules(old, module)) return;
            GameManager.instance?.commandLog?.NoteAt(CommandLog.Swap, tower, CommandLog.Text(at), module.name, CommandLog.Text(picked));
            inventory.Add(old);
            UpdateAvailableModules();
        }
        else
        {
            if (tower!.modules.Count >= (tower._currTowerLevel?.moduleSlots ?? 0)) return;
            if (!tower.MountUpgrade(module, -2)) return;
        }
        if (old is null) GameManager.instance?.commandLog?.NoteAt(CommandLog.Mount, tower, module.name, CommandLog.Text(picked));
        inventory.Remove(module);
        UpdateAvailableModules();
        RefreshModuleSlots();
        PopulateInfo(tower);
    }

    /// <summary>Takes the module off the shown tower and back into the inventory. One that is not mounted there changes
    /// nothing, so the inventory never gains a module it did not have.</summary>
    public void DemountUpgrade(Module module)
    {
        var tower = selectedTower;
        var inventory = Inventory;
        if (!tower.Exists() || inventory is null || !tower!.modules.Contains(module)) return;
        GameManager.instance?.commandLog?.NoteAt(CommandLog.Demount, tower, CommandLog.Text(tower.modules.IndexOf(module)), module.name);
        tower.DemountUpgrade(module);
        inventory.Add(module);
        UpdateAvailableModules();
        RefreshModuleSlots();
        PopulateInfo(tower);
    }

    /// <summary>Mounts inventory entry <paramref name="upgradeIndex"/> on the shown tower when it has a free slot.</summary>
    public void SelectUpgrade(int upgradeIndex)
    {
        var tower = selectedTower;
        var inventory = Inventory;
        if (!tower.Exists() || inventory is null || upgradeIndex < 0 || upgradeIndex >= inventory.Count) return;
        if (tower!.modules.Count >= (tower._currTowerLevel?.moduleSlots ?? 0)) return;
        var module = inventory[upgradeIndex];
        if (!tower.MountUpgrade(module, -2)) return;
        if (GameManager.instance?.commandLog is { } log && _towerManager is { } towers)
        {
            // A replay finds the module by its place in catalogue order, as the inventory popup shows it.
            var shown = new List<Module>(inventory);
            ModuleOrder.InsertionSort(shown, towers.sortingOrder);
            log.NoteAt(CommandLog.Mount, tower, module.name, CommandLog.Text(shown.IndexOf(module)));
        }
        inventory.RemoveAt(upgradeIndex);
        UpdateAvailableModules();
        PopulateInfo(tower);
    }

    /// <summary>Each stat entry covers the lines of its stat in the stats text, and only the stats the kind shows.</summary>
    private void RefreshStatEntries()
    {
        if (statEntries.Count == 0 || upgradesDiffText is null || !selectedTower.Exists()) return;
        var shown = selectedTower!.towerTemplate!.displayStats;
        int line = 0;
        foreach (var entry in statEntries)
        {
            bool on = entry.stat switch
            {
                Stat.Damage => shown.showDamage,
                Stat.Range => shown.showRange,
                Stat.RateOfFire => shown.showRateOfFire,
                _ => shown.showShootsMultiplier,
            };
            entry.SceneObject.SetActive(on);
            if (on) entry.PlaceOnLines(upgradesDiffText, line++);
        }
    }
}
