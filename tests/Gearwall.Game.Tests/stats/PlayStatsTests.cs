/*
 * Checks how damage, kills, leaks and money are credited to towers and waves. The unit tests build
 * a small level through Field, hurt enemies by calling TakeDamage directly, then read the tallies
 * back through PlayStats or the end screen text. PlayStats keeps a running wave that CloseWave
 * files away, so a test has to finish its damage and counting before it closes the wave. The last
 * test instead plays real levels with a bot and compares the per-wave figures with the report's
 * totals.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;
using Gearwall.Game.Simulation;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class PlayStatsTests
{
    /// <summary>
    /// Loaded on first use and then shared by the cases of the report test, so the game content is
    /// read once; the tests on a Field don't touch it.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    private sealed class Field : IDisposable
    {
        public readonly TestLevel Level = new(effects: [new Effect { name = "pop", prefab = new SceneObject("pop effect") }]);
        public readonly Waypoints Path;
        public readonly PlayStats Stats;
        public readonly Tower Gun;

        /// <summary>
        /// The stats are on the game before the gun is made and before the first step, so whatever
        /// runs in that step already finds them. Keep the step last, so that a test starts with a
        /// level that has run once with both in place.
        /// </summary>
        public Field()
        {
            Path = Level.AddPath(TestLevel.Straight(50f));
            Stats = Level.Game.playStats = Level.Game.SceneObject.AddComponent<PlayStats>();
            Gun = Tower("Gun Turret");
            Level.Step();
        }

        /// <summary>
        /// The template's name is what the results show: it is the key in a wave's
        /// DamageByTowerKind and the name on the end screen. Two towers made with the same kind
        /// would therefore share a key there, though For and BestTowers work by tower.
        /// </summary>
        public Tower Tower(string kind)
        {
            var obj = Level.Host.CreateObject(kind);
            var tower = obj.AddComponent<Tower>();
            tower.towerTemplate = new TowerTemplate { name = kind };
            return tower;
        }

        public void Dispose() => Level.Dispose();
    }

    public static TheoryData<string> Sources => new() { "tower", "its shot", "its beam", "a shot from nowhere" };

    /// <summary>
    /// Builds the component passed as the source of the damage. The shot leads back to the gun
    /// through firedBy and the beam through its parents, two levels up. The stray bullet has
    /// neither link, so its damage belongs to no tower.
    /// </summary>
    private static Component SourceOf(Field f, string source)
    {
        switch (source)
        {
            case "tower": return f.Gun;
            case "its shot":
            {
                var shot = f.Level.Host.CreateObject("shot").AddComponent<Bullet>();
                shot.firedBy = f.Gun;
                return shot;
            }
            case "its beam":
            {
                // Beams hang under a holder under the tower.
                var holder = f.Level.Host.CreateObject("holder", f.Gun.Transform);
                return f.Level.Host.CreateObject("beam", holder.Transform).AddComponent<SpriteRenderer>();
            }
            default: return f.Level.Host.CreateObject("stray").AddComponent<Bullet>();
        }
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Damage_counts_for_the_tower_behind_it_and_a_killing_blow_only_for_the_health_it_took(string source)
    {
        using var f = new Field();
        var enemy = f.Level.Spawn(TestLevel.Kind("walker", health: 20f), f.Path);
        var by = SourceOf(f, source);

        // With 20 health, the first hit counts 5 and the second counts the 15 that are left, not
        // 100. The gun's tally is then 20 damage and one kill. From the stray bullet the same hits
        // leave it at 0 and 0.
        enemy.TakeDamage(5f, ProjectileType.Bullet, by);
        enemy.TakeDamage(100f, ProjectileType.Bullet, by);

        var tally = f.Stats.For(f.Gun);
        bool credited = source != "a shot from nowhere";
        Assert.Equal(credited ? 20f : 0f, tally.damage);
        Assert.Equal(credited ? 1 : 0, tally.kills);
    }

    [Fact]
    public void A_burn_counts_for_the_tower_whose_shot_lit_it_and_a_resisted_hit_counts_nothing()
    {
        // The gun's laser hit meets a resistance and must add 0. The burn is lit by a shot fired
        // by the torch, so its later ticks must reach the torch's tally although no shot strikes
        // again.
        using var f = new Field();
        var kind = TestLevel.Kind("walker", health: 70f);
        kind.resistances = [ProjectileType.Laser];
        var enemy = f.Level.Spawn(kind, f.Path);
        var torch = f.Tower("Flamethrower");
        var shot = f.Level.Host.CreateObject("flame").AddComponent<Bullet>();
        shot.firedBy = torch;

        enemy.TakeDamage(10f, ProjectileType.Laser, f.Gun);
        Fire.SetOnFire(enemy, shot);
        // With 70 health a tick takes 1, so the accepted 4 to 6 means about five ticks. The range
        // leaves room for one tick more or less at the edges of the stepped time.
        f.Level.Step(31);

        Assert.Equal(0f, f.Stats.For(f.Gun).damage);
        // One tick of a seventieth of the kind's health, every tenth of a second.
        Assert.InRange(f.Stats.For(torch).damage, 4f, 6f);
    }

    [Fact]
    public void The_best_towers_are_those_standing_with_the_most_damage()
    {
        using var f = new Field();
        var enemy = f.Level.Spawn(TestLevel.Kind("tank", health: 1000f), f.Path);
        var rocket = f.Tower("Rocket Battery");
        var sold = f.Tower("Piercer");
        // The hits add up to 170 against 1000 health, so the enemy lives through them and no hit
        // is cut short. The destroyed tower has the highest damage, 90, so a ranking that forgot
        // to drop it would put it first.
        enemy.TakeDamage(30f, ProjectileType.Bullet, f.Gun);
        enemy.TakeDamage(50f, ProjectileType.Bullet, rocket);
        enemy.TakeDamage(90f, ProjectileType.Bullet, sold);
        Component.Destroy(sold.SceneObject);
        // The ranking is read a step after the destroy call, so a removal put off to the end of a
        // step has been carried out by then. Three towers are asked for and two come back: the
        // count is an upper limit.
        f.Level.Step();

        var best = f.Stats.BestTowers(3);
        Assert.Equal([rocket, f.Gun], best.Select(b => b.Tower));
    }

    [Fact]
    public void The_end_screen_lists_the_best_towers_most_damage_first_and_leaves_out_towers_that_did_nothing()
    {
        using var f = new Field();
        Assert.Equal("", EndScreen.BestTowersText(f.Stats, EndScreen.BestTowersShown));
        var enemy = f.Level.Spawn(TestLevel.Kind("tank", health: 5000f), f.Path);
        var rocket = f.Tower("Rocket Battery");
        // This tower deals no damage, so it must not get a row even though the list has room for
        // it.
        f.Tower("Frost Coil");
        enemy.TakeDamage(30f, ProjectileType.Bullet, f.Gun);
        enemy.TakeDamage(1250f, ProjectileType.Bullet, rocket);
        f.Level.Step();

        // The rocket was hit second but is listed first, because rows go by damage. The enemy has
        // 5000 health and loses 1280, which is why both rows show 0 kills. The expected text also
        // fixes the thousands separator and the exact spacing, so any change of wording has to be
        // made here too.
        Assert.Equal("Best towers\n1. Rocket Battery (level 1)  1,250 damage · 0 kills\n2. Gun Turret (level 1)  30 damage · 0 kills",
            EndScreen.BestTowersText(f.Stats, EndScreen.BestTowersShown));
        Assert.Equal("Best towers\n1. Rocket Battery (level 1)  1,250 damage · 0 kills", EndScreen.BestTowersText(f.Stats, 1));
    }

    [Fact]
    public void A_closed_wave_reports_its_spawns_leaks_damage_by_kind_and_money_and_the_next_starts_afresh()
    {
        using var f = new Field();
        var walker = TestLevel.Kind("walker", health: 10f, reward: 7);
        // Spawns are reported to the stats by hand. Level.Spawn does not count them itself: three
        // enemies are made here, but the wave must show the two calls of Spawned.
        f.Stats.Spawned();
        var killed = f.Level.Spawn(walker, f.Path);
        f.Stats.Spawned();
        f.Level.Spawn(TestLevel.Kind("runner", health: 10f), f.Path);
        killed.TakeDamage(10f, ProjectileType.Bullet, f.Gun);
        f.Stats.Leaked(f.Level.Spawn(TestLevel.Kind("runner"), f.Path).enemyTemplate);

        // The second close follows at once with nothing in between, so wave 2 must be empty. The
        // first wave is read after that, which also proves that starting afresh does not clear the
        // figures already filed.
        f.Stats.CloseWave(1);
        f.Stats.CloseWave(2);

        var first = f.Stats.ClosedWaves[0];
        Assert.Equal(1, first.Wave);
        Assert.Equal(2, first.Spawned);
        Assert.Equal(new Dictionary<string, int> { ["runner"] = 1 }, first.LeakedByKind);
        Assert.Equal(new Dictionary<string, float> { ["Gun Turret"] = 10f }, first.DamageByTowerKind);
        // The walker has 10 health and takes 10, so it dies and pays its reward of 7. The leaked
        // runner adds nothing.
        Assert.Equal(7, first.MoneyEarned);
        var second = f.Stats.ClosedWaves[1];
        Assert.Equal((2, 0, 0, 0, 0), (second.Wave, second.Spawned, second.LeakedByKind.Count, second.DamageByTowerKind.Count, second.MoneyEarned));
    }

    [Theory]
    [InlineData("act1_level1", "basic", 6)]
    [InlineData("act1_level2", "careless", 4)]
    [InlineData("act1_level1", "none", 3)]
    public void The_waves_of_a_report_add_up_to_its_totals(string level, string bot, int waves)
    {
        var report = LevelRun.Run(new LevelRunOptions { Level = level, MaxWaves = waves, Bot = bot }, Content.Value);

        // Waves must be numbered from 1 without gaps and in order. The sums below then fail if
        // something is counted in the totals but in no wave, for instance after the last wave was
        // closed, or if it is counted in two.
        Assert.Equal(Enumerable.Range(1, waves), report.Waves.Select(w => w.Wave));
        Assert.Equal(report.EnemiesSpawned, report.Waves.Sum(w => w.Spawned));
        Assert.Equal(report.EnemiesLeaked, report.Waves.Sum(w => w.LeakedByKind.Values.Sum()));
        Assert.Equal(report.MoneyEarned, report.Waves.Sum(w => w.MoneyEarned));
        // Without a bot no tower deals damage, so no wave may name a tower kind; with one, at
        // least one wave must.
        Assert.Equal(bot != "none", report.Waves.Any(w => w.DamageByTowerKind.Count > 0));
        var json = report.ToJson()["waves"]!.AsArray();
        Assert.Equal(waves, json.Count);
        // Looks up the names as written in the JSON, so renaming a field there fails here. A field
        // written as null fails too.
        foreach (var field in new[] { "wave", "spawned", "leakedByKind", "damageByTowerKind", "moneyEarned" }) Assert.NotNull(json[0]![field]);
    }
}
