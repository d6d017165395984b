/*
 * Lights enemies with Fire.SetOnFire, steps the scene and reads the burn from the lost health, the
 * timer of the Fire component and the flame hung under the enemy. A tick costs a seventieth of the
 * health in the enemy's template, while the enemy's own health is often raised far above that so
 * it outlives the burn. The two allocation tests measure the bytes taken by lighting plus one
 * step, once with a spent burn to use again and once with burns made beforehand by Fire.Reserve.
 */
using System.Numerics;
using Gearwall.Game.Core;
using Gearwall.Game.Modules;

namespace Gearwall.Game.Tests;

public class FireTests
{
    /// <summary>
    /// Takes up room as a burn would but harms nobody: it has a Tick, and its routine never ends by
    /// itself, so it stays in place until it is destroyed.
    /// </summary>
    private sealed class Smoulder : Engine.Component
    {
        public override void OnBegin() => StartRoutine(Forever());

        public override void Tick() { }

        private static System.Collections.IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Theory]
    [InlineData(ProjectileType.None, 1f)]
    [InlineData(ProjectileType.Fire, 2f)]
    public void A_fire_ticks_a_seventieth_of_the_kinds_health_every_tenth_of_a_second_for_five_seconds(ProjectileType vulnerability, float factor)
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        var enemy = s.Enemy(Vector3.Zero, health: 700f);
        enemy.enemyTemplate!.vulnerability = vulnerability;
        // Ticks follow the kind's health, not the enemy's: a wave bonus keeps it alive through a doubled fire.
        enemy.health = 7000f;
        Fire.SetOnFire(enemy);
        var fire = enemy.GetComponent<Fire>()!;
        s.Step();
        // 700 / 70 is 10 a tick, or 20 for a kind vulnerable to fire, and the first tick lands on
        // the very first step.
        Assert.Equal(7000f - 10f * factor, enemy.health, 3);
        var flame = fire.fire.Value;
        Assert.NotNull(flame);
        Assert.Same(enemy.Transform, flame.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.15f, 0f), flame.Transform.LocalPosition);

        s.StepSeconds(5.2f);

        Assert.False(fire.Exists);
        // The loss divided by the cost of one tick gives the number of ticks. It must come out
        // whole, and five seconds at a tenth each make 50, with one either way allowed for where
        // the frames fall.
        float ticks = (7000f - enemy.health) / (10f * factor);
        Assert.Equal(MathF.Round(ticks), ticks, 3);
        Assert.InRange(ticks, 49f, 51f);
        float after = enemy.health;
        s.StepSeconds(1f);
        Assert.Equal(after, enemy.health);
    }

    [Fact]
    public void A_kind_resistant_to_fire_takes_nothing()
    {
        using var s = new VariantScene();
        var enemy = s.Enemy(Vector3.Zero, health: 700f);
        enemy.enemyTemplate!.resistances = [ProjectileType.Fire];
        Fire.SetOnFire(enemy);
        s.StepSeconds(1f);
        // A second holds about ten ticks, which would cost 100 without the resistance.
        Assert.Equal(700f, enemy.health);
    }

    [Fact]
    public void Setting_a_burning_enemy_on_fire_again_restarts_the_same_fire()
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        var enemy = s.Enemy(Vector3.Zero, health: 700f);
        enemy.health = 1_000_000f;
        Fire.SetOnFire(enemy);
        s.StepSeconds(3f);
        var fire = enemy.GetComponent<Fire>()!;
        // The timer counts down: five seconds less the three that have passed.
        Assert.Equal(2f, fire.timer, 1);

        Fire.SetOnFire(enemy);
        s.Step();
        var fires = new List<Fire>();
        enemy.SceneObject.GetComponents(fires);
        Assert.Equal([fire], fires);
        Assert.Equal(5f, fire.timer, 1);
        // One child means one flame: lighting again must not hang a second one beside the first.
        Assert.Equal(1, enemy.Transform.ChildCount);
        // This ends 7.5 seconds after the first lighting but only 4.5 after the second, so the
        // fire is still there only if its timer really started over.
        s.StepSeconds(4.5f);
        Assert.True(fire.Exists);
    }

    [Fact]
    public void A_burn_lit_again_after_one_ended_allocates_nothing_and_burns_as_a_new_one()
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        var enemy = s.Enemy(Vector3.Zero, health: 700f);
        enemy.health = 1_000_000f;
        // An unmeasured burn runs out first, so that the windows below have a spent one to use
        // again.
        Fire.SetOnFire(enemy);
        s.Step();
        var first = enemy.GetComponent<Fire>()!;
        s.StepSeconds(5.5f);
        Assert.False(first.Exists);

        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            float before = enemy.health;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Fire.SetOnFire(enemy);
            s.Step();
            // The bytes are read before the asserts, which may allocate themselves. The smallest
            // of the three windows counts, so a one-off allocation elsewhere does not fail the
            // test, but one made by every lighting does.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - bytes);
            // The same component, begun again: its first tick comes at once and its flame is back on the enemy.
            Assert.Same(first, enemy.GetComponent<Fire>());
            Assert.Equal(before - 10f, enemy.health, 3);
            Assert.Equal(1, enemy.Transform.ChildCount);
            Assert.Equal(Fire.BurnSeconds, first.timer, 1);
            // The burn has to run out before the next window, or that window would only restart a
            // live fire.
            s.StepSeconds(5.5f);
            Assert.False(first.Exists);
            Assert.Equal(0, enemy.Transform.ChildCount);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Burns_laid_in_ahead_light_new_enemies_without_allocating_and_burn_as_new_ones()
    {
        using var s = new VariantScene();
        ModuleEffectBuilder.AssignTo(s.Scene.Game);
        var enemies = new List<Enemies.EnemyAi>();
        for (int i = 0; i < 9; i++)
        {
            var enemy = s.Enemy(new Vector3(i, 0f, 0f), health: 700f);
            enemy.health = 1_000_000f;
            enemies.Add(enemy);
        }
        // The host's lists, and each enemy's lists of components and children, first grow to what the burns will
        // take, so that only the burns themselves are measured.
        var passing = new List<Engine.Component>();
        foreach (var enemy in enemies)
        {
            // One component on the enemy, and one child with a component of its own, match a burn
            // and its flame.
            passing.Add(enemy.SceneObject.AddComponent<Smoulder>());
            passing.Add(s.Host.CreateObject("ember", enemy.Transform).AddComponent<Smoulder>());
        }
        s.Step(2);
        foreach (var c in passing)
        {
            // An ember goes with its whole object, but on an enemy only the Smoulder is destroyed,
            // since the enemy is still to be lit.
            if (c.SceneObject.GetComponent<Enemies.EnemyAi>() is null) Engine.Component.Destroy(c.SceneObject);
            else Engine.Component.Destroy(c);
        }
        s.Step(2);
        // Nine burns and nine flames wait; asking again for as many makes none.
        Assert.Equal(18, Fire.Reserve(s.Host, 9));
        Assert.Equal(0, Fire.Reserve(s.Host, 9));

        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The windows take enemies 0 to 2, 3 to 5 and 6 to 8, so each lighting is that enemy's
            // first, and together they use up the nine burns in reserve.
            var lit = enemies.GetRange(window * 3, 3);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            foreach (var enemy in lit) Fire.SetOnFire(enemy);
            s.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - bytes);
            foreach (var enemy in lit)
            {
                var fire = enemy.GetComponent<Fire>()!;
                Assert.Equal(1_000_000f - 10f, enemy.health, 3);
                Assert.Same(enemy.Transform, fire.fire.Value!.Transform.Parent);
                Assert.Equal(new Vector3(0f, 0.15f, 0f), fire.fire.Value.Transform.LocalPosition);
            }
        }
        Assert.Equal(0, least);
        s.StepSeconds(5.2f);
        Assert.All(enemies, e => Assert.Null(e.GetComponent<Fire>()));
        Assert.All(enemies, e => Assert.Equal(0, e.Transform.ChildCount));
    }

    [Fact]
    public void A_burning_enemy_that_turns_into_its_child_keeps_burning_at_the_childs_health()
    {
        using var s = new VariantScene();
        var enemy = s.Enemy(Vector3.Zero, health: 70f);
        var child = new EnemyTemplate { name = "child", health = 1400f, speed = 1f };
        enemy.enemyTemplate!.child = [child];
        Fire.SetOnFire(enemy);
        s.Step();
        var fire = enemy.GetComponent<Fire>()!;
        // The first kind has 70 health, so its tick costs 1.
        Assert.Equal(69f, enemy.health, 3);

        // This takes exactly the health that is left, which turns the enemy into its child while
        // the Fire component stays on it.
        enemy.TakeDamage(69f, ProjectileType.Bullet);
        Assert.Same(child, enemy.enemyTemplate);
        float asChild = enemy.health;
        s.StepSeconds(0.25f);

        Assert.True(fire.Exists);
        // The child's tick is 1400 / 70 = 20, so the loss must be a multiple of 20. Ticks still
        // reckoned from the first kind would take 1 each and leave a remainder.
        float loss = asChild - enemy.health;
        Assert.True(loss > 0f);
        Assert.Equal(0f, loss % 20f, 3);
    }
}
