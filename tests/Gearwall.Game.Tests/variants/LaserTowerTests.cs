/*
 * Checks how a laser tower shares its beams among targets, when it picks new ones and how its
 * stats are limited. A rate of 0 makes the beam continuous, while a positive rate makes it a pulse
 * with that period in seconds. The enemies come from Still, so they do not tick, and the progress
 * given to each one fixes the order in which the tower picks them. Tests move or destroy enemies
 * between steps and then read the tower's beams and target list.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class LaserTowerTests
{
    private static LaserTower Laser(VariantScene s, float rate, int shots, float damage = 10f, float range = 3f) =>
        s.Tower<LaserTower>(VariantScene.Kind(nameof(LaserTower), damage, range, rate, shots, bullet: s.Catalogue.beams["Laser Beam"]));

    [Fact]
    public void A_continuous_laser_puts_one_beam_on_each_target_and_hides_them_all_when_none_is_left()
    {
        using var s = new VariantScene();
        var tower = Laser(s, rate: 0f, shots: 5);
        // Progress falls from a to c and the furthest along is picked first, so beam i belongs on
        // enemies[i].
        var enemies = new[]
        {
            s.Still(new Vector3(1f, 0f, 0f), 0.9f, name: "a"),
            s.Still(new Vector3(0f, 1f, 0f), 0.5f, name: "b"),
            s.Still(new Vector3(-1f, 0f, 0f), 0.2f, name: "c"),
        };
        s.Step();

        // Five beams for three enemies leave indices 3 and 4 with no target, and these must stay
        // hidden.
        Assert.Equal(5, tower._laser.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(tower._laser[i].SceneObject.ActiveSelf);
            Assert.Same(enemies[i], tower._laser[i].target);
            Assert.False(tower._laser[i].isMegaShot);
        }
        Assert.False(tower._laser[3].SceneObject.ActiveSelf);
        Assert.False(tower._laser[4].SceneObject.ActiveSelf);

        foreach (var e in enemies) Component.Destroy(e.SceneObject);
        // Two frames leave room for the destruction to take effect and for the tower to see that
        // nobody is left.
        s.Step(2);
        Assert.All(tower._laser, beam => Assert.False(beam.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_pulse_laser_hits_only_its_first_target_once_per_period()
    {
        using var s = new VariantScene();
        var tower = Laser(s, rate: 1f, shots: 2, damage: 25f);
        var first = s.Still(new Vector3(1f, 0f, 0f), 0.9f, name: "first");
        var second = s.Still(new Vector3(0f, 1f, 0f), 0.5f, name: "second");
        var hits = new List<long>();
        float last = first.health;

        for (int frame = 0; frame < 60 * 4; frame++)
        {
            s.Step();
            // Health is compared after each frame, so two hits landing in one frame would show as
            // a loss of 50 and fail the check for 25.
            if (first.health < last)
            {
                Assert.Equal(25f, last - first.health);
                hits.Add(s.Host.Time.FrameCount);
                last = first.health;
            }
        }

        Assert.Equal(1000f, second.health);
        // A period is 60 frames and may run up to 3 over, so in 240 frames the count depends on
        // when the first hit falls: near the start gives four, a whole period in gives three.
        Assert.InRange(hits.Count, 3, 4);
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 60, 63);
        Assert.True(tower._laser[0].isMegaShot);
        Assert.False(tower._laser[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_laser_stays_locked_while_its_first_target_is_in_range_and_starts_afresh_once_it_leaves()
    {
        using var s = new VariantScene();
        var tower = Laser(s, rate: 0f, shots: 2);
        var a = s.Still(new Vector3(1f, 0f, 0f), 0.9f, name: "a");
        var b = s.Still(new Vector3(0f, 1f, 0f), 0.5f, name: "b");
        var c = s.Still(new Vector3(-1f, 0f, 0f), 0.2f, name: "c");
        s.Step();
        Assert.Equal([a.SceneObject, b.SceneObject], tower._targets);

        // At distance 10, b is far outside the range of 3, yet it stays listed because the lock
        // depends on the first target alone.
        b.Transform.Position = new Vector3(0f, 10f, 0f);
        s.Step();
        Assert.Equal([a.SceneObject, b.SceneObject], tower._targets);

        // Once a leaves, the list is built anew: b is still out of range, so c, passed over until
        // now, is the only one left.
        a.Transform.Position = new Vector3(10f, 0f, 0f);
        s.Step();
        Assert.Equal([c.SceneObject], tower._targets);
    }

    [Fact]
    public void Upgrading_hides_the_beams_and_the_new_level_gets_five_fresh_ones()
    {
        using var s = new VariantScene();
        var tower = Laser(s, rate: 0f, shots: 1);
        s.Still(new Vector3(1f, 0f, 0f), 0.9f);
        s.Step();
        // Held from before the upgrade, because tower._laser refers to a new array once the new
        // level has begun.
        var old = tower._laser;
        Assert.True(old[0].SceneObject.ActiveSelf);

        Assert.True(tower.UpgradeTower());

        // The old beams are hidden as soon as the upgrade returns, before any frame runs; that
        // they are gone is checked only after the step.
        Assert.All(old, beam => Assert.False(beam.SceneObject.ActiveSelf));
        s.Step();
        Assert.Equal(5, tower.Transform.GetChild(1).ChildCount);
        Assert.All(old, beam => Assert.False(beam.Exists));
        Assert.True(tower._laser[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Damage changes by percent and shots by addition, and the limits come last. A laser with 4 +
    /// 3 = 7 shots is cut to 5, and 1 - 5 = -4 is raised to 1. A slow tower's 60 doubled is 120,
    /// cut to 99, and 30 less 200 percent is -30, raised to 0. Rates end between 0 and 3 for the
    /// two beam towers, but a slow tower keeps its 5, and a multidirectional tower keeps 12 shots.
    /// </summary>
    [Theory]
    [InlineData(nameof(LaserTower), 10f, 1f, 4, 0f, 0f, 3, 10f, 1f, 5)]
    [InlineData(nameof(LaserTower), 10f, 1f, 1, 0f, 400f, -5, 10f, 3f, 1)]
    [InlineData(nameof(LaserTower), 10f, 0.5f, 1, 0f, -100f, 0, 10f, 0f, 1)]
    [InlineData(nameof(MultidirectionalTower), 10f, 0.5f, 12, 0f, -100f, 0, 10f, 0f, 12)]
    [InlineData(nameof(MultidirectionalTower), 10f, 2f, 2, 0f, 100f, 0, 10f, 3f, 2)]
    [InlineData(nameof(SlowTower), 60f, 5f, 0, 100f, 0f, 0, 99f, 5f, 0)]
    [InlineData(nameof(SlowTower), 30f, 1f, 0, -200f, 0f, 0, 0f, 1f, 0)]
    public void Each_variant_applies_its_own_limits_after_the_modules(string script, float damage, float rate, int shots,
        float moduleDamage, float moduleRate, int moduleShots, float wantDamage, float wantRate, int wantShots)
    {
        using var s = new VariantScene();
        var bullet = script == nameof(MultidirectionalTower) ? s.Catalogue.beams["Cutter Beam"] : s.Catalogue.beams["Laser Beam"];
        var tower = s.Tower<Tower>(VariantScene.Kind(script, damage, 3f, rate, shots, bullet: script == nameof(SlowTower) ? null : bullet));
        tower.MountUpgrade(VariantScene.Module("m", damage: moduleDamage, rate: moduleRate, shots: moduleShots));

        Assert.Equal(wantDamage, tower.damage, 4);
        Assert.Equal(wantRate, tower.rateOfFire, 4);
        Assert.Equal(wantShots, tower.shootsMultiplier);
    }
}
