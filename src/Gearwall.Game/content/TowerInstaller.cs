using Gearwall.Game.Level;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Content;

/// <summary>
/// Gives every level scene, in the window and headless alike, its towers: the placement controller with the whole shop
/// and module catalogue (the inventory starts empty; modules come as wave rewards), the level's grid and building
/// layers, the effect templates the module effects need, and the pictures of all of it.
/// </summary>
public sealed class TowerInstaller : ILevelInstaller
{
    public void Install(LevelBuildContext context)
    {
        var arsenal = context.Content.Arsenal;
        arsenal.RegisterSprites(context.Host.Sprites);
        var manager = context.Manager.AddComponent<TowerManager>();
        manager.towers = arsenal.towers;
        manager.shop = Shop(context);
        manager.modulesOrder = new List<Module>(arsenal.modules);
        manager.addModules = false;
        manager.towerPrefab = TowerPrefabBuilder.BuildTower();
        manager.nodesTilemap = context.Grid;
        manager.buildingLayers = context.BuildingLayers;
        if (context.Manager.GetComponent<GameManager>() is { } game)
        {
            game.towerManager = manager;
            ModuleEffectBuilder.AssignTo(game);
        }
    }

    /// <summary>The level's shop as kinds; content checking has made sure every id names one.</summary>
    private static TowerTemplate[]? Shop(LevelBuildContext context)
    {
        var ids = context.Level.Shop;
        if (ids.Count == 0) return null;
        var defs = context.Content.Set.Arsenal.Towers.Towers;
        var kinds = context.Content.Arsenal.towers;
        var shop = new TowerTemplate[ids.Count];
        for (int i = 0; i < ids.Count; i++) shop[i] = kinds[defs.FindIndex(d => d.Id == ids[i])];
        return shop;
    }
}
