/*
 * Sends key presses and clicks to a shop level and checks what they do to placement, the selected
 * tower, the pause and the hit effect. Keys that are pressed on the input driver take effect when
 * the host steps, so presses made before the same Step share a frame. Tests on a tower build it,
 * click its cell and wait 0.3 s for the panel, because the upgrade key, the sell key and the stat
 * entries act on the tower that is shown.
 */
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Services;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class InputManagerTests
{
    [Fact]
    public void Zero_builds_the_tenth_shop_entry()
    {
        using var level = new ShopLevel(money: 5000);
        // Index 9 is the tenth entry, which the 0 key stands for because the keys 1 to 9 are
        // followed by 0.
        var tenth = level.ShopButtons()[9];
        Assert.Equal(Key.Alpha0, tenth.buildKey);
        level.Press(Key.Alpha0);
        Assert.True(level.Towers.isBuilding);
        Assert.Same(tenth.towerTemplate, level.Towers._currentTowerTemplate);
    }

    [Fact]
    public void E_and_S_in_the_same_frame_upgrade_first_then_sell()
    {
        using var level = new ShopLevel(money: 5000);
        var cell = level.FreeCells()[0];
        var tower = level.Build("Gun Turret", cell);
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);
        int money = level.Game.money;
        int upgrade = tower.ReturnUpgradeCost();

        // Both keys go down before the single Step, so one frame has to handle them in a fixed
        // order.
        level.Host.InputDriver.Press(Key.E);
        level.Host.InputDriver.Press(Key.S);
        level.Host.Step();

        Assert.False(tower.Exists());
        Assert.Equal(1, tower._currLevelIndex);
        // The sell price is read after the sale, with the tower at level index 1. The sum
        // therefore holds only if the upgrade was paid before the sale.
        Assert.Equal(money - upgrade + tower.ReturnSellCost(), level.Game.money);
    }

    [Fact]
    public void E_at_the_top_level_changes_nothing()
    {
        using var level = new ShopLevel(money: 5000);
        var cell = level.FreeCells()[0];
        var tower = level.Build("Gun Turret", cell);
        // Two upgrades take the gun turret to its top level, so the E key has nothing left to buy.
        tower.Upgrade();
        tower.Upgrade();
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);
        int money = level.Game.money;
        level.Press(Key.E);
        Assert.Equal(money, level.Game.money);
        Assert.Equal(PopupPanel.MaxUpgradeText, level.Panel.upgradeCostText!.Text);
    }

    [Fact]
    public void Escape_during_a_placement_drops_it_without_pausing()
    {
        using var level = new ShopLevel();
        level.Press(Key.Alpha1);
        Assert.True(level.Towers.isBuilding);
        level.Press(Key.Escape);
        // A pause would need time to show its menu, so the wait gives a wrongly started one the
        // chance to appear.
        level.Host.StepSeconds(0.5f);
        Assert.False(level.Towers.isBuilding);
        Assert.False(level.Game.menu!.SceneObject.ActiveSelf);
        Assert.Equal(1f, level.Host.Time.TimeScale);
    }

    [Fact]
    public void A_click_on_empty_ground_shows_the_hit_particles_there_and_plays_the_hit_sound()
    {
        using var level = new ShopLevel();
        var cell = level.FreeCells()[0];
        level.ClickCell(cell);

        var hit = level.Game.hitEffect!;
        Assert.True(hit.SceneObject.ActiveSelf);
        Assert.True(hit.IsAlive);
        // A cell is named by its corner, and the click lands half a unit further, in its middle.
        Assert.Equal(cell.X + 0.5f, hit.Transform.Position.X, 3);
        Assert.Equal(cell.Y + 0.5f, hit.Transform.Position.Y, 3);
        Assert.True(level.Game.GetComponent<AudioManager>()!.FindSound("hit")!.source!.IsPlaying);
    }

    /// <summary>
    /// The turret starts with damage 10, range 2.5, interval 0.6 and one shot. A click moves the
    /// first three by 0.05 and the shots by 1. The left button improves a stat, which for the
    /// interval means lowering it: 0.6 becomes 0.55.
    /// </summary>
    [Theory]
    [InlineData(Stat.Damage, MouseButton.Left, 10.05f)]
    [InlineData(Stat.Damage, MouseButton.Right, 9.95f)]
    [InlineData(Stat.Range, MouseButton.Left, 2.55f)]
    [InlineData(Stat.RateOfFire, MouseButton.Left, 0.55f)]
    [InlineData(Stat.RateOfFire, MouseButton.Right, 0.65f)]
    [InlineData(Stat.Multishot, MouseButton.Left, 2f)]
    [InlineData(Stat.Multishot, MouseButton.Right, 0f)]
    public void A_stat_entry_nudges_that_stat_of_the_shown_tower(Stat stat, MouseButton button, float expected)
    {
        using var level = new ShopLevel(money: 5000);
        var cell = level.FreeCells()[0];
        var tower = level.Build("Gun Turret", cell);
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);

        level.Click(level.Panel.statEntries.Single(e => e.stat == stat), button);

        float value = stat switch
        {
            Stat.Damage => tower.damage,
            Stat.Range => tower.range,
            Stat.RateOfFire => tower.rateOfFire,
            _ => tower.shootsMultiplier,
        };
        Assert.Equal(expected, value, 4);
        Assert.Equal(tower.DisplayUpgradeStats(), level.Panel.upgradesDiffText!.Text);
    }

    [Fact]
    public void A_nudge_never_takes_the_interval_between_volleys_to_zero()
    {
        using var level = new ShopLevel(money: 5000);
        var cell = level.FreeCells()[0];
        var tower = level.Build("Gun Turret", cell);
        level.ClickCell(cell);
        level.Host.StepSeconds(0.3f);
        tower.rateOfFire = 0.05f;
        // The interval was set behind the panel's back, so the panel is filled again before the
        // click.
        level.Panel.PopulateInfo(tower);
        level.Click(level.Panel.statEntries.Single(e => e.stat == Stat.RateOfFire));
        // One more step would give 0.05 - 0.05 = 0, so the click is refused and the value stays
        // exactly as it was.
        Assert.Equal(0.05f, tower.rateOfFire);
    }
}
