/*
 * Assembles a ModuleSelectionPanel from plain objects, so tests can use it without loading a
 * shipped level. The constructor wires everything and then hands the panel, its button and the
 * tower manager to the game, which must happen before a wave can offer a reward. The static
 * helpers make modules and tower kinds whose sprite names derive from their own name, and
 * Offered() reads back what the buttons show.
 */
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>The reward panel wired as a level has it: three choice buttons with icons and highlights, the show/hide
/// button (also the level's table button), the description labels, icon rows and the tower manager.</summary>
internal sealed class RewardPanel
{
    public readonly ModuleSelectionPanel Panel;
    public readonly TowerManager Towers;

    /// <summary>
    /// The icon counts are parameters because a row shows no more entries than it has icons;
    /// towerIcons sizes both the body row and the barrel row.
    /// </summary>
    public RewardPanel(GameHost host, GameManager game, int towerIcons = 3, int moduleIcons = 4)
    {
        var root = host.CreateObject("ModuleSelection");
        root.AddComponent<RectTransform>();
        Panel = root.AddComponent<ModuleSelectionPanel>();
        Panel.panel = root.AddComponent<UITweener>();
        Panel.panel.animationType = UIAnimationType.Scale;
        Panel.panel.from = System.Numerics.Vector3.Zero;
        Panel.panel.to = System.Numerics.Vector3.One;
        // Short, so a test gets past the scaling from 0 to 1 in a few frames.
        Panel.panel.duration = 0.1f;
        // Created outside the panel's root, so it stays usable when the root is switched off. It
        // starts inactive, and tests read its active state as the sign that a choice is open.
        Panel.showTableButton = host.CreateObject("ShowTable");
        Panel.showTableButton.SetActive(false);
        Panel.moduleName = host.CreateObject("Name", root.Transform).AddComponent<Label>();
        Panel.moduleDescription = host.CreateObject("Description", root.Transform).AddComponent<Label>();
        Towers = host.CreateObject("Towers").AddComponent<TowerManager>();
        Panel.towerManager = Towers;
        Panel.buttons = new ModuleSelect[3];
        for (int i = 0; i < 3; i++)
        {
            var b = host.CreateObject("Choice" + i, root.Transform).AddComponent<ModuleSelect>();
            b.parent = Panel;
            b.icon = host.CreateObject("Icon", b.Transform).AddComponent<Image>();
            b.hoverIcon = host.CreateObject("Hover", b.Transform).AddComponent<Image>();
            b.hoverIcon.Enabled = false;
            Panel.buttons[i] = b;
        }
        Panel.compatibleTowersIcons = Images(host, root, "TowerIcon", towerIcons);
        Panel.barrelsIcons = Images(host, root, "BarrelIcon", towerIcons);
        Panel.uncompatibleModulesIcons = Images(host, root, "ExclusiveIcon", moduleIcons);
        game.moduleSelectionPanel = Panel;
        game.viewTableButton = Panel.showTableButton;
        game.towerManager = Towers;
    }

    private static Image[] Images(GameHost host, SceneObject root, string name, int count)
    {
        var images = new Image[count];
        for (int i = 0; i < count; i++) images[i] = host.CreateObject(name + i, root.Transform).AddComponent<Image>();
        return images;
    }

    /// <summary>
    /// Module("A") gets the icon "A_icon" and the text "A does things", which is what assertions
    /// compare against.
    /// </summary>
    public static Module Module(string name, int tier = 1) => new() { name = name, tier = tier, icon = name + "_icon", description = name + " does things" };

    /// <summary>
    /// Kind("C", barrel: false) has the body "C_body" and a null barrel, for towers drawn without
    /// one.
    /// </summary>
    public static TowerTemplate Kind(string name, bool barrel = true) =>
        new() { name = name, levels = [new TowerLevel { sprite = name + "_body", barrel = barrel ? name + "_barrel" : null }] };

    /// <summary>
    /// Keeps the slot order and puts null where a button is switched off, so the result has one
    /// entry per button.
    /// </summary>
    public List<Module?> Offered()
    {
        var offered = new List<Module?>();
        foreach (var b in Panel.buttons) offered.Add(b.SceneObject.ActiveSelf ? b.module : null);
        return offered;
    }
}
