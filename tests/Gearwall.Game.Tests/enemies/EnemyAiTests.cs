/*
 * Exercises how an enemy takes damage and dies, and what changes its look and speed: resistances,
 * rewards, child kinds, barriers, slowing towers, the hit flash, the boss bar and shields. Most
 * tests get a running level and a path from Level, spawn a kind on that path, and then call
 * TakeDamage directly or step frames. Results are read back from the enemy, the game's money and
 * health, the statistics and the scene roots. Damage takes effect inside the call, while a killed
 * object leaves the scene only when the frame ends, so tests step before they check that it is
 * gone. Each test owns its level and disposes it.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class EnemyAiTests
{
    /// <summary>
    /// One instance serves every level built here. CountRoots finds the played effect by the
    /// prefab's name, so that name and the one in Pops must stay equal.
    /// </summary>
    private static readonly Effect Pop = new() { name = "pop", prefab = new SceneObject("pop effect") };

    /// <summary>
    /// Runs one frame before returning, so enemies spawn into a level that is already going. The
    /// caller must dispose the level.
    /// </summary>
    private static (TestLevel level, Waypoints path) Level(int money = 100)
    {
        var level = new TestLevel(money: money, effects: [Pop]);
        var path = level.AddPath(TestLevel.Straight(50f));
        level.Step();
        return (level, path);
    }

    private static int Pops(TestLevel level) => CountRoots(level, "pop effect");

    private static int CountRoots(TestLevel level, string name)
    {
        int n = 0;
        // The Exists check leaves out roots that are destroyed but still listed.
        foreach (var root in level.Host.ActiveScene.Roots) if (root.Name == name && root.Exists) n++;
        return n;
    }

    /// <summary>
    /// From 20 health, a resisted type takes nothing and does not flash, a neutral Bullet takes its
    /// 10, and the vulnerability doubles the hit: Fire 3 removes 6 and leaves 14. None takes its
    /// plain 3 although the kind lists it as resisted.
    /// </summary>
    [Theory]
    [InlineData(ProjectileType.Laser, 10f, 20f, false)]
    [InlineData(ProjectileType.Bullet, 10f, 10f, true)]
    [InlineData(ProjectileType.Fire, 3f, 14f, true)]
    [InlineData(ProjectileType.None, 3f, 17f, true)]
    [InlineData(ProjectileType.Piercing, 3f, 20f, false)]
    public void Damage_depends_on_the_damage_type(ProjectileType type, float damage, float healthAfter, bool flashes)
    {
        var (level, path) = Level();
        using var _ = level;
        var kind = TestLevel.Kind("armoured", health: 20f);
        // None is listed to show that it bypasses resistances anyway.
        kind.resistances = [ProjectileType.Laser, ProjectileType.None, ProjectileType.Piercing];
        kind.vulnerability = ProjectileType.Fire;
        var enemy = level.Spawn(kind, path);

        enemy.TakeDamage(damage, type);

        Assert.Equal(healthAfter, enemy.health);
        Assert.Equal(flashes, enemy.isHit);
    }

    /// <summary>
    /// Resistance wins over vulnerability: the hit of 5 is neither doubled to leave 10 nor applied
    /// plainly to leave 15.
    /// </summary>
    [Fact]
    public void A_type_both_resisted_and_the_vulnerability_does_nothing()
    {
        var (level, path) = Level();
        using var _ = level;
        var kind = TestLevel.Kind("odd", health: 20f);
        kind.resistances = [ProjectileType.Bomb];
        kind.vulnerability = ProjectileType.Bomb;
        var enemy = level.Spawn(kind, path);

        enemy.TakeDamage(5f, ProjectileType.Bomb);

        Assert.Equal(20f, enemy.health);
    }

    /// <summary>
    /// The reward is 4 times 1.5, so money goes from 100 to 106.
    /// </summary>
    [Fact]
    public void A_kill_pays_the_reward_times_the_multiplier_counts_and_plays_the_death_effect()
    {
        var (level, path) = Level(money: 100);
        using var _ = level;
        var kind = TestLevel.Kind("grunt", health: 5f, reward: 4);
        var enemy = level.Spawn(kind, path, moneyCap: 1.5f);

        // Damage equal to the health left is enough, since zero health counts as dead.
        enemy.TakeDamage(5f, ProjectileType.Bullet);

        Assert.Equal(106, level.Game.money);
        Assert.Equal(1, level.Stats.enemiesDestroyed);
        Assert.Equal(1, Pops(level));
        Assert.True(enemy.Exists(), "the object stays until the frame ends");
        level.Step();
        Assert.False(enemy.Exists());
    }

    /// <summary>
    /// The object outlives its death until the frame ends, so several projectiles can still hit it
    /// in that time. Without a guard the three hits would pay 30 instead of 10 and count three
    /// kills. None is tried as well because it passes resistances, and it must not pass this guard.
    /// </summary>
    [Fact]
    public void An_enemy_killed_this_frame_takes_no_further_hits()
    {
        var (level, path) = Level(money: 100);
        using var _ = level;
        var enemy = level.Spawn(TestLevel.Kind("grunt", health: 5f, reward: 10), path);

        enemy.TakeDamage(6f, ProjectileType.Bullet);
        enemy.TakeDamage(6f, ProjectileType.Bullet);
        enemy.TakeDamage(6f, ProjectileType.None);

        Assert.Equal(110, level.Game.money);
        Assert.Equal(1, level.Stats.enemiesDestroyed);
        Assert.Equal(1, Pops(level));
        Assert.True(enemy.IsDead);
    }

    /// <summary>
    /// Both ways out play the death effect. Only the kill plays the sound, and only the leak costs
    /// a life, taking health from 20 to 19.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_death_sound_marks_a_kill_and_a_leak_leaves_with_the_effect_alone(bool killed)
    {
        // The clip holds 100 samples at 100 per second, so it lasts a full second and is still
        // playing when the kill case checks it without stepping.
        using var level = new TestLevel(health: 20, effects: [Pop],
            sounds: [new Sound { name = "die_grunt", clip = new AudioClip("die_grunt", new float[100], channels: 1, sampleRate: 100) }]);
        var path = level.AddPath(TestLevel.Straight(1f));
        level.Step();
        var kind = TestLevel.Kind("grunt", health: 5f, speed: 10f);
        kind.onDieSound = "die_grunt";
        var enemy = level.Spawn(kind, path);

        if (killed) enemy.TakeDamage(5f, ProjectileType.Bullet);
        else Assert.True(level.StepUntil(() => !enemy.Exists(), 120), "the enemy reaches the end of its short path");

        Assert.Equal(killed ? 20 : 19, level.Game.health);
        Assert.Equal(1, Pops(level));
        Assert.Equal(killed, level.Audio.sounds[0].source!.IsPlaying);
    }

    /// <summary>
    /// Healths along the chain are 5, 4 and 3. A hit of 8 leaves 3 after the parent, so the child
    /// has 1. A hit of 11 leaves 6, then 2, so the grandchild has 1. A hit of 12 uses up all three
    /// exactly, and at 20 the surplus 8 is lost.
    /// </summary>
    public static TheoryData<float, int, string?, float> ChildCases => new()
    {
        // hit, kills, kind carried on as, its health
        { 8f, 1, "child", 1f },
        { 11f, 2, "grandchild", 1f },
        { 12f, 3, null, 0f },
        { 20f, 3, null, 0f },
        { 4f, 0, "parent", 1f },
    };

    /// <summary>
    /// The same enemy object runs through the whole chain within one TakeDamage call, taking on the
    /// template, sprite and speed of the kind it becomes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildCases))]
    public void A_killed_enemy_carries_on_as_its_child_with_the_damage_left_over(float hit, int kills, string? carriesOnAs, float health)
    {
        var (level, path) = Level(money: 0);
        using var _ = level;
        var grandchild = TestLevel.Kind("grandchild", health: 3f, speed: 3f, reward: 100);
        var child = TestLevel.Kind("child", health: 4f, speed: 2f, reward: 10);
        child.child = [grandchild];
        var parent = TestLevel.Kind("parent", health: 5f, speed: 1f, reward: 1);
        // Two children are listed, and the cases expect the first to be taken: after a hit of 8
        // the enemy is the child, not the grandchild.
        parent.child = [child, grandchild];
        var enemy = level.Spawn(parent, path, moneyCap: 1f, bonus: 0f);
        // Setting the field after the spawn adds no health, so it absorbs nothing: a hit of 4
        // still leaves 5 - 4 = 1. It is there to show that becoming a child resets it to zero.
        enemy.barrier = 2f;

        enemy.TakeDamage(hit, ProjectileType.Bullet);

        // Indexed by the number of kills. Rewards of 1, 10 and 100 give each kill its own digit,
        // so a skipped or doubled payment would show.
        int[] paid = [0, 1, 11, 111];
        Assert.Equal(paid[kills], level.Game.money);
        Assert.Equal(kills, level.Stats.enemiesDestroyed);
        level.Step();
        if (carriesOnAs is null)
        {
            Assert.False(enemy.Exists());
            return;
        }
        Assert.True(enemy.Exists());
        Assert.Equal(carriesOnAs, enemy.enemyTemplate!.name);
        Assert.Equal(health, enemy.health, 1e-5f);
        Assert.Equal(carriesOnAs + "_sprite", enemy.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(enemy.enemyTemplate.speed, enemy.currentSpeed);
        if (kills > 0) Assert.Equal(0f, enemy.barrier);
    }

    /// <summary>
    /// The ghost has no health and is its own child, so each carry-on dies at once and TakeDamage
    /// would never return without a limit. The enemy must end up dead, with an error that names the
    /// kind.
    /// </summary>
    [Fact]
    public void A_kind_whose_child_leads_back_to_itself_cannot_loop_forever()
    {
        var (level, path) = Level(money: 0);
        using var _ = level;
        var ghost = TestLevel.Kind("ghost", health: 0f, reward: 1);
        ghost.child = [ghost];
        var host = TestLevel.Kind("host", health: 1f);
        host.child = [ghost];
        var enemy = level.Spawn(host, path);

        enemy.TakeDamage(2f, ProjectileType.Bullet);

        Assert.True(enemy.IsDead);
        Assert.Contains(level.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ghost"));
    }

    /// <summary>
    /// Bonus and barrier are both added to health at the spawn: 10 + 2 + 2 = 14. The visual depends
    /// on health being above startHealth, so it stays at 11 and goes at 10. The barrier field keeps
    /// its 2 throughout, so it cannot tell how much protection is left.
    /// </summary>
    [Fact]
    public void A_barrier_shows_until_health_is_back_to_the_kind_s_own()
    {
        var (level, path) = Level();
        using var _ = level;
        var enemy = level.Spawn(TestLevel.Kind("tank", health: 10f), path, bonus: 2f, barrier: 2f);
        var visual = enemy.barrierEffect!;

        Assert.Equal(14f, enemy.health);
        Assert.True(visual.ActiveSelf);
        enemy.TakeDamage(3f, ProjectileType.Bullet);
        Assert.True(visual.ActiveSelf);
        enemy.TakeDamage(1f, ProjectileType.Bullet);
        Assert.Equal(10f, enemy.health);
        Assert.False(visual.ActiveSelf);
        Assert.Equal(10f, enemy.startHealth);
        Assert.Equal(2f, enemy.barrier);
    }

    /// <summary>
    /// slowPercentage is the share of speed that remains, so the lowest value wins and values do
    /// not multiply: 2 × 0.5 = 1, then 2 × 0.8 = 1.6 once the stronger tower is gone.
    /// </summary>
    [Fact]
    public void The_slowest_living_slowing_tower_sets_the_speed()
    {
        var (level, path) = Level();
        using var _ = level;
        var enemy = level.Spawn(TestLevel.Kind("runner", speed: 2f), path);
        var strong = level.Host.CreateObject("strong").AddComponent<SlowTower>();
        strong.slowPercentage = 0.5f;
        strong.damage = 50f;
        var mild = level.Host.CreateObject("mild").AddComponent<SlowTower>();
        mild.slowPercentage = 0.8f;
        mild.damage = 20f;
        enemy.slows.Add(strong);
        enemy.slows.Add(mild);

        level.Step();
        Assert.Equal(1f, enemy.currentSpeed, 1e-6f);

        Component.Destroy(strong.SceneObject);
        // Destruction completes at the end of a frame, so a second frame lets the enemy notice it,
        // drop the tower from slows and recompute its speed.
        level.Step(2);
        Assert.Equal(1.6f, enemy.currentSpeed, 1e-6f);
        Assert.Equal([mild], enemy.slows);

        Component.Destroy(mild.SceneObject);
        level.Step(2);
        Assert.Equal(2f, enemy.currentSpeed);
        Assert.Empty(enemy.slows);
    }

    [Fact]
    public void The_hit_flash_lasts_a_tenth_of_a_second_and_a_second_hit_does_not_extend_it()
    {
        var (level, path) = Level();
        using var _ = level;
        var enemy = level.Spawn(TestLevel.Kind("target", health: 100f, speed: 0f), path);
        var sprite = enemy.GetComponent<SpriteRenderer>()!;

        enemy.TakeDamage(1f, ProjectileType.Bullet);
        double hitAt = level.Host.Time.GameTime;
        // The second hit must land while the sprite is still red, which the next assertion
        // confirms.
        level.Step(3);
        Assert.Equal(Color.Red, sprite.Color);
        enemy.TakeDamage(1f, ProjectileType.Bullet);

        Assert.True(level.StepUntil(() => sprite.Color == Color.White, maxFrames: 20));
        double shown = level.Host.Time.GameTime - hitAt;
        // The colour is only seen once per frame, hence the one frame of slack. A flash restarted
        // by the second hit would last about three frames longer and miss this range.
        Assert.InRange(shown, 0.1 - 1e-6, 0.1 + TestLevel.Frame + 1e-6);
        Assert.False(enemy.isHit);
    }

    /// <summary>
    /// The bar's width is 1.5 times health over startHealth, without a cap. Health starts at 100 +
    /// 20 + 20 = 140, giving 2.1, and after 90 damage the 50 left give 0.75.
    /// </summary>
    [Fact]
    public void A_boss_health_bar_is_wider_than_full_while_its_barrier_and_bonus_last()
    {
        var (level, path) = Level();
        using var _ = level;
        var kind = TestLevel.Kind("boss", health: 100f, speed: 0f);
        kind.isBoss = true;
        var boss = level.Spawn(kind, path, bonus: 20f, barrier: 20f);

        level.Step();
        Assert.Equal(1.5f * 140f / 100f, boss.healthBar!.LocalScale.X, 1e-5f);
        boss.TakeDamage(90f, ProjectileType.Bullet);
        level.Step();
        Assert.Equal(0.75f, boss.healthBar.LocalScale.X, 1e-5f);
    }

    /// <summary>
    /// At 0.25 with radius 0.1 the shield reaches to within 0.15 of the enemy, which stands still
    /// at the start of its path. Moving it to 1 clears the flag on the next frame, so the state is
    /// not kept once set.
    /// </summary>
    [Fact]
    public void A_shield_over_the_enemy_makes_it_invulnerable_each_frame()
    {
        var (level, path) = Level();
        using var _ = level;
        var enemy = level.Spawn(TestLevel.Kind("shy", speed: 0f), path);
        var shield = level.Host.CreateObject("shield");
        shield.Layer = EnemyAi.ShieldLayer;
        shield.AddComponent<CircleCollider2D>().Radius = 0.1f;
        shield.Transform.Position = new Vector3(0.25f, 0f, 0f);

        level.Step();
        Assert.True(enemy.isInvulnerable);
        shield.Transform.Position = new Vector3(1f, 0f, 0f);
        level.Step();
        Assert.False(enemy.isInvulnerable);
    }

    [Fact]
    public void A_kind_switches_the_shield_objects_it_lists_and_leaves_the_others()
    {
        var (level, path) = Level();
        using var _ = level;
        var kind = TestLevel.Kind("shielded");
        var prefab = kind.enemyPrefab!;
        var ai = prefab.GetComponent<EnemyAi>()!;
        var shields = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            shields[i] = new SceneObject("shield " + i);
            // Parenting the shields to the prefab makes them part of what is copied for each
            // enemy.
            shields[i].Transform.SetParent(prefab.Transform);
        }
        ai.shields = shields;
        kind.shield = [false, true];

        var enemy = level.Spawn(kind, path);

        // The list has two entries for three shields: the first is switched off, the second on,
        // and the third, which has no entry, stays active.
        Assert.Equal([false, true, true], Array.ConvertAll(enemy.shields, s => s.ActiveSelf));
        // The enemy must refer to its own copies, or switching a shield would change the prefab
        // and every later enemy.
        Assert.NotSame(shields[0], enemy.shields[0]);
    }
}
