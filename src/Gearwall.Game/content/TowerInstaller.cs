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
}
