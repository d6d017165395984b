/*
 * Checks how beams damage enemies, draw themselves, switch off and start fires. Most tests use
 * Beam to instantiate a catalogue template and give it a target, then step the scene and compare
 * enemy health, line width and whether the beam object is still active. Enemies stand at fixed
 * points, with beams starting at the origin.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Tests;

public class LaserTests
{
    /// <summary>A live beam of the catalogue's laser, switched on and fed a target.</summary>
    private static Laser Beam(VariantScene s, string template, EnemyAi target, float damage, float range = 5f)
    {
        var obj = s.Host.Instantiate(s.Catalogue.beams[template], Vector3.Zero);
        var beam = obj.GetComponent<Laser>()!;
        // Assigned by hand so the line is available before the first step; the mega shot test sets
        // its width right after this method returns.
        beam._laser = obj.GetComponent<LineRenderer>();
        beam.PopulateInfo(target, damage, range);
        return beam;
    }

    /// <summary>
    /// The beam's damage is 10 in all rows, so the loss follows the kind's health. Kinds with 50
    /// and 1000 health lose a tenth per second, 5 and 100. The kind with 5 health loses 0.9, a
    /// larger share, and its beam is drawn 2 wide instead of 5.
    /// </summary>
    [Theory]
    [InlineData(50f, 5f, 5f)]
    [InlineData(5f, 0.9f, 2f)]
    [InlineData(1000f, 100f, 5f)]
    public void A_continuous_beam_burns_a_share_of_the_kinds_base_health_per_second(float kindHealth, float dps, float width)
    {
        using var s = new VariantScene();
        var enemy = s.Still(new Vector3(2f, 0f, 0f), 0f, health: kindHealth);
        float before = enemy.health;
        var beam = Beam(s, "Laser Beam", enemy, damage: 10f);

        s.StepSeconds(1f);

        Assert.Equal(dps, before - enemy.health, 0.005f);
        Assert.Equal(width, beam._laser!.WidthMultiplier, 5);
        // Point 1 is the far end of the line and must lie on the target.
        Assert.Equal(new Vector3(2f, 0f, 0f), beam._laser.GetPosition(1));
    }

    [Fact]
    public void A_beam_whose_target_is_gone_switches_itself_off_but_a_mega_shot_stays_on_and_fades()
    {
        using var s = new VariantScene();
        var a = s.Still(new Vector3(1f, 0f, 0f), 0f, health: 50f);
        var b = s.Still(new Vector3(-1f, 0f, 0f), 0f, health: 50f);
        var burning = Beam(s, "Laser Beam", a, damage: 10f);
        var mega = Beam(s, "Pulse Beam", b, damage: 0f);
        mega.isMegaShot = true;
        mega._laser!.WidthMultiplier = 4f;
        // One step with both targets alive, so the beams lose a target they were already working
        // on.
        s.Step();

        Component.Destroy(a.SceneObject);
        Component.Destroy(b.SceneObject);
        s.Step(2);

        Assert.False(burning.SceneObject.ActiveSelf);
        Assert.True(mega.SceneObject.ActiveSelf);
        float width = mega._laser.WidthMultiplier;
        // Two steps after the loss the line must have shrunk from 4 to 3 or less without
        // vanishing, and the ten steps below must narrow it further.
        Assert.InRange(width, 0.01f, 4f * 0.75f);
        s.Step(10);
        Assert.True(mega._laser.WidthMultiplier < width);
    }

    [Fact]
    public void A_resisted_beam_is_drawn_but_does_nothing()
    {
        using var s = new VariantScene();
        var enemy = s.Still(new Vector3(2f, 0f, 0f), 0f, health: 50f);
        enemy.enemyTemplate!.resistances = [ProjectileType.Laser];
        var beam = Beam(s, "Laser Beam", enemy, damage: 10f);

        s.StepSeconds(0.5f);

        // No health at all may be lost, while the line keeps the width of 5 that an unresisted
        // beam has on a kind with 50 health.
        Assert.Equal(50f, enemy.health);
        Assert.True(beam.SceneObject.ActiveSelf);
        Assert.Equal(5f, beam._laser!.WidthMultiplier);
    }

    [Theory]
    [InlineData("Heat Ray")]
    [InlineData("Flame Jet")]
    public void A_burning_beam_keeps_one_fire_going_that_outlasts_it_by_five_seconds(string template)
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        var enemy = s.Enemy(new Vector3(2f, 0f, 0f), health: 1_000_000f);
        var picture = enemy.SceneObject.AddComponent<SpriteRenderer>();
        SceneObject beamObj;
        if (template == "Heat Ray")
        {
            beamObj = Beam(s, template, enemy, damage: 0.001f).SceneObject;
        }
        else
        {
            // This template carries a StaticLaser rather than a Laser, so Beam cannot prepare it.
            // Its end is placed 4 units out, which puts the enemy at 2 inside the jet.
            beamObj = s.Host.Instantiate(s.Catalogue.beams[template], Vector3.Zero);
            var jet = beamObj.GetComponent<StaticLaser>()!;
            jet.laserEnd!.Position = new Vector3(4f, 0f, 0f);
            jet.range = 4f;
            jet.damage = 1f;
        }

        // Burning takes 1/70 of the kind's health per tick, so the whole fire must stay under 7 s.
        s.StepSeconds(0.5f);
        var fires = new List<Fire>();
        enemy.SceneObject.GetComponents(fires);
        var fire = Assert.Single(fires);
        // After half a second of contact the timer still reads 5, not 4.5, because the beam keeps
        // renewing the one fire instead of adding more.
        Assert.Equal(5f, fire.timer, 1);
        Assert.Equal(1, CountChildren(enemy, "Fire"));

        // With the beam off the five seconds run down: the fire must still burn after 4.9 seconds
        // and be gone by 5.1.
        beamObj.SetActive(false);
        s.StepSeconds(4.9f);
        Assert.True(fire.Exists);
        // Coloured red just before the fire ends, so the white checked below can only have been
        // restored during the last 0.2 seconds.
        picture.Color = Color.Red;
        s.StepSeconds(0.2f);
        Assert.False(fire.Exists);
        Assert.Equal(0, CountChildren(enemy, "Fire"));
        Assert.Equal(Color.White, picture.Color);
    }

    /// <summary>
    /// Counts direct children only, and skips destroyed ones that the transform may still list.
    /// </summary>
    private static int CountChildren(EnemyAi enemy, string name)
    {
        int n = 0;
        for (int i = 0; i < enemy.Transform.ChildCount; i++)
        {
            var child = enemy.Transform.GetChild(i).SceneObject;
            if (child.Exists && child.Name == name) n++;
        }
        return n;
    }
}
