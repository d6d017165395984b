/*
 * Opens the encyclopedia page of a tower kind from the shop, the tower panel or a touch hold, and
 * checks its contents, its paging and its effect on game time. Each test creates a ShopLevel,
 * reaches the page through TowerInfo's static instance, and drives it with clicks, key presses or
 * direct Setup calls. Opening the page pauses the game like the pause menu does, so time stops
 * only after some stepped frames, and closing it lets time run again. While a reward choice is
 * pending the page opens without pausing.
 */
using Gearwall.Engine;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class EncyclopediaTests
{
    /// <summary>
    /// Looked up on every use, because each test creates its own level. It is valid only once a
    /// ShopLevel exists.
    /// </summary>
    private static TowerInfo Info => TowerInfo.instance!;

    [Fact]
    public void A_right_click_on_a_shop_entry_opens_the_kinds_page_and_pauses_the_game()
    {
        using var level = new ShopLevel(money: 0);
        var gun = level.ShopButton("Gun Turret");
        // Even an entry the player cannot pay for yet: reading costs nothing.
        Assert.False(gun.button!.Interactable);

        level.Click(gun, MouseButton.Right);
        // Half a second lets the page finish showing; the time scale is expected to be 0 only
        // after that.
        level.Host.StepSeconds(0.5f);

        var kind = gun.towerTemplate!;
        Assert.True(Info.panel!.ActiveSelf);
        Assert.Same(kind, Info.currTower);
        Assert.Equal(kind.name, Info.title!.Text);
        Assert.Equal(kind.description, Info.description!.Text);
        // The page shows the kind as it looks at its last level, not as it is first built.
        Assert.Equal(kind.levels[^1].sprite, Info.icon!.Sprite);
        Assert.Equal(0f, level.Host.Time.TimeScale);
        // The gun fires every 0.6 s at its first level: 1.67 shots a second.
        Assert.Contains("Shots Per Second \n " + TowerTemplate.COLORTAG + "1.67</color>", Info.stats!.Text);
        Assert.False(level.Towers.isBuilding);

        level.Click(Info.panel.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!);
        level.Host.StepSeconds(0.5f);
        Assert.False(Info.panel.ActiveSelf);
        Assert.Equal(1f, level.Host.Time.TimeScale);
    }

    [Fact]
    public void The_arrows_page_through_the_levels_kinds_and_wrap_round()
    {
        using var level = new ShopLevel();
        var kinds = level.Towers.towers;
        // Starting on the last kind makes Next wrap to the first at once. The first Previous then
        // wraps back to the last, and the second is an ordinary step.
        Info.ShowPanel(kinds[^1]);
        level.Host.Step();

        level.Click(Info.panel!.Transform.Find("Next")!.SceneObject.GetComponent<Button>()!);
        Assert.Same(kinds[0], Info.currTower);
        level.Click(Info.panel.Transform.Find("Previous")!.SceneObject.GetComponent<Button>()!);
        Assert.Same(kinds[^1], Info.currTower);
        level.Click(Info.panel.Transform.Find("Previous")!.SceneObject.GetComponent<Button>()!);
        Assert.Same(kinds[^2], Info.currTower);
    }

    [Fact]
    public void Fitting_modules_are_shown_once_each_in_catalogue_order_with_their_details_on_hover()
    {
        using var level = new ShopLevel();
        var towers = level.Towers;
        var laser = towers.towers.First(k => k.name == "Laser Emitter");
        // A catalogue listing a module twice shows it once.
        var lens = towers.modulesOrder.First(m => m.name == "Focusing Lens");
        // TryAdd leaves a key that is already present as it is, so the second listing neither adds
        // an entry nor moves the module from its first place.
        towers.sortingOrder.TryAdd(lens, towers.sortingOrder.Count);
        Info.Setup(laser);

        // Cut to the number of icons on the page: if more modules fit the kind, those later in the
        // order are not shown.
        var expected = towers.sortingOrder.Keys.Where(m => m.Fits(laser)).Take(Info.modulesIcons.Length).ToList();
        var shown = Info.modulesIcons.Where(i => i.SceneObject.ActiveSelf).Select(i => i.module!).ToList();
        Assert.Equal(expected, shown);
        Assert.Single(shown, m => m == lens);
        Assert.DoesNotContain(shown, m => !m.Fits(laser));

        var first = Info.modulesIcons[0];
        // Moving the pointer is not enough by itself; a frame has to pass before the hover opens
        // the popup.
        level.Host.InputDriver.PointerPosition = level.ScreenOf(first);
        level.Host.Step();
        Assert.True(first.popup!.ActiveSelf);
        Assert.Equal(first.module!.name + " Tier " + first.module.tier, first.title!.Text);
        Assert.Equal(first.module.description, first.description!.Text);
    }

    [Fact]
    public void A_kind_that_fires_every_half_second_reads_two_shots_a_second()
    {
        // Rate of fire is the only stat this kind displays, so the whole text can be compared. The
        // stored value is the interval between volleys: 1 / 0.5 s gives 2, written without
        // decimals.
        var kind = new TowerTemplate
        {
            name = "Test",
            displayStats = new TowerStats { showRateOfFire = true },
            levels = [new TowerLevel { damage = 1, range = 1, rateOfFire = 0.5f, shootsMultiplier = 1 }],
        };
        using var level = new ShopLevel();
        Info.Setup(kind);
        Assert.Equal("Shots Per Second \n " + TowerTemplate.COLORTAG + "2</color>\n", Info.stats!.Text);
    }

    [Theory]
    [InlineData("slot")]
    [InlineData("inventory entry")]
    public void A_right_click_in_the_tower_panel_opens_the_towers_kind_and_the_panel_vanishes_at_once(string where)
    {
        using var level = new ShopLevel(money: 5000);
        var cell = level.FreeCells()[0];
        var tower = level.Build("Frost Coil", cell);
        // Without a module that fits the tower, the popup would have no entry for the second case
        // to click.
        level.Towers.availableModules.Add(level.Towers.modulesOrder.First(m => m.name == "Cryo Booster"));
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);
        var slot = level.Panel.moduleSlots[0];
        if (where == "slot")
        {
            level.Click(slot, MouseButton.Right);
        }
        else
        {
            // The left click opens the inventory for this slot, and the right click then goes to
            // its first entry.
            level.Click(slot);
            level.Host.StepSeconds(0.3f);
            level.Click(level.Panel.modulesPopup!.buttonList[0], MouseButton.Right);
        }

        // Checked before any frame is stepped, because the panel has to be gone at once, while the
        // stop of time is awaited for half a second below.
        Assert.False(level.Panel.SceneObject.ActiveSelf);
        Assert.Same(tower.towerTemplate, Info.currTower);
        Assert.True(Info.panel!.ActiveSelf);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(0f, level.Host.Time.TimeScale);
        // Nothing was mounted by the right click.
        Assert.Empty(tower.modules);

        // Escape closes it and resumes, as a second pause would.
        level.Press(Key.Escape);
        level.Host.StepSeconds(0.5f);
        Assert.False(Info.panel.ActiveSelf);
        Assert.Equal(1f, level.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Holding_a_shop_entry_opens_the_encyclopedia_on_a_touch_screen_only(bool mobile)
    {
        using var level = new ShopLevel(mobile: mobile);
        var gun = level.ShopButton("Gun Turret");
        level.Host.InputDriver.PointerPosition = level.ScreenOf(gun);
        // The button is pressed and not released. 0.3 s of holding is still too short; 0.5 s in
        // all is enough on a touch screen and does nothing elsewhere.
        level.Host.InputDriver.MouseDown(MouseButton.Left);
        level.Host.Step();
        level.Host.StepSeconds(0.3f);
        Assert.False(Info.panel!.ActiveSelf);
        level.Host.StepSeconds(0.2f);
        Assert.Equal(mobile, Info.panel.ActiveSelf);
    }

    [Fact]
    public void A_hold_counts_game_time_so_it_is_three_times_as_quick_at_raised_speed()
    {
        using var level = new ShopLevel(mobile: true);
        var gun = level.ShopButton("Gun Turret");
        level.Game.SpeedButton();
        level.Host.InputDriver.PointerPosition = level.ScreenOf(gun);
        level.Host.InputDriver.MouseDown(MouseButton.Left);
        level.Host.Step();
        // 0.16 s at triple speed counts as 0.48 s of holding, whereas 0.3 s at normal speed does
        // not open the page.
        level.Host.StepSeconds(0.16f);
        Assert.True(Info.panel!.ActiveSelf);
    }

    [Fact]
    public void Opened_while_a_reward_choice_is_pending_it_does_not_pause_and_closing_it_leaves_the_pause_menu_whole()
    {
        using var level = new ShopLevel();
        var modules = level.Towers.modulesOrder;
        // Offering three modules makes a reward choice pending, a state in which the game refuses
        // to pause.
        level.Game.moduleSelectionPanel!.ShowPanel([modules[0], modules[1], modules[2]]);
        level.Host.StepSeconds(0.3f);

        level.Click(level.ShopButton("Gun Turret"), MouseButton.Right);
        level.Host.StepSeconds(0.5f);
        Assert.True(Info.panel!.ActiveSelf);
        Assert.Equal(1f, level.Host.Time.TimeScale);

        level.Click(Info.panel.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!);
        // No frames are stepped before this check: with no pause to undo, the page closes at once.
        Assert.False(Info.panel.ActiveSelf);
        Assert.Equal(1f, level.Host.Time.TimeScale);

        // Making the choice ends the pending state, so PauseGame works again. The pause menu must
        // then show its own content, although the encyclopedia was opened and closed in the
        // meantime.
        level.Game.moduleSelectionPanel.SelectModule(modules[0]);
        level.Host.StepSeconds(0.5f);
        level.Game.PauseGame();
        level.Host.StepSeconds(0.5f);
        Assert.True(level.Game.pauseMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void Every_kinds_page_fits_its_texts_in_their_boxes()
    {
        using var level = new ShopLevel();
        foreach (var kind in level.Towers.towers)
        {
            Info.Setup(kind);
            // Setup is called for each kind in turn, so the longest text of the catalogue is
            // measured too, and the message names the kind and label that overflow.
            foreach (var label in new[] { Info.title!, Info.description!, Info.stats! })
            {
                var box = label.GetComponent<RectTransform>()!.Size;
                Assert.True(label.PreferredHeight <= box.Y, $"{kind.name}: '{label.PlainText}' needs {label.PreferredHeight} of {box.Y}");
            }
        }
    }
}
