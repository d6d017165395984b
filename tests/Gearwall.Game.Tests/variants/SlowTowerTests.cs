/*
 * Checks the aura that slows enemies near a tower. The link is kept at both ends: the tower lists
 * the enemies in range, and each enemy lists the towers slowing it and works out its own speed in
 * its own frame, so these tests use enemies that tick. Damage is a percentage taken off the speed,
 * and where auras overlap the strongest one alone counts. Tests move enemies by hand and step
 * before reading either list.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class SlowTowerTests
{
    private static SlowTower Coil(VariantScene s, float damage, float range, Vector3 position = default) =>
        s.Tower<SlowTower>(VariantScene.Kind(nameof(SlowTower), damage, range, 1f, 0), position);

    [Fact]
    public void An_enemy_moves_at_the_smallest_factor_and_a_sold_tower_is_dropped_the_next_frame()
    {
        using var s = new VariantScene();
        var strong = Coil(s, damage: 50f, range: 2f);
        var mild = Coil(s, damage: 20f, range: 2f, position: new Vector3(1f, 0f, 0f));
        var enemy = s.Enemy(new Vector3(0.5f, 0f, 0f));
        // Two frames give the auras time to register the enemy and the enemy time to take its
        // speed from them.
        s.Step(2);

        Assert.Equal(0.5f, strong.slowPercentage);
        Assert.Equal(0.8f, mild.slowPercentage);
        // The smaller of 0.5 and 0.8 applies; multiplying them would give 0.4.
        Assert.Equal(0.5f, enemy.currentSpeed, 5);
        Assert.Equal([enemy], strong.enemiesInRange);

        // Sold from outside a frame, the tower goes at the end of the next one; the enemy drops it the frame after.
        strong.SellTower();
        s.Step();
        Assert.Equal(0.5f, enemy.currentSpeed, 5);
        s.Step();
        Assert.Equal(0.8f, enemy.currentSpeed, 5);
        Assert.Equal([(SlowTower)mild], enemy.slows);

        enemy.Transform.Position = new Vector3(10f, 0f, 0f);
        s.Step(2);
        Assert.Empty(enemy.slows);
        Assert.Equal(1f, enemy.currentSpeed);
    }

    [Fact]
    public void A_crowd_larger_than_the_field_the_tower_began_with_is_slowed_whole()
    {
        // The aura's lists are sized to the enemies present when the tower begins; a bigger crowd must still fit.
        using var s = new VariantScene();
        // This lone enemy, out of reach at distance 9, must exist before the tower's first frame
        // so that the field it begins with holds one enemy.
        s.Enemy(new Vector3(9f, 0f, 0f));
        var coil = Coil(s, damage: 50f, range: 2f);
        s.Step();
        var crowd = new List<EnemyAi>();
        // The crowd spans x from -1 to 0.95 and y from -0.4 to 0.4, so the furthest enemy is about
        // 1.08 from the tower, well within its range of 2.
        for (int i = 0; i < 40; i++) crowd.Add(s.Enemy(new Vector3(-1f + i * 0.05f, (i % 5) * 0.2f - 0.4f, 0f)));
        s.Step(2);

        Assert.Equal(40, coil.enemiesInRange.Count);
        Assert.All(crowd, e => Assert.Equal(0.5f, e.currentSpeed, 5));
    }

    [Fact]
    public void Overlapping_auras_each_hold_an_enemy_once_while_it_stays_and_let_go_when_it_leaves()
    {
        using var s = new VariantScene();
        var west = Coil(s, damage: 50f, range: 2f);
        var east = Coil(s, damage: 20f, range: 2f, position: new Vector3(3f, 0f, 0f));
        // This enemy is 1.5 from both towers and so inside both ranges of 2, while the next is 1
        // from the west tower and 4 from the east one.
        var both = s.Enemy(new Vector3(1.5f, 0f, 0f));
        var westOnly = s.Enemy(new Vector3(-1f, 0f, 0f));
        s.Step(3);

        // After three frames inside both auras the count is still 2, so staying in range does not
        // add a tower again.
        Assert.Equal(2, both.slows.Count);
        // Sorted by position because the order in which the auras registered does not matter here.
        Assert.Equal([west, east], both.slows.OrderBy(t => t.Transform.Position.X));
        Assert.Equal([(SlowTower)west], westOnly.slows);
        Assert.Equal(0.5f, both.currentSpeed, 5);

        // Out of the west aura only, then out of both, then back into the west one.
        both.Transform.Position = new Vector3(4f, 0f, 0f);
        s.Step(2);
        Assert.Equal([(SlowTower)east], both.slows);
        Assert.Equal(0.8f, both.currentSpeed, 5);
        both.Transform.Position = new Vector3(9f, 0f, 0f);
        s.Step(2);
        Assert.Empty(both.slows);
        both.Transform.Position = new Vector3(0f, 0f, 0f);
        s.Step(2);
        Assert.Equal([(SlowTower)west], both.slows);
        Assert.Equal([(SlowTower)west], westOnly.slows);
        Assert.Equal(2, west.enemiesInRange.Count);
    }

    /// <summary>
    /// The factor is 1 - damage / 100, so 30 gives 0.7 and the top strength of 99 still leaves
    /// 0.01. The aura's scale is 0.9 times the range plus 0.35: a range of 2 gives 1.8 + 0.35 =
    /// 2.15.
    /// </summary>
    [Theory]
    [InlineData(30f, 2f, 0.7f, 2.15f)]
    [InlineData(99f, 1f, 0.01f, 1.25f)]
    [InlineData(0f, 3f, 1f, 3.05f)]
    public void The_strength_is_a_speed_factor_and_the_aura_follows_the_range(float damage, float range, float factor, float aura)
    {
        using var s = new VariantScene();
        var tower = Coil(s, damage, range);
        s.Step();

        Assert.Equal(factor, tower.slowPercentage, 5);
        Assert.NotNull(tower.vfxEffect);
        var scale = tower.vfxEffect!.Transform.LocalScale;
        Assert.Equal(aura, scale.X, 5);
        Assert.Equal(scale.X, scale.Y);
        Assert.Equal(scale.X, scale.Z);
    }

    [Fact]
    public void A_ghost_slows_nothing_and_the_shown_range_has_the_slowing_colour()
    {
        using var s = new VariantScene();
        var tower = Coil(s, damage: 50f, range: 2f);
        // Set before the first frame, so the tower never acts as a finished one before the enemy's
        // list is checked.
        tower.isBuilding = true;
        var enemy = s.Enemy(new Vector3(0.5f, 0f, 0f));
        s.Step(2);
        Assert.Empty(enemy.slows);

        tower.isBuilding = false;
        tower.ShowRangeIndicator();
        Assert.Equal(SlowTower.IndicatorColour, tower._rangeIndicator!.Color);
        Assert.Equal(new Color(0.19607843f, 0.49019608f, 0.84313726f, 0.5882353f), SlowTower.IndicatorColour);
    }
}
