using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>The level's tower panel with its module inventory, the module shop of a level that sells modules, and the
/// encyclopedia: built into the level's interface in the layers they belong to.</summary>
public static class PanelsUi
{
    /// <summary>The tower panel (with the inventory popup) and the module shop, under the reward panel and the menus.</summary>
    public static void Build(GameHost host, Transform root, GameManager game)
    {
        TowerPanelUi.Build(host, root, game);
        ModuleShopUi.Build(host, root, game, ShopModules(host, game));
    }

    /// <summary>The field is fitted below the module shop, as below the top bar, so no cell lies under it.</summary>
    public static void FitFieldAround(GameHost host, GameManager game)
    {
        var shop = host.ActiveScene.Find("ModuleShop");
        var camera = game._cameraController?.SceneObject ?? host.MainCamera?.SceneObject;
        if (shop is not null && camera?.GetComponent<FieldFit>() is { } fit) fit.edgeWidgets.Add(shop);
    }

    /// <summary>The encyclopedia page, over the pause menu it opens with.</summary>
    public static TowerInfo BuildEncyclopedia(GameHost host, Transform root, GameManager game) => TowerInfoUi.Build(host, root, game);

    /// <summary>The modules the level's content puts on sale, found by name in the level's catalogue.</summary>
    public static List<Module> ShopModules(GameHost host, GameManager game)
    {
        var sold = new List<Module>();
        var names = game.GetComponent<LevelInfo>()?.level.ShopModules;
        var catalogue = game.towerManager?.modulesOrder;
        if (names is null || catalogue is null) return sold;
        foreach (var name in names)
        {
            var module = catalogue.Find(m => m.name == name);
            if (module is not null) sold.Add(module);
            else host.Log.Warning($"The module shop offers '{name}', which is not in the level's catalogue; it is left out");
        }
        return sold;
    }
}
