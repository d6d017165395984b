/*
 * Mounts, swaps, demounts and sells modules through the tower panel and checks the tower, the
 * inventory and the popup after each step. Selected prepares a tower and its inventory, OpenSlot
 * clicks a slot and waits for the popup, and Shown lists the entries a player could click. A
 * module is either in the inventory or on a tower, so most checks look at both sides of a move.
 * Clicking a slot toggles the popup, so the number of OpenSlot calls on the same slot decides
 * whether it ends open or closed.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

/// <summary>The tower panel's slots and the inventory popup, clicked as a player clicks them.</summary>
public class ModuleInventoryTests
{
    /// <summary>A gun turret built through the shop, raised to <paramref name="level"/> and selected, with the named
    /// modules of the catalogue in the inventory.</summary>
    private static (ShopLevel level, Tower tower) Selected(int level, params string[] inventory)
    {
        // Ownership passes to the caller, which has to dispose the level; the tests do so with a
        // using declaration.
        var shop = new ShopLevel(money: 5000);
        var cell = shop.FreeCells()[0];
        var tower = shop.Build("Gun Turret", cell);
        for (int i = 0; i < level; i++) tower.Upgrade();
        foreach (var name in inventory) shop.Towers.availableModules.Add(Module(shop, name));
        // The tower is selected last, so the panel opens with the upgrades and the inventory
        // already in place.
        shop.ClickCell(cell);
        shop.Host.StepSeconds(0.3f);
        return (shop, tower);
    }

    /// <summary>
    /// Throws if the catalogue has no module of that name. The same name yields the same instance
    /// each time, so listing it twice puts one object into the inventory twice.
    /// </summary>
    private static Module Module(ShopLevel level, string name) => level.Towers.modulesOrder.First(m => m.name == name);

    private static PopupPanel Panel(ShopLevel level) => level.Panel;

    private static ModulePopup Popup(ShopLevel level) => level.Panel.modulesPopup!;

    /// <summary>The popup's visible buttons, in order.</summary>
    private static List<ModuleButton> Shown(ShopLevel level) =>
        Popup(level).buttonList.Where(b => b.SceneObject.ActiveSelf).ToList();

    /// <summary>
    /// The 0.3 s let the popup finish opening or closing. Called again on the same slot this closes
    /// the popup; on another slot it stays open and serves that one.
    /// </summary>
    private static void OpenSlot(ShopLevel level, int slot)
    {
        level.Click(Panel(level).moduleSlots[slot]);
        level.Host.StepSeconds(0.3f);
    }

    [Fact]
    public void Slots_follow_the_towers_level_and_show_what_is_mounted_with_its_demount_control()
    {
        var (level, tower) = Selected(1, "Sharpened Rounds");
        using var _ = level;
        var panel = Panel(level);
        Assert.Equal(3, panel.moduleSlots.Count);
        // All three slots exist from the start, and the tower's level decides how many are active:
        // two after one upgrade.
        Assert.Equal([true, true, false], panel.moduleSlots.Select(s => s.SceneObject.ActiveSelf));

        OpenSlot(level, 0);
        level.Click(Shown(level).Single());

        var slot = panel.moduleSlots[0];
        Assert.Equal(["Sharpened Rounds"], tower.modules.Select(m => m.name));
        Assert.Same(tower.modules[0], slot.module);
        Assert.True(slot.icon!.Enabled);
        Assert.Equal(tower.modules[0].icon, slot.icon.Sprite);
        Assert.True(slot.demountIcon!.Enabled);
        Assert.Null(panel.moduleSlots[1].module);
        Assert.False(panel.moduleSlots[1].demountIcon!.Enabled);
        // Mounting moves the module out of the inventory and closes the popup without another
        // click.
        Assert.Empty(level.Towers.availableModules);
        Assert.False(Popup(level).SceneObject.ActiveSelf);
        // The stats now count the module.
        Assert.Equal(tower.DisplayUpgradeStats(), panel.upgradesDiffText!.Text);
    }

    [Fact]
    public void A_slot_swaps_its_module_for_another_and_its_control_demounts_it_back_into_the_inventory()
    {
        var (level, tower) = Selected(0, "Sharpened Rounds", "Long Barrel");
        using var _ = level;
        var panel = Panel(level);
        OpenSlot(level, 0);
        level.Click(Shown(level).First(b => b.module!.name == "Sharpened Rounds"));

        // The slot is occupied now, so choosing another module replaces the first one, which goes
        // back to the inventory.
        OpenSlot(level, 0);
        level.Click(Shown(level).First(b => b.module!.name == "Long Barrel"));
        Assert.Equal(["Long Barrel"], tower.modules.Select(m => m.name));
        Assert.Equal(["Sharpened Rounds"], level.Towers.availableModules.Select(m => m.name));
        // Long Barrel adds a tenth to the base range: 2.5 * 1.1 = 2.75. Nothing of Sharpened
        // Rounds or of a double mount may remain in it.
        Assert.Equal(2.5f * 1.1f, tower.range, 4);

        level.Click(panel.moduleSlots[0].demountIcon!);
        Assert.Empty(tower.modules);
        Assert.Equal(["Sharpened Rounds", "Long Barrel"], level.Towers.availableModules.Select(m => m.name));
        // Compared without tolerance: demounting has to give back the exact base value, with no
        // rounding left over.
        Assert.Equal(2.5f, tower.range);
        Assert.Null(panel.moduleSlots[0].module);
    }

    [Fact]
    public void The_same_slot_twice_closes_the_inventory_and_another_slot_keeps_it_open_for_itself()
    {
        var (level, _) = Selected(1, "Sharpened Rounds");
        using var _ = level;
        var panel = Panel(level);
        OpenSlot(level, 0);
        Assert.True(Popup(level).SceneObject.ActiveSelf);
        // A scale of one shows that the popup's opening animation has ended within OpenSlot's
        // wait.
        Assert.Equal(Vector3.One, Popup(level).Transform.LocalScale);

        OpenSlot(level, 0);
        Assert.False(Popup(level).SceneObject.ActiveSelf);

        OpenSlot(level, 0);
        OpenSlot(level, 1);
        Assert.True(Popup(level).SceneObject.ActiveSelf);
        // The panel remembers which slot the open popup serves, and that must follow the second
        // click.
        Assert.Same(panel.moduleSlots[1], panel.lastModuleButton);
    }

    [Fact]
    public void Selling_takes_the_modules_off_last_first_into_the_inventory_pays_and_closes_the_panel_at_once()
    {
        var (level, tower) = Selected(2, "Scope");
        using var _ = level;
        // Modules from outside the catalogue keep the order they came in, so the order of demounting shows.
        var a = new Module { name = "A" };
        var b = new Module { name = "B" };
        // Mounted directly and not through the inventory, which is why the panel is filled again
        // before the sale.
        tower.MountUpgrade(a);
        tower.MountUpgrade(b);
        level.Panel.PopulateInfo(tower);
        int money = level.Game.money;
        // Read before the click, while the tower still stands with its modules mounted.
        int value = tower.ReturnSellCost();

        level.Click(Panel(level).sellButton!);

        Assert.False(tower.Exists());
        Assert.Equal(money + value, level.Game.money);
        // A was mounted before B, so taking the last off first puts B ahead of A. Scope leads
        // because catalogue modules sort before unknown ones.
        Assert.Equal(["Scope", "B", "A"], level.Towers.availableModules.Select(m => m.name));
        Assert.False(Panel(level).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_inventory_is_sorted_in_place_in_catalogue_order_and_shows_a_button_per_entry()
    {
        var (level, _) = Selected(0, "Oiled Gears", "Sharpened Rounds", "Long Barrel", "Sharpened Rounds");
        using var _ = level;
        OpenSlot(level, 0);

        Assert.Equal(["Sharpened Rounds", "Sharpened Rounds", "Long Barrel", "Oiled Gears"], level.Towers.availableModules.Select(m => m.name));
        // Opening the popup sorts the inventory list itself, so buttons and list agree entry by
        // entry, and the doubled module gets two buttons side by side.
        Assert.Equal(level.Towers.availableModules, Shown(level).Select(b => b.module!));
    }

    [Fact]
    public void Modules_outside_the_catalogue_sort_after_it_in_the_order_they_came()
    {
        var (level, _) = Selected(0);
        using var _ = level;
        var bought = new Module { name = "Bought" };
        var restored = new Module { name = "Restored" };
        // The two unknown modules are mixed in between catalogue ones and placed out of order, so
        // the sort has to move them back without swapping Bought and Restored.
        var list = new List<Module> { bought, Module(level, "Oiled Gears"), restored, Module(level, "Sharpened Rounds") };

        Popup(level).InsertionSort(list);

        Assert.Equal(["Sharpened Rounds", "Oiled Gears", "Bought", "Restored"], list.Select(m => m.name));
    }

    [Fact]
    public void A_module_for_another_kind_is_hidden_and_with_nothing_left_the_popup_says_so()
    {
        var (level, _) = Selected(0, "Focusing Lens", "Sharpened Rounds");
        using var _ = level;
        OpenSlot(level, 0);
        // Focusing Lens stays in the inventory but gets no visible button, because it does not fit
        // a gun turret.
        Assert.Equal(["Sharpened Rounds"], Shown(level).Select(b => b.module!.name));
        Assert.False(Popup(level).noModulesText!.ActiveSelf);

        level.Click(Shown(level).Single());
        OpenSlot(level, 1);
        Assert.Empty(Shown(level));
        Assert.True(Popup(level).noModulesText!.ActiveSelf);
    }

    [Fact]
    public void A_module_shut_out_by_another_slots_module_shows_a_cross_refuses_clicks_and_is_offered_again_for_that_slot()
    {
        // Needle Rounds and Quantum Rounds exclude each other.
        var (level, tower) = Selected(1, "Needle Rounds", "Quantum Rounds");
        using var _ = level;
        OpenSlot(level, 0);
        level.Click(Shown(level).First(b => b.module!.name == "Needle Rounds"));

        OpenSlot(level, 1);
        var quantum = Shown(level).Single(b => b.module!.name == "Quantum Rounds");
        Assert.True(quantum.disabled);
        Assert.True(quantum.xIcon!.Enabled);
        Assert.Equal(0.5f, quantum.icon!.Color.A);
        // The button is still visible and can be hit, so the refusal has to come from its disabled
        // state.
        level.Click(quantum);
        Assert.Equal(["Needle Rounds"], tower.modules.Select(m => m.name));

        // Editing the slot that holds the excluding module offers it normally: a swap.
        OpenSlot(level, 0);
        // Looked up again because the popup was set up anew for slot 0, and the module's button
        // need not be the same one as before.
        quantum = Shown(level).Single(b => b.module!.name == "Quantum Rounds");
        Assert.False(quantum.disabled);
        Assert.False(quantum.xIcon!.Enabled);
        // The dimming from the other slot must be undone, since the popup keeps and reuses its
        // buttons.
        Assert.Equal(Color.White, quantum.icon!.Color);
        level.Click(quantum);
        Assert.Equal(["Quantum Rounds"], tower.modules.Select(m => m.name));
    }

    [Fact]
    public void Buttons_are_made_as_the_inventory_grows_and_surplus_ones_stay_hidden()
    {
        var (level, _) = Selected(0, "Sharpened Rounds", "Long Barrel", "Oiled Gears");
        using var _ = level;
        var popup = Popup(level);
        OpenSlot(level, 0);
        Assert.Equal(3, popup.buttonList.Count);

        level.Towers.availableModules.Add(Module(level, "Scope"));
        level.Towers.availableModules.Add(Module(level, "Hardened Rounds"));
        // The list was changed without going through the popup, so Setup is called to bring the
        // buttons up to date.
        popup.Setup(null);
        Assert.Equal(5, popup.buttonList.Count);
        Assert.Equal(5, popup.availableModulesPanel!.Transform.ChildCount);

        // Removes the last three of five entries. The buttons are kept for later use: five remain
        // in the list, of which the first two are visible.
        level.Towers.availableModules.RemoveRange(2, 3);
        popup.Setup(null);
        Assert.Equal(5, popup.buttonList.Count);
        Assert.Equal([true, true, false, false, false], popup.buttonList.Select(b => b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Hovering_an_entry_names_the_module_with_its_tier_and_describes_it()
    {
        var (level, _) = Selected(0, "Hardened Rounds");
        using var _ = level;
        OpenSlot(level, 0);
        level.Host.InputDriver.PointerPosition = level.ScreenOf(Shown(level).Single());
        level.Host.Step();

        var hardened = Module(level, "Hardened Rounds");
        Assert.Equal("Hardened Rounds Tier " + hardened.tier, Popup(level).detailsTitle!.Text);
        Assert.Equal(hardened.description, Popup(level).detailsDescription!.Text);
    }

    [Fact]
    public void The_inventory_and_the_panel_stay_inside_the_window_clear_of_the_lives_money_and_wave()
    {
        var (level, _) = Selected(2, "Sharpened Rounds");
        using var _ = level;
        // Covers wide, 4:3 and extra-wide shapes as well as a small window, since the layout has
        // to adapt to both proportion and size.
        foreach (var (width, height) in new[] { (1920, 1080), (1280, 720), (1024, 768), (2560, 1080), (800, 600) })
        {
            level.Host.Screen.Resize(width, height);
            OpenSlot(level, 0);
            var bar = level.Host.ActiveScene.Find("TopBar")!.GetComponent<RectTransform>()!.ScreenRect;
            // The panel and the popup are measured while both are open, each against the window's
            // edges and then against the top bar.
            foreach (var rect in new[] { level.Panel.rect!.ScreenRect, Popup(level).GetComponent<RectTransform>()!.ScreenRect })
            {
                Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"{rect} is off the {width}x{height} window");
                var both = rect.Intersect(bar);
                // An overlap needs a positive width and a positive height, so rectangles that
                // merely touch along an edge pass.
                Assert.True(both.Width <= 0 || both.Height <= 0, $"{rect} covers the top bar at {width}x{height}");
            }
            // Closes the popup again; otherwise the OpenSlot of the next size would close it
            // instead of opening it.
            OpenSlot(level, 0);
        }
    }

    [Fact]
    public void Every_modules_details_fit_the_inventorys_box()
    {
        var (level, _) = Selected(0);
        using var _ = level;
        var popup = Popup(level);
        foreach (var module in level.Towers.modulesOrder)
        {
            // Describe fills the details without a hover, so modules that do not fit the selected
            // turret, and have no visible button, are measured as well.
            popup.Describe(module);
            foreach (var label in new[] { popup.detailsTitle!, popup.detailsDescription! })
            {
                var box = label.GetComponent<RectTransform>()!.Size;
                Assert.True(label.PreferredHeight <= box.Y, $"{module.name}: '{label.PlainText}' needs {label.PreferredHeight} of {box.Y}");
            }
        }
    }
}
