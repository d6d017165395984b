/*
 * Checks what mounting, demounting and swapping modules does to a tower's damage, firing period,
 * projectile and effect components. Most tests set up a TowerScene, mount modules made by M and
 * read the tower's fields straight afterwards. Effect components are found by class name in the
 * ClassRegistry set on the host, so that has to be set before the module is mounted. Where
 * components are taken away, the scene is stepped before they are counted.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class ModuleMountingTests
{
    /// <summary>
    /// Empty effects that serve as markers: a test sees whether a module's script was added or
    /// removed by looking for them on the tower. Modules refer to them by their plain class name.
    /// </summary>
    public sealed class TestEffect : Component { }
    public sealed class OtherEffect : Component { }

    private static Module M(string name, float damage = 0, float rate = 0, int shots = 0, string script = "", SceneObject? shot = null) =>
        new() { name = name, damage = damage, rateOfFire = rate, shootMultiplier = shots, script = script, projectile = shot };

    /// <summary>
    /// Each percentage multiplies the running value: 10 × 1.1 × 1.1 = 12.1, and a further -50
    /// halves it to 6.05. Adding the percentages up would give 12 and 7 instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 10f }, 12.1f)]
    [InlineData(new[] { 10f, 10f, -50f }, 6.05f)]
    [InlineData(new[] { -50f, 10f, 10f }, 6.05f)]
    public void Damage_percentages_compound_in_mounting_order(float[] percents, float expected)
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(damage: 10f), Vector3.Zero);
        foreach (var p in percents) tower.MountUpgrade(M("d" + p, damage: p));
        Assert.Equal(expected, tower.damage, 5);
    }

    /// <summary>
    /// The percentage scales the period, so a negative one makes the tower fire faster: 1 × 0.8 =
    /// 0.8. The other rows hit the limits, as 0.01 is raised to 0.05 and 5 is cut to 3.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0.8f)]
    [InlineData(-99f, 0.05f)]
    [InlineData(400f, 3f)]
    public void Rate_percentages_change_the_period_within_the_towers_limits(float percent, float expected)
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(rateOfFire: 1f), Vector3.Zero);
        tower.MountUpgrade(M("r", rate: percent));
        Assert.Equal(expected, tower.rateOfFire, 5);
    }

    [Fact]
    public void Modules_are_applied_again_from_the_new_levels_base_values()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(damage: 10f), Vector3.Zero);
        tower.MountUpgrade(M("d", damage: 50f));
        tower.MountUpgrade(M("s", shots: 2));
        tower.Upgrade();
        // 21 is the new level's base damage of 14 times 1.5, not the old level's 15 carried on.
        // Taking the module off gives the plain 14 back.
        Assert.Equal(21f, tower.damage);
        Assert.Equal(3, tower.shootsMultiplier);
        tower.DemountUpgrade(tower.modules[0]);
        Assert.Equal(14f, tower.damage);
    }

    [Fact]
    public void A_projectile_module_replaces_the_levels_projectile_until_the_last_one_goes()
    {
        using var s = new TowerScene();
        var own = TowerScene.Shot();
        var a = M("A", shot: TowerScene.Shot(nameof(Rocket)));
        var b = M("B", shot: TowerScene.Shot(nameof(Piercing)));
        var tower = s.Tower(TowerScene.TowerKind(shot: own), Vector3.Zero);
        tower.MountUpgrade(a);
        Assert.Same(a.projectile, tower._projectile);
        tower.Upgrade();
        Assert.Same(a.projectile, tower._projectile);
        tower.MountUpgrade(b);
        Assert.Same(b.projectile, tower._projectile);
        tower.DemountUpgrade(b);
        // Removing b does not bring back a's projectile, although a is still mounted. The tower
        // keeps the last one set until no projectile module is left, and then returns to its
        // level's own.
        Assert.Same(b.projectile, tower._projectile);
        tower.DemountUpgrade(a);
        Assert.Same(own, tower._projectile);

        // Fires for real, to show that the mounted projectile is also the one launched and not
        // just the one stored in the field.
        tower.MountUpgrade(a);
        s.Enemy(new Vector3(1f, 0f, 0f));
        s.Host.Step();
        Assert.IsType<Rocket>(Assert.Single(s.All<Bullet>()));
    }

    [Fact]
    public void Swapping_keeps_the_slot_and_exchanges_the_effect_components()
    {
        using var s = new TowerScene();
        s.Host.SetInstance(new ClassRegistry().Register<Tower>().Register<TestEffect>().Register<OtherEffect>());
        var tower = s.Tower(TowerScene.TowerKind(), Vector3.Zero);
        Module a = M("A"), b = M("B", script: nameof(TestEffect)), c = M("C"), d = M("D", script: nameof(OtherEffect));
        tower.MountUpgrade(a);
        tower.MountUpgrade(b);
        tower.MountUpgrade(c);
        Assert.NotNull(tower.GetComponent<TestEffect>());
        // The new module takes the old one's place in the middle, so the order becomes a, d, c and
        // not a, c, d. Its effect component comes and the old one's goes.
        Assert.True(tower.SwapModules(b, d));
        s.Host.Step();
        Assert.Equal(new[] { a, d, c }, tower.modules);
        Assert.Null(tower.GetComponent<TestEffect>());
        Assert.NotNull(tower.GetComponent<OtherEffect>());

        var e = M("E");
        tower.MountUpgrade(e, 0);
        Assert.Equal(new[] { e, a, d, c }, tower.modules);
        // When the module to replace isn't mounted, the swap still succeeds and the new one is
        // added at the end.
        Assert.True(tower.SwapModules(M("absent"), b));
        Assert.Same(b, tower.modules[^1]);
    }

    [Fact]
    public void Demounting_removes_only_one_matching_effect()
    {
        using var s = new TowerScene();
        s.Host.SetInstance(new ClassRegistry().Register<Tower>().Register<TestEffect>());
        var tower = s.Tower(TowerScene.TowerKind(), Vector3.Zero);
        var m = M("Twice", script: nameof(TestEffect));
        // The same module object is mounted twice and adds two components of one class. Demounting
        // must take away one component and one list entry, not everything that matches.
        tower.MountUpgrade(m);
        tower.MountUpgrade(m);
        tower.DemountUpgrade(m);
        s.Host.Step();
        var left = new List<TestEffect>();
        tower.SceneObject.GetComponents(left);
        Assert.Single(left);
        Assert.Single(tower.modules);
    }

    [Fact]
    public void An_unknown_effect_name_is_reported_and_the_module_still_mounts()
    {
        using var s = new TowerScene();
        var tower = s.Tower(TowerScene.TowerKind(damage: 10f), Vector3.Zero);
        // The bad script name costs the module its effect but not its numbers: damage still goes
        // from 10 to 11, and the log names both the module and the missing class.
        Assert.True(tower.MountUpgrade(M("Odd", damage: 10f, script: "NoSuchEffect")));
        Assert.Equal(11f, tower.damage);
        Assert.True(s.Host.Log.Contains(LogLevel.Error, "Module 'Odd': no module effect class named 'NoSuchEffect'"));
    }

    [Fact]
    public void Fit_rules_follow_the_compatible_and_uncompatible_lists()
    {
        var gun = new TowerTemplate { name = "Gun" };
        var laser = new TowerTemplate { name = "Laser" };
        // Empty lists fit any tower. Once the compatible list has an entry, towers not on it are
        // refused, while the uncompatible list refuses those it names.
        Assert.True(new Module().Fits(gun));
        Assert.False(new Module { compatibleTowers = { laser } }.Fits(gun));
        Assert.False(new Module { uncompatibleTowers = { gun } }.Fits(gun));
    }
}
