using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Desktop.Scenes;

/// <summary>The demos of the tower panel's modules, the module shop and the encyclopedia. Each plays the level as a
/// player would, through clicks on the widgets' own rectangles, and leaves the pointer where it shows something.</summary>
internal static class PanelDemos
{
    public static readonly (string Name, string Shows)[] Names =
    [
        ("inventory", "a tower panel with a reward module mounted and the module inventory opened from the next slot"),
        ("encyclopedia", "the encyclopedia page of the gun turret, opened by a right click on its shop entry"),
        ("module-shop", "the module shop of the second level after two purchases, with the new modules in a tower's inventory"),
    ];

    public static string Shows(string name) => Array.Find(Names, n => n.Name == name).Shows;

    private static readonly string[] Guns = ["Gun Turret", "Piercer", "Boomerang Post", "Quantum Bouncer", "Rocket Battery"];

    /// <summary>Runs the named panel demo, or answers none when the name is not one of these.</summary>
    public static bool TryRun(DemoLevel level, string name, out Vector2? pointer)
    {
        pointer = name switch
        {
            "inventory" => Inventory(level),
            "encyclopedia" => Encyclopedia(level),
            "module-shop" => ModuleShop(level),
            _ => null,
        };
        return Array.Exists(Names, n => n.Name == name);
    }

    private static Vector2? Inventory(DemoLevel level)
    {
        var built = level.Line(Guns, count: 5, upgrade: 2);
        // Win two reward modules, as after the fifth and tenth waves.
        var reward = level.Game.moduleSelectionPanel!;
        foreach (var pick in new[] { "Hardened Rounds", "Scope" })
        {
            // Three on offer, so all three are shown.
            reward.ShowPanel([.. level.Towers.modulesOrder.Where(m => m.name == pick || m.name is "Long Barrel" or "Oiled Gears")]);
            level.Host.StepSeconds(0.4f);
            Click(level, reward.buttons.First(b => b.module?.name == pick));
            level.Host.StepSeconds(0.4f);
        }
        var panel = (PopupPanel)level.Game.popupPanel!;
        level.Select(OnOpenGround(level, built));
        Click(level, panel.moduleSlots[0]);
        level.Host.StepSeconds(0.3f);
        var first = panel.modulesPopup!.buttonList.First(b => b.SceneObject.ActiveInHierarchy && !b.disabled);
        Click(level, first);
        level.Host.StepSeconds(0.3f);
        Click(level, panel.moduleSlots[1]);
        level.Host.StepSeconds(0.4f);
        var hovered = panel.modulesPopup.buttonList.FirstOrDefault(b => b.SceneObject.ActiveInHierarchy);
        return hovered is null ? null : ScreenOf(hovered);
    }

    private static Vector2? Encyclopedia(DemoLevel level)
    {
        level.Line(Guns, count: 4, upgrade: 1);
        var gun = ShopButton(level, "Gun Turret");
        Click(level, gun, MouseButton.Right);
        level.Host.StepSeconds(0.6f);
        var icons = TowerInfo.instance!.modulesIcons;
        var icon = icons.Length > 2 && icons[2].SceneObject.ActiveSelf ? icons[2] : icons[0];
        return ScreenOf(icon);
    }

    /// <summary>The level that ships with a module shop, for when the demo is started on one without.</summary>
    private const string ShopLevel = "act1_level2";

    private static Vector2? ModuleShop(DemoLevel level)
    {
        var shop = new List<ShopModuleButton>();
        level.Host.ActiveScene.FindAll(shop);
        if (shop.Count == 0)
        {
            level.Host.LoadSceneNow(ShopLevel);
            level.Host.Step();
            level = new DemoLevel(level.Host, GameManager.instance!, GameManager.instance!.towerManager!);
            level.Host.ActiveScene.FindAll(shop);
        }
        if (shop.Count < 3) throw new InvalidOperationException("this level's module shop sells fewer than three modules");
        var built = level.Line(Guns, count: 3, upgrade: 1);
        Click(level, shop[0]);
        Click(level, shop[2]);
        var panel = (PopupPanel)level.Game.popupPanel!;
        level.Select(OnOpenGround(level, built));
        Click(level, panel.moduleSlots[0]);
        level.Host.StepSeconds(0.4f);
        return ScreenOf(shop[^1]);
    }

    /// <summary>The first tower a click can reach: not under a widget.</summary>
    private static Tower OnOpenGround(DemoLevel level, List<Tower> towers) =>
        towers.First(t => level.Host.Ui.HitTest(level.Host.MainCamera!.WorldToScreenPoint(t.Transform.Position)) is null);

    private static TowerButton ShopButton(DemoLevel level, string kind)
    {
        var row = level.Towers.shopUi!.Transform;
        for (int i = 0; i < row.ChildCount; i++)
        {
            if (row.GetChild(i).SceneObject.GetComponent<TowerButton>() is { towerTemplate.name: var name } b && name == kind) return b;
        }
        throw new InvalidOperationException($"the shop sells no {kind}");
    }

    private static Vector2 ScreenOf(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    private static void Click(DemoLevel level, Component widget, MouseButton button = MouseButton.Left)
    {
        level.Host.InputDriver.Click(ScreenOf(widget), button);
        level.Host.Step(2);
    }
}
