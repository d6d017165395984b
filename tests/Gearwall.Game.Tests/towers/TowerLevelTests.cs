/*
 * Checks a tower's levels through a TowerScene: prices, paying for upgrades, the look and name at
 * a level, selling, degrading, and the stat texts built by the template and the tower. Tests place
 * a tower directly, bring it to a level and read its fields at once. Where an animation state or a
 * destroyed object is checked, the host steps a frame first. Sounds and effects are read back from
 * the host's log, which keeps growing during a test, so expected lists cover everything asked for
 * since the scene began.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class TowerLevelTests
{
    /// <summary>
    /// Opens the colour markup before a value; the expected texts below close it with a plain
    /// colour end tag.
    /// </summary>
    private const string C = TowerTemplate.COLORTAG;

    /// <summary>
    /// Level is a zero-based index. The upgrade price is the next level's cost, and 0 at the last
    /// level. The sale value adds half of each cost below the current level, each half rounded
    /// down: 75, 45, 31 at index 2 gives 37 + 22 = 59, where halving the sum would give 60. Index 0
    /// has nothing below it and still yields half the first cost, so 100 gives 50 at both index 0
    /// and index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 60, 80 }, 0, 60, 50)]
    [InlineData(new[] { 100, 60, 80 }, 1, 80, 50)]
    [InlineData(new[] { 100, 60, 80 }, 2, 0, 80)]
    [InlineData(new[] { 75, 45, 31 }, 2, 0, 59)]
    [InlineData(new[] { 75, 45, 31, 19 }, 3, 0, 74)]
    public void Upgrade_and_sell_prices(int[] costs, int level, int upgradeCost, int sellValue)
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(costs: costs), Vector3.Zero);
        tower.SetTowerLevel(level);
        Assert.Equal(upgradeCost, tower.ReturnUpgradeCost());
        Assert.Equal(sellValue, tower.ReturnSellCost());
    }

    /// <summary>
    /// Starts one coin short of the 60 needed, so the refusal must leave the money at 59 and shake
    /// the money display without an upgrade sound. With exactly 60 the purchase succeeds and leaves
    /// 0.
    /// </summary>
    [Fact]
    public void Upgrading_needs_the_money_and_stops_at_the_last_level()
    {
        using var s = new TowerScene(money: 59);
        var tower = s.Tower(TowerScene.TowerKind(costs: new[] { 50, 60 }), Vector3.Zero);
        Assert.False(tower.UpgradeTower());
        Assert.Equal(59, s.Game.money);
        s.Host.Step();
        Assert.Equal("nomoney", s.MoneyAnim.CurrentState);
        Assert.DoesNotContain("upgrade", s.Sounds());

        s.Game.money = 60;
        Assert.True(tower.UpgradeTower());
        Assert.Equal(0, s.Game.money);
        Assert.Equal(1, tower._currLevelIndex);
        Assert.Equal(14f, tower.damage);
        Assert.Equal(new[] { "upgrade" }, s.Sounds());

        // Two costs make index 1 the last level, so plenty of money must not help, and the sound
        // count stays at one.
        s.Game.money = 1000;
        Assert.False(tower.UpgradeTower());
        Assert.Equal(1000, s.Game.money);
        Assert.Single(s.Sounds());
    }

    [Fact]
    public void Levels_set_the_sprites_the_barrel_and_the_name()
    {
        using var s = new TowerScene();
        var kind = TowerScene.TowerKind(name: "Gun");
        // Only the first level loses its barrel, so the renderer must be off at index 0 and come
        // back on at later levels.
        kind.levels[0].barrel = null;
        var tower = s.Tower(kind, Vector3.Zero);
        Assert.False(tower.barrel!.Enabled);
        Assert.Equal("Gun_1", tower._spriteRend!.Sprite);
        Assert.Equal("Gun Level 1", tower.SceneObject.Name);

        // Two upgrades lead to index 2, which sprite names and the object's name show as 3 because
        // they count from one.
        tower.Upgrade();
        tower.Upgrade();
        Assert.True(tower.barrel.Enabled);
        Assert.Equal("Gun_barrel_3", tower.barrel.Sprite);
        Assert.Equal(tower._spriteRend.SortingOrder + 1, tower.barrel.SortingOrder);
        Assert.Equal("Gun Level 3", tower.SceneObject.Name);
    }

    [Fact]
    public void Selling_pays_frees_the_cell_and_destroys_the_tower()
    {
        using var s = new TowerScene(money: 0);
        var tower = s.Tower(TowerScene.TowerKind(costs: new[] { 100, 60, 80 }), Vector3.Zero);
        // The cell is entered by hand, since the tower was placed directly; without this entry the
        // check for an empty cell list would prove nothing about the sale.
        s.Game.towerCells.Add(new TowerCell(new Vector2(0, 0), tower));
        tower.SetTowerLevel(2);
        tower.SellTower();
        // Lets the frame finish so the destruction can be observed. The payout at index 2 is 50 +
        // 30 = 80.
        s.Host.Step();
        Assert.Equal(80, s.Game.money);
        Assert.Empty(s.Game.towerCells);
        Assert.False(tower.Exists());
        Assert.Equal(new[] { "sell" }, s.Sounds());
        Assert.Equal(new[] { "explosion" }, s.Effects());
    }

    [Fact]
    public void Degrading_from_the_second_level_destroys_the_tower_without_refund()
    {
        using var s = new TowerScene(money: 0);
        var tower = s.Tower(TowerScene.TowerKind(), Vector3.Zero);
        // From index 2 the first degrade drops to index 1 with its sound; the second destroys the
        // tower instead of going to index 0, and pays nothing.
        tower.SetTowerLevel(2);
        tower.DegradeTower();
        Assert.Equal(1, tower._currLevelIndex);
        Assert.Equal("Gun Level 2", tower.SceneObject.Name);
        tower.DegradeTower();
        s.Host.Step();
        Assert.False(tower.Exists());
        Assert.Equal(0, s.Game.money);
        Assert.Equal(new[] { "degrade", "explosion" }, s.Sounds());
    }

    [Fact]
    public void Stat_text_shows_the_flagged_lines_with_default_labels()
    {
        // Arguments run damage, range, rate of fire, shots. Only flagged lines appear, and a label
        // that is not set falls back to a default, while a custom one replaces it.
        var kind = new TowerTemplate { displayStats = new TowerStats { showDamage = true, showShootsMultiplier = true } };
        Assert.Equal($"Damage \n {C}12.50</color>\nShots Fired \n {C}2</color>\n", kind.DisplayInfo(12.5f, 3f, 1f, 2));
        kind.displayStats = new TowerStats { showRange = true, rangeDisplay = "Reach " };
        Assert.Equal($"Reach \n {C}3</color>\n", kind.DisplayInfo(12.5f, 3f, 1f, 2));
        Assert.Equal("", new TowerTemplate().DisplayInfo(1f, 1f, 1f, 1));
    }

    /// <summary>
    /// Whole values print without decimals or a thousands separator (1500), fractional ones with
    /// both (1,234.50). 0.125 is an exact tie and must come out as 0.12, not 0.13.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, "1,234.50")]
    [InlineData(0.333f, "0.33")]
    [InlineData(5f, "5")]
    [InlineData(1500f, "1500")]
    [InlineData(0.125f, "0.12")]
    [InlineData(3.3333333f, "3.33")]
    public void Two_decimals_only_for_values_with_a_fraction(float value, string text) =>
        Assert.Equal(text, new TowerTemplate().TwoDecimalPoints(value));

    /// <summary>
    /// The rate of fire is the time between shots, so the text shows its inverse: 0.5 becomes 2 per
    /// second and 0.3 becomes 3.33.
    /// </summary>
    [Fact]
    public void Upgrade_text_shows_current_and_next_values()
    {
        using var s = new TowerScene();
        var kind = TowerScene.TowerKind(damage: 10f);
        kind.levels[1].damage = 12f;
        kind.levels[1].range = 3.5f;
        kind.levels[0].range = 2.5f;
        kind.levels[0].rateOfFire = 0.5f;
        kind.levels[1].rateOfFire = 0.3f;
        kind.levels[1].shootsMultiplier = 3;
        var tower = s.Tower(kind, Vector3.Zero);
        Assert.Equal(
            $"Damage \n {C}10 > 12</color>\nRange \n {C}2.50 > 3.50</color>\nShots Per Second \n {C}2 > 3.33</color>\nShots Fired \n {C}1 > 3</color>\n",
            tower.DisplayUpgradeStats());
        Assert.Equal($"Damage \n {C}10</color>\nRange \n {C}2.50</color>\nShots Per Second \n {C}2</color>\nShots Fired \n {C}1</color>\n",
            tower.DisplayStats());
    }

    [Fact]
    public void Upgrade_text_carries_what_modules_add_over_to_the_next_level()
    {
        using var s = new TowerScene();
        var kind = TowerScene.TowerKind(damage: 10f);
        kind.displayStats = new TowerStats { showDamage = true };
        var tower = s.Tower(kind, Vector3.Zero);
        // The module's 10 counts as a percentage: 10 damage becomes 11. The gain of 1 is then
        // added to the next level's 14, giving 15, rather than 10 percent being taken of 14, which
        // would give 15.4.
        tower.MountUpgrade(new Module { name = "Sharp", damage = 10f });
        Assert.Equal($"Damage \n {C}11 > 15</color>\n", tower.DisplayUpgradeStats());
    }
}
