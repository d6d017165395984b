/*
 * Checks the damage, the shielding and the width gate of a static laser by stepping a variant
 * scene. The tests set enemies on the x axis, build a beam from the origin through Beam, and
 * compare health before and after a stretch of game time. The beam needs time to widen before it
 * hurts, so the order of steps and readings matters.
 */
using System.Numerics;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Tests;

public class StaticLaserTests
{
    /// <summary>A live static beam from the origin along +x, reaching <paramref name="range"/>.</summary>
    private static StaticLaser Beam(VariantScene s, float damage, float range = 5f)
    {
        var beam = s.Host.Instantiate(s.Catalogue.beams["Cutter Beam"], Vector3.Zero).GetComponent<StaticLaser>()!;
        // The end point lies 0.35 past the range, so a range of 5 puts the drawn line's second
        // point at x = 5.35.
        beam.laserEnd!.Position = new Vector3(range + 0.35f, 0f, 0f);
        beam.damage = damage;
        beam.range = range;
        return beam;
    }

    [Fact]
    public void The_first_enemy_on_the_line_loses_the_damage_per_second_once_the_beam_has_widened()
    {
        using var s = new VariantScene();
        var near = s.Enemy(new Vector3(2f, 0f, 0f), name: "near");
        var far = s.Enemy(new Vector3(3.5f, 0f, 0f), name: "far");
        var beam = Beam(s, damage: 4f);

        s.Step();
        Assert.Equal(1000f, near.health);
        // Half a second takes the beam past its width gate, so the second measured next has steady
        // damage: 4 per second for 1 s takes 4 health.
        s.StepSeconds(0.5f);
        float before = near.health;
        s.StepSeconds(1f);

        Assert.Equal(4f, before - near.health, 0.001f);
        Assert.Equal(1000f, far.health);
        Assert.Equal(new Vector3(5.35f, 0f, 0f), beam._laser!.GetPosition(1));
    }

    [Fact]
    public void A_shielded_enemy_in_front_spares_itself_and_the_enemies_behind_it()
    {
        using var s = new VariantScene();
        var near = s.Enemy(new Vector3(2f, 0f, 0f), name: "near");
        var far = s.Enemy(new Vector3(3.5f, 0f, 0f), name: "far");
        // The shield's centre is 0.5 above the near enemy and its radius is 0.4, so the beam's
        // line at y = 0 passes below the circle itself.
        s.Scene.Shield("Shield", new Vector3(2f, 0.5f, 0f), radius: 0.4f);
        Beam(s, damage: 4f);

        s.StepSeconds(1f);

        Assert.True(near.isInvulnerable);
        Assert.Equal(1000f, near.health);
        Assert.Equal(1000f, far.health);
    }

    [Fact]
    public void A_beam_told_to_go_thin_stops_damaging_and_starts_again_once_wider_than_the_gate()
    {
        using var s = new VariantScene();
        var enemy = s.Enemy(new Vector3(2f, 0f, 0f));
        var beam = Beam(s, damage: 60f);
        s.StepSeconds(0.5f);

        beam.targetWidth = 0f;
        s.Step(10);
        Assert.True(beam._laser!.WidthMultiplier <= StaticLaser.DamageWidth);
        // Health is read only after the beam has thinned to the gate, because damage dealt while
        // it was narrowing is allowed.
        float off = enemy.health;
        s.StepSeconds(0.5f);
        Assert.Equal(off, enemy.health);

        beam.targetWidth = StaticLaser.OnWidth;
        bool resumed = s.Host.StepUntil(() => enemy.health < off, 60);
        Assert.True(resumed);
        Assert.True(beam._laser.WidthMultiplier > StaticLaser.DamageWidth);
    }
}
