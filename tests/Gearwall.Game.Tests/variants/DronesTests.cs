/*
 * Places a drone hangar in a stepped scene and checks where its drones fly, which stats they take
 * over and when they are put away. Hangar builds the tower with hand-set stats, and a test then
 * steps frames before it reads positions, since the drones move only as frames run. The tower's
 * shot count decides how many of its six drones are out.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class DronesTests
{
    private static Drones Hangar(VariantScene s, int shots, float range = 2f, float rate = 0.5f)
    {
        // Kind leaves the special prefab null unless one is passed, so the drone comes from the
        // shipped hangar while the stats stay hand-set.
        var prefab = s.Catalogue.Tower("Drone Hangar").specialPrefab!;
        return s.Tower<Drones>(VariantScene.Kind(nameof(Drones), damage: 7f, range: range, rateOfFire: rate, shots: shots, prefab: prefab));
    }

    [Fact]
    public void The_drones_out_circle_evenly_at_the_range_and_the_others_are_put_away()
    {
        using var s = new VariantScene();
        var tower = Hangar(s, shots: 2, range: 2f);
        Assert.Equal(6, tower.drones.Length);
        s.StepSeconds(1f);

        var centre = tower.Transform.Position;
        var d0 = tower.drones[0].Transform.Position - centre;
        var d1 = tower.drones[1].Transform.Position - centre;
        Assert.Equal(2.35f, d0.Length(), 1);
        Assert.Equal(2.35f, d1.Length(), 1);
        // A dot product of -1 between unit vectors means opposite directions, the even spacing for
        // two drones.
        Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(d0), Vector3.Normalize(d1)), 2);
        Assert.True(tower.drones[0].SceneObject.ActiveSelf);
        for (int i = 2; i < tower.drones.Length; i++) Assert.False(tower.drones[i].SceneObject.ActiveSelf);

        foreach (var drone in tower.drones[..2])
        {
            // A drone takes the hangar's damage and rate whole but half its range (2 gives 1), and
            // fires one shot whatever the hangar's count.
            Assert.Equal((7f, 1f, 0.5f, 1), (drone.damage, drone.range, drone.rateOfFire, drone.shootsMultiplier));
        }
    }

    [Fact]
    public void A_drone_no_longer_needed_flies_home_and_is_put_away_within_reach_of_the_hangar()
    {
        using var s = new VariantScene();
        var tower = Hangar(s, shots: 2);
        // One extra shot makes 2 + 1 = 3 drones, so index 2 flies out.
        var bay = VariantScene.Module("bay", shots: 1);
        tower.MountUpgrade(bay);
        s.StepSeconds(1f);
        var third = tower.drones[2];
        Assert.True(third.SceneObject.ActiveSelf);
        Assert.True(Mathf.DistanceXY(third.Transform.Position, tower.Transform.Position) > 2f);

        tower.DemountUpgrade(bay);
        Assert.True(s.Host.StepUntil(() => !third.SceneObject.ActiveSelf, 60));
        Assert.True(Mathf.DistanceXY(third.Transform.Position, tower.Transform.Position) <= Drones.HomeDistance);
    }

    [Fact]
    public void Drones_shoot_on_their_own_with_the_hangars_damage_and_follow_its_targeting()
    {
        using var s = new VariantScene();
        var tower = Hangar(s, shots: 1, range: 2f, rate: 0.2f);
        // Inside the hangar's own range, and within a drone's half range as the circle passes.
        var enemy = s.Still(new Vector3(1.8f, 0f, 0f), 0.5f);
        s.StepSeconds(2f);

        Assert.True(enemy.health < 1000f);
        // The loss must be a whole number of 7-damage hits; the check before it rules out a loss
        // of zero.
        Assert.Equal(0f, (1000f - enemy.health) % 7f, 3);
        Assert.Single(tower._targets);

        tower.ChangeEnemyTargeting(true);
        Assert.All(tower.drones, d => Assert.Equal(tower.howToSelectTarget, d.howToSelectTarget));
        tower.ShowRangeIndicator();
        Assert.All(tower.drones, d => Assert.True(d._rangeIndicator!.SceneObject.ActiveSelf));
        tower.HideRangeIndicator();
        Assert.All(tower.drones, d => Assert.False(d._rangeIndicator!.SceneObject.ActiveSelf));
    }
}
