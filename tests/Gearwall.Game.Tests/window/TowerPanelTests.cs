/*
 * Tests the panel that opens for a clicked tower: its texts, upgrading, selling, targeting, and
 * the ways it closes. Most tests start from Selected, which builds a tower through the shop,
 * clicks it and waits for the panel to slide in. They then use the panel's buttons or the keys and
 * compare tower, money and texts with values saved before. Waits of a fraction of a second let
 * slides finish, and where a test leaves the wait out, the immediate result is what it checks.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class TowerPanelTests
{
    /// <summary>A level with one tower of the kind built through the shop and then clicked, its panel slid in.</summary>
    private static (ShopLevel level, Tower tower, Vector2 cell) Selected(string kind, int? money = null)
    {
        // The level starts rich so that building always succeeds. The optional amount replaces the
        // balance after the build and before the panel opens, so it is exactly what the panel
        // sees. The caller has to dispose the returned level.
        var level = new ShopLevel(money: 5000);
        var cell = level.FreeCells()[0];
        var tower = level.Build(kind, cell);
        if (money is int m) level.Game.money = m;
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);
        return (level, tower, cell);
    }

    [Fact]
    public void Clicking_a_tower_shows_its_range_and_a_panel_with_its_name_targeting_stats_and_prices()
    {
        var (level, tower, _) = Selected("Gun Turret");
        // Selected hands over a live level, so the test takes on disposing it.
        using var _ = level;
        var panel = level.Panel;

        Assert.Same(tower, level.Towers._currSelectedTower);
        Assert.True(tower._rangeIndicator!.SceneObject.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Same(tower, panel.selectedTower);
        Assert.Equal("Gun Turret Level 1", panel.towerName!.Text);
        Assert.True(panel.targetingPanel!.ActiveSelf);
        Assert.Equal("First", panel.currentTargetingOption!.Text);
        Assert.Equal("+25", panel.sellCost!.Text);
        // This is the price of going from level 1 to level 2, not what the tower cost to build.
        Assert.Equal("Cost: 60", panel.upgradeCostText!.Text);
        Assert.Equal(tower.DisplayUpgradeStats(), panel.upgradesDiffText!.Text);
        Assert.Contains(TowerTemplate.COLORTAG, panel.upgradesDiffText.Text);
        Assert.True(panel.upgradeButton!.Interactable);
        // Fully slid in and inside the window.
        var rect = panel.rect!.ScreenRect;
        Assert.True(rect.X >= 0 && rect.X + rect.Width <= level.Host.Screen.Width, $"panel at {rect}");
    }

    [Fact]
    public void The_hint_band_steps_aside_for_the_panel_with_its_close_button_clickable_and_comes_back_when_the_panel_goes()
    {
        using var level = new ShopLevel(money: 5000);
        var band = level.Host.ActiveScene.Find("HintPanel")!;
        // The band appears some frames into the level, so its home position can only be measured
        // after this wait.
        Assert.True(level.Host.StepUntil(() => band.ActiveInHierarchy, 120), "the first wave's hint never showed");
        // Measures afresh on each call, since the band moves when the panel opens and closes.
        Rect BandRect() => level.Host.Ui.ScreenRectOf(band);
        var home = BandRect();
        var cell = level.FreeCells()[0];
        level.Build("Gun Turret", cell);
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);

        var panel = level.Host.Ui.ScreenRectOf(level.Panel.SceneObject);
        // Guards the test itself: if the panel did not reach the band, the band would have no
        // reason to move and the checks below would prove nothing.
        Assert.True(home.XMax > panel.XMin, "the fixture needs a panel that covers the band's end");
        var close = level.Host.ActiveScene.Find("HintClose")!;
        // The close button has to end at or before the panel's left edge; the band moves sideways
        // only, so its Y stays the same.
        Assert.True(level.Host.Ui.ScreenRectOf(close).XMax <= panel.XMin, $"close at {level.Host.Ui.ScreenRectOf(close)}, panel at {panel}");
        Assert.True(BandRect().XMin >= 0f);
        Assert.Equal(home.Y, BandRect().Y);

        // The list is computed anew with the panel open, so it leaves out cells under the panel.
        // The tower's own cell is excluded by hand, because clicking it would not be a click on
        // empty ground.
        level.ClickCell(level.FreeCells().First(c => c != cell));
        level.Host.StepSeconds(0.3f);
        Assert.False(level.Panel.SceneObject.ActiveSelf);
        Assert.Equal(home, BandRect());

        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);
        // With the band moved aside again, its close button must take the click, hiding the hint
        // and leaving the panel open.
        level.Click(close.GetComponent<Button>()!);
        Assert.False(band.ActiveInHierarchy);
        Assert.True(level.Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Escape_first_closes_the_panel_then_pauses_then_resumes()
    {
        var (level, _, _) = Selected("Gun Turret");
        using var _ = level;

        level.Press(Key.Escape);
        level.Host.StepSeconds(0.3f);
        Assert.False(level.Panel.SceneObject.ActiveSelf);
        Assert.Null(level.Towers._currSelectedTower);
        // Time still runs at full speed, which shows that the first Escape only closed the panel
        // and did not pause too.
        Assert.Equal(1f, level.Host.Time.TimeScale);

        level.Press(Key.Escape);
        level.Host.StepSeconds(1f);
        Assert.Equal(0f, level.Host.Time.TimeScale);

        level.Press(Key.Escape);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(1f, level.Host.Time.TimeScale);
    }

    [Fact]
    public void Clicking_empty_ground_slides_the_panel_away_and_hides_the_range()
    {
        var (level, tower, cell) = Selected("Gun Turret");
        using var _ = level;
        var empty = level.FreeCells().First(c => c != cell);
        level.ClickCell(empty);
        level.Host.StepSeconds(0.3f);
        Assert.False(level.Panel.SceneObject.ActiveSelf);
        Assert.False(tower._rangeIndicator!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Upgrading_through_the_panel_pays_raises_the_level_and_at_the_top_offers_no_more()
    {
        var (level, tower, _) = Selected("Gun Turret");
        using var _ = level;
        var panel = level.Panel;
        // Read after the tower is paid for, so the differences below consist of upgrade prices
        // alone.
        int money = level.Game.money;

        level.Click(panel.upgradeButton!);
        Assert.Equal(money - 60, level.Game.money);
        Assert.Equal(1, tower._currLevelIndex);
        Assert.Equal("Gun Turret Level 2", panel.towerName!.Text);
        Assert.Equal("Cost: 90", panel.upgradeCostText!.Text);

        level.Click(panel.upgradeButton!);
        // Both upgrades together: 60 + 90 = 150.
        Assert.Equal(money - 150, level.Game.money);
        Assert.Equal(PopupPanel.MaxUpgradeText, panel.upgradeCostText.Text);
        Assert.False(panel.upgradeButton!.Interactable);
        // At the top level there is no next level to compare with, so the panel shows the plain
        // stats instead of the differences.
        Assert.Equal(tower.DisplayStats(), panel.upgradesDiffText!.Text);

        // A click on the switched-off button must change neither money nor level; index 2 is the
        // third and last level.
        level.Click(panel.upgradeButton);
        Assert.Equal(money - 150, level.Game.money);
        Assert.Equal(2, tower._currLevelIndex);
    }

    [Fact]
    public void An_upgrade_the_player_cannot_pay_for_is_switched_off_and_its_click_shakes_the_money()
    {
        // One less than the upgrade price of 60, the closest balance that must still be refused.
        var (level, tower, _) = Selected("Gun Turret", money: 59);
        using var _ = level;
        var panel = level.Panel;
        Assert.False(panel.upgradeButton!.Interactable);

        level.Click(panel.upgradeButton);
        level.Host.Step();
        Assert.Equal("nomoney", level.Game.moneyAnim!.CurrentState);
        Assert.Equal(59, level.Game.money);
        Assert.Equal(0, tower._currLevelIndex);

        // The panel follows the money while it is open.
        level.Game.AddMoney(1f);
        level.Host.Step();
        Assert.True(panel.upgradeButton.Interactable);
    }

    [Fact]
    public void Selling_through_the_panel_pays_the_sale_value_frees_the_cell_and_closes_the_panel_at_once()
    {
        var (level, tower, cell) = Selected("Gun Turret");
        using var _ = level;
        // Upgrading first shows that the sale value on the panel is refreshed for the new level.
        level.Click(level.Panel.upgradeButton!);
        int money = level.Game.money;
        int value = tower.ReturnSellCost();
        Assert.Equal("+" + value, level.Panel.sellCost!.Text);

        level.Click(level.Panel.sellButton!);
        Assert.Equal(money + value, level.Game.money);
        Assert.False(tower.Exists());
        Assert.Null(level.Game.CheckCellState(cell));
        // No wait for a slide here: the two steps that follow the click are enough for the panel
        // to be gone.
        Assert.False(level.Panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Keys_upgrade_and_sell_the_shown_tower()
    {
        var (level, tower, _) = Selected("Gun Turret");
        using var _ = level;
        int money = level.Game.money;
        level.Press(Key.E);
        Assert.Equal(1, tower._currLevelIndex);
        level.Press(Key.S);
        Assert.False(tower.Exists());
        // The sold tower is out of the scene, but the object still holds its level, so its sale
        // value can be computed afterwards. The 60 is the upgrade made with E.
        Assert.Equal(money - 60 + tower.ReturnSellCost(), level.Game.money);
    }

    /// <summary>
    /// The first text is the one shown on opening, and each later text follows one click on the
    /// right arrow. The last repeats the first to prove that the choice wraps around.
    /// </summary>
    [Theory]
    [InlineData("Gun Turret", new[] { "First", "Last", "Strongest", "First" })]
    [InlineData(VariantTowerCatalogue.NeonCutter, new[] { "Right", "Left", "Right" })]
    public void The_targeting_button_steps_through_the_kinds_own_options(string kind, string[] shown)
    {
        var (level, tower, _) = Selected(kind);
        using var _ = level;
        var panel = level.Panel;
        Assert.Equal(shown[0], panel.currentTargetingOption!.Text);
        for (int i = 1; i < shown.Length; i++)
        {
            level.Click(panel.targetingButtonRight!);
            Assert.Equal(shown[i], panel.currentTargetingOption.Text);
        }
        // The other arrow steps back.
        level.Click(panel.targetingButtonLeft!);
        // One step back from the last entry: "Strongest" for the Gun Turret and "Left" for the
        // other kind.
        Assert.Equal(shown[^2], panel.currentTargetingOption.Text);
        // Ties the label to the tower's actual setting, so a text that changed without the
        // targeting would fail.
        Assert.Equal(shown[^2], PopupPanel.TargetingText(tower.towerTemplate!, tower.howToSelectTarget));
    }

    [Fact]
    public void A_kind_that_does_not_aim_shows_no_targeting_choice()
    {
        var (level, _, _) = Selected("Frost Coil");
        using var _ = level;
        Assert.False(level.Panel.targetingPanel!.ActiveSelf);
        Assert.Equal("Frost Coil Level 1", level.Panel.towerName!.Text);
    }

    [Fact]
    public void Pausing_with_the_panel_open_closes_it_even_though_the_menu_cuts_its_slide_short()
    {
        var (level, _, _) = Selected("Gun Turret");
        using var _ = level;
        level.Click(level.Host.ActiveScene.Find("PauseButton")!.GetComponent<Button>()!);
        // Long enough for a normal slide to end, so a panel left half open by the pause would be
        // caught.
        level.Host.StepSeconds(0.5f);
        Assert.False(level.Panel.SceneObject.ActiveSelf);
        Assert.Null(level.Towers._currSelectedTower);
    }
}
