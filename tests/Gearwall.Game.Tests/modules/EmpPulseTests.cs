/*
 * Steps a tower carrying the EMP_Pulse module through fixed frames and judges the pulse by what
 * the enemies lose. One test records each drop in health to pin the damage, the rhythm and the
 * reach; the other looks at the pulse object while it grows and after its module is taken off.
 * Both reach the pulse through the component that mounting puts on the tower, so the module has to
 * be mounted first.
 */
using System.Numerics;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class EmpPulseTests
{
    private static readonly ProjectileType[] Every =
        [ProjectileType.Bullet, ProjectileType.Piercing, ProjectileType.Bomb, ProjectileType.Laser, ProjectileType.Fire, ProjectileType.None];

    [Fact]
    public void A_grown_pulse_hits_harder_while_health_exceeds_the_start_health_ignoring_resistances()
    {
        using var s = new VariantScene();
        // A tower that takes no targets, so only the pulse does damage.
        var tower = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), range: 3f, shots: 0));
        tower.MountUpgrade(VariantScene.Module("emp", script: nameof(EMP_Pulse)));
        var bonus = s.Still(new Vector3(1f, 0f, 0f), 0f, health: 10f, name: "bonus");
        // Health 12 over a start of 10 leaves room for three hits of 0.7 (11.3, 10.6, 9.9), so
        // each of them still begins above the start health.
        bonus.health = 12f;
        var worn = s.Still(new Vector3(0f, 2f, 0f), 0f, health: 10f, name: "worn");
        worn.health = 8f;
        worn.enemyTemplate!.resistances = Every;
        var outside = s.Still(new Vector3(3.5f, 0f, 0f), 0f, health: 10f, name: "outside");

        var hits = new List<(long Frame, float Bonus, float Worn)>();
        float lastBonus = bonus.health, lastWorn = worn.health;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            s.Step();
            // Only a frame on which bonus loses health makes a record; the loss of worn is what
            // has gathered since the record before.
            if (bonus.health == lastBonus) continue;
            hits.Add((s.Host.Time.FrameCount, lastBonus - bonus.health, lastWorn - worn.health));
            lastBonus = bonus.health;
            lastWorn = worn.health;
        }

        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.Equal(0.7f, h.Bonus, 5));
        Assert.All(hits, h => Assert.Equal(0.35f, h.Worn, 5));
        // At 60 frames a second, 90 frames are 1.5 seconds, so five seconds hold hits near frames
        // 90, 180 and 270.
        Assert.InRange(hits[0].Frame, 90, 93);
        Assert.InRange(hits[1].Frame - hits[0].Frame, 90, 93);
        Assert.Equal(10f, outside.health);
        var pulse = tower.GetComponent<EMP_Pulse>()!.pulse.Value!;
        Assert.Same(tower.Transform, pulse.Transform.Parent);
    }

    [Fact]
    public void The_pulse_fades_near_full_size_and_goes_with_its_module()
    {
        using var s = new VariantScene();
        var tower = s.Tower<Tower>(VariantScene.Kind(nameof(Tower), range: 3f, shots: 0));
        var emp = VariantScene.Module("emp", script: nameof(EMP_Pulse));
        tower.MountUpgrade(emp);
        s.StepSeconds(1f);
        var pulse = tower.GetComponent<EMP_Pulse>()!.pulse.Value!;
        // One second in, half a second before it hits, the pulse is already scaled to the tower's
        // range of 3.
        Assert.Equal(3f, pulse.Transform.LocalScale.X, 2);
        Assert.True(pulse.Color.A < 1f);

        tower.DemountUpgrade(emp);
        s.Step();
        Assert.False(pulse.SceneObject.Exists);
        Assert.Null(tower.GetComponent<EMP_Pulse>());
    }
}
