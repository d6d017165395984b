/*
 * Checks how five kinds of shot and the microbot fly, whom they hit, how much damage they deal and
 * how they end. A test builds a TowerScene, places enemies along the x axis, launches through Fire
 * or Instantiate, and then steps the host frame by frame until the shot has gone or a limit is
 * reached. Damage is read back through Taken, while sounds and effects come from the lists the
 * scene records. Nothing moves between steps, so the order of spawning, stepping and asserting
 * decides what a test sees.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Tests;

public class ProjectileTests
{
    /// <summary>
    /// Taken subtracts the current health from this, so it must equal the health TowerScene gives
    /// an enemy, or the damage figures shift by the difference.
    /// </summary>
    private const float Full = 1000f;

    /// <summary>
    /// Launches a shot of type T, whose type name selects the template from TowerScene.Shot. The
    /// rotation comes from the two points, so a shot without a target still has a direction.
    /// PopulateInfo runs before the next frame, so the shot has its target, damage and range when
    /// it first moves.
    /// </summary>
    private static T Fire<T>(TowerScene s, Vector3 from, Vector3 towards, EnemyAi? target, float damage, float range, float speed = 6f)
        where T : Bullet
    {
        var shot = s.Host.Instantiate(TowerScene.Shot(typeof(T).Name, speed), from, Mathf.FacingAngle(from, towards));
        var bullet = shot.GetComponent<T>()!;
        bullet.PopulateInfo(target, damage, range);
        return bullet;
    }

    private static float Taken(EnemyAi e) => Full - e.health;

    [Fact]
    public void A_bullet_hits_its_target_once_with_effect_and_sound()
    {
        using var s = new TowerScene();
        var enemy = s.Enemy(new Vector3(1f, 0f, 0f));
        var bullet = Fire<Bullet>(s, Vector3.Zero, enemy.Transform.Position, enemy, 7f, 3f);
        Assert.True(s.Host.StepUntil(() => !bullet.Exists(), 100));
        Assert.Equal(7f, Taken(enemy));
        Assert.Equal(new[] { "ping" }, s.Sounds());
        Assert.Equal(new[] { "spark" }, s.Effects());
    }

    [Fact]
    public void A_bullet_whose_target_is_gone_ends_at_once_with_its_effect_and_no_sound()
    {
        using var s = new TowerScene();
        var enemy = s.Enemy(new Vector3(2f, 0f, 0f));
        var bystander = s.Enemy(new Vector3(1f, 0f, 0f));
        var bullet = Fire<Bullet>(s, Vector3.Zero, enemy.Transform.Position, enemy, 7f, 3f);
        // One frame in flight first, so the target is lost on the way and not before launch.
        s.Host.Step();
        Component.Destroy(enemy.SceneObject);
        s.Host.Step();
        s.Host.Step();
        Assert.False(bullet.Exists());
        // The bystander at x = 1 stands on the line to the lost target at x = 2, so damage here
        // would mean the bullet picked a new victim.
        Assert.Equal(0f, Taken(bystander));
        Assert.Empty(s.Sounds());
        Assert.Equal(new[] { "spark" }, s.Effects());
    }

    [Fact]
    public void A_piercing_shot_hits_each_enemy_on_its_line_once_and_ends_past_its_range()
    {
        using var s = new TowerScene();
        // With a range of 3, the enemies at 1 and 2 lie within reach and the one at 3.5 lies
        // beyond it.
        var enemies = new[] { s.Enemy(new Vector3(1f, 0f, 0f)), s.Enemy(new Vector3(2f, 0f, 0f)), s.Enemy(new Vector3(3.5f, 0f, 0f)) };
        var shot = Fire<Piercing>(s, Vector3.Zero, Vector3.UnitX, null, 5f, 3f);
        Assert.True(s.Host.StepUntil(() => !shot.Exists(), 200));
        Assert.Equal(new[] { 5f, 5f, 0f }, Array.ConvertAll(enemies, Taken));
        // The shot ends on the first move that takes it past 3, so its last position overshoots a
        // little; the upper bound limits that overshoot.
        Assert.True(shot.Transform.Position.X > 3f && shot.Transform.Position.X < 3.2f);
        Assert.Equal(new[] { "ping" }, s.Sounds());
    }

    [Fact]
    public void Two_enemies_under_a_piercing_shot_are_hit_in_consecutive_frames()
    {
        using var s = new TowerScene();
        var a = s.Enemy(new Vector3(1f, 0f, 0f));
        var b = s.Enemy(new Vector3(1f, 0.01f, 0f));
        // A tenth of the default speed keeps the shot over both enemies for more than one frame.
        // At full speed it could leave before the second hit.
        Fire<Piercing>(s, new Vector3(0.7f, 0f, 0f), new Vector3(1f, 0f, 0f), null, 5f, 3f, speed: 0.6f);
        s.Host.StepUntil(() => Taken(a) + Taken(b) > 0f, 100);
        // A sum of 5 proves that one enemy was hit in this frame, without fixing which of the two
        // comes first.
        Assert.Equal(5f, Taken(a) + Taken(b));
        s.Host.Step();
        Assert.Equal(new[] { 5f, 5f }, new[] { Taken(a), Taken(b) });
    }

    [Fact]
    public void A_boomerang_hits_on_the_way_out_and_back_and_ends_at_its_start()
    {
        using var s = new TowerScene();
        var enemy = s.Enemy(new Vector3(1f, 0f, 0f));
        var start = new Vector3(0f, 0f, 0f);
        var shot = Fire<Boomerang>(s, start, Vector3.UnitX, null, 4f, 2f);
        s.Host.StepUntil(() => shot.isRetreating, 200);
        // Turning back must not have cost the enemy a second hit yet: 4 on the way out, then 4
        // more on the return makes the 8 asserted below.
        Assert.Equal(4f, Taken(enemy));
        Assert.True(s.Host.StepUntil(() => !shot.Exists(), 200));
        Assert.Equal(8f, Taken(enemy));
        Assert.Equal(start, shot.Transform.Position);
        Assert.Equal(new[] { "ping" }, s.Sounds());
    }

    [Fact]
    public void A_bouncing_shot_loses_a_quarter_each_jump_and_ends_after_four_hits()
    {
        using var s = new TowerScene();
        // Ahead along the path means further to the left here; each jump goes to the furthest one not yet hit.
        var enemies = new EnemyAi[5];
        // Enemies stand 0.8 apart with progress 0.1 to 0.5. As a jump takes the furthest one in
        // reach, hitting them one by one needs a reach of at least 0.8 but under 1.6; otherwise
        // the shot would skip from the first to the third.
        for (int i = 0; i < 5; i++) enemies[i] = s.Enemy(new Vector3(-0.8f * i, 0f, 0f), progress: 0.1f * (i + 1));
        var shot = Fire<QuantumBounce>(s, new Vector3(1f, 0f, 0f), Vector3.Zero, enemies[0], 20f, 3f);
        Assert.True(s.Host.StepUntil(() => !shot.Exists(), 400));
        // The loss is a quarter of the starting damage, not of what is left: 20, 15, 10, 5. A
        // fifth hit would deal nothing, so the last enemy stays whole.
        Assert.Equal(new[] { 20f, 15f, 10f, 5f, 0f }, Array.ConvertAll(enemies, Taken));
        Assert.Equal(new[] { "ping" }, s.Sounds());
        Assert.Equal(new[] { "spark" }, s.Effects());
    }

    [Fact]
    public void A_bouncing_shot_whose_target_stands_alone_ends_right_after_the_first_hit_with_effect_and_sound()
    {
        using var s = new TowerScene();
        var lone = s.Enemy(new Vector3(1f, 0f, 0f));
        // Two units from the first enemy: inside the shot's range of 3, yet too far for a jump.
        var far = s.Enemy(new Vector3(3f, 0f, 0f));
        var shot = Fire<QuantumBounce>(s, Vector3.Zero, lone.Transform.Position, lone, 20f, 3f);
        Assert.True(s.Host.StepUntil(() => Taken(lone) > 0f, 100));
        // Gone at the end of the frame of the hit, not on a later one.
        Assert.False(shot.Exists());
        Assert.Equal(20f, Taken(lone));
        Assert.Equal(0f, Taken(far));
        Assert.Equal(new[] { "ping" }, s.Sounds());
        Assert.Equal(new[] { "spark" }, s.Effects());
    }

    [Fact]
    public void A_bouncing_shot_left_with_only_enemies_it_has_hit_after_a_later_jump_runs_out_silently()
    {
        using var s = new TowerScene();
        var first = s.Enemy(new Vector3(1f, 0f, 0f), progress: 0.1f);
        var second = s.Enemy(new Vector3(1.5f, 0f, 0f), progress: 0.2f);
        var shot = Fire<QuantumBounce>(s, Vector3.Zero, first.Transform.Position, first, 20f, 3f);
        Assert.True(s.Host.StepUntil(() => !shot.Exists(), 200));
        // The shot goes 1 to 1.5 and then finds only the first enemy, already hit. The 20 there
        // shows it is not hit again.
        Assert.Equal(new[] { 20f, 15f }, new[] { Taken(first), Taken(second) });
        Assert.Empty(s.Sounds());
        Assert.Equal(new[] { "spark" }, s.Effects());
    }

    [Fact]
    public void A_rocket_hits_everything_within_half_the_range()
    {
        using var s = new TowerScene();
        var target = s.Enemy(new Vector3(1f, 0f, 0f));
        var near = s.Enemy(new Vector3(2.7f, 0f, 0f));
        // Half of the range 4 is 2. Measured from the target at x = 1, the enemy at 2.7 is 1.7
        // away and this one 2.5.
        var outside = s.Enemy(new Vector3(3.5f, 0f, 0f));
        var rocket = Fire<Rocket>(s, Vector3.Zero, target.Transform.Position, target, 10f, 4f);
        Assert.True(s.Host.StepUntil(() => !rocket.Exists(), 100));
        Assert.Equal(new[] { 10f, 10f, 0f }, new[] { Taken(target), Taken(near), Taken(outside) });
    }

    [Fact]
    public void A_microbot_hunts_the_furthest_enemy_nearby_then_goes_home_and_switches_off()
    {
        using var s = new TowerScene();
        var behind = s.Enemy(new Vector3(1f, 0f, 0f), progress: 0.2f);
        var ahead = s.Enemy(new Vector3(0f, 1f, 0f), progress: 0.7f);
        var template = TowerScene.Shot(nameof(Microbot), speed: 5f);
        // The bot gets no PopulateInfo call, so its damage has to be on the template before it is
        // instantiated.
        template.GetComponent<Microbot>()!.damage = 3f;
        var bot = s.Host.Instantiate(template, Vector3.Zero).GetComponent<Microbot>()!;
        s.Host.Step();
        // The home position is set in the first frame, scattered by 0.2 to 0.45 on both axes from
        // the spawn point at the origin.
        Assert.True(bot.startPos.X is >= 0.2f and <= 0.45f && bot.startPos.Y is >= 0.2f and <= 0.45f);
        Assert.True(s.Host.StepUntil(() => !bot.SceneObject.ActiveSelf, 100));
        Assert.Equal(3f, Taken(ahead));
        Assert.Equal(0f, Taken(behind));
        Assert.Equal(bot.startPos, bot.Transform.Position);
        // The bot is switched off rather than destroyed, which is what lets the second half of the
        // test switch it on again.
        Assert.True(bot.Exists());
        Assert.Empty(s.Effects());

        // Switched on with nothing near: straight home again.
        Component.Destroy(behind.SceneObject);
        Component.Destroy(ahead.SceneObject);
        s.Host.Step();
        // Moved well away from home, so that the position check below can't pass merely because
        // the bot never left.
        bot.Transform.Position = new Vector3(5f, 5f, 0f);
        bot.SceneObject.SetActive(true);
        s.Host.Step();
        Assert.False(bot.SceneObject.ActiveSelf);
        Assert.Equal(bot.startPos, bot.Transform.Position);
    }
}
