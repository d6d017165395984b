using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// Gives a level scene tower placement when nothing else has: the projectile tower catalogue as the shop, its modules
/// as the level's module catalogue (the inventory starts empty) and the level's grid and building layers. Headless
/// runs need it to build, save and restore towers.
/// </summary>
public sealed class TowerPlacementInstaller : ILevelInstaller
{
    private readonly ProjectileTowerCatalogue _catalogue;

    public TowerPlacementInstaller(ProjectileTowerCatalogue catalogue) => _catalogue = catalogue;

    public void Install(LevelBuildContext context)
    {
        if (context.Manager.GetComponent<TowerManager>() is not null) return;
        _catalogue.RegisterSprites(context.Host.Sprites);
        var manager = context.Manager.AddComponent<TowerManager>();
        manager.towers = _catalogue.towers;
        manager.modulesOrder = new List<Module>(_catalogue.modules);
        manager.addModules = false;
        manager.towerPrefab = TowerPrefabBuilder.BuildTower();
        manager.nodesTilemap = context.Grid;
        manager.buildingLayers = context.BuildingLayers;
        if (context.Manager.GetComponent<GameManager>() is { } game) game.towerManager = manager;
    }
}
