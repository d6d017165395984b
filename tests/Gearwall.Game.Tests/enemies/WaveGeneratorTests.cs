/*
 * Tests the generator that spawns waves along a path, from reading an entry's curves to closing a
 * wave. Level builds a path whose generator each test configures, and Entry makes simple entries
 * with constant curves. GenerateCurrentWave spawns the first enemy at once and the rest over time,
 * enemiesAlive lists those still living, and waves records under the wave index that spawning has
 * finished. EndWave then pays, offers modules and moves currWave on. Wave indices start at zero,
 * so index 9 is the tenth wave.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

public class WaveGeneratorTests
{
    /// <summary>
    /// Constant curves make count and spacing the same in every wave. Counts are in hundredths, so
    /// 0.01 means one enemy.
    /// </summary>
    private static Enemy Entry(EnemyTemplate kind, float occurance, float interval) =>
        new() { name = kind.name, enemy = kind, occurance = Curve.Constant(occurance), intervals = Curve.Constant(interval) };

    /// <summary>
    /// The path is 1000 long, so enemies do not reach its end during a test.
    /// </summary>
    private static (TestLevel level, WaveGenerator generator) Level(Action<WaveGenerator> configure, int money = 100)
    {
        var level = new TestLevel(money: money);
        var path = level.AddPath(TestLevel.Straight(1000f), g =>
        {
            // Defaults come first so that configure can replace them, and both are in place before
            // the first frame.
            g.wavesCount = 20;
            g.moneyCapped = Curve.Constant(1f);
            configure(g);
        });
        level.Step();
        return (level, path.GetComponentInChildren<WaveGenerator>()!);
    }

    /// <summary>
    /// Keeps the spawn order, so index 0 is the oldest enemy still alive.
    /// </summary>
    private static List<EnemyAi> Living(WaveGenerator g) => g.enemiesAlive.ConvertAll(t => t.SceneObject.GetComponent<EnemyAi>()!);

    /// <summary>
    /// 3.4 and 3.99 both give 3, as the fraction is dropped and not rounded. A negative curve gives
    /// a negative count, which callers must treat as nothing to spawn.
    /// </summary>
    [Theory]
    [InlineData(0.034f, 3)]
    [InlineData(0.0399f, 3)]
    [InlineData(0.05f, 5)]
    [InlineData(-0.02f, -2)]
    public void The_count_of_an_entry_is_its_curve_in_hundreds_truncated(float value, int count)
    {
        var entry = Entry(TestLevel.Kind("any"), value, 1f);
        Assert.Equal(count, entry.GetEnemyCount(3));
    }

    /// <summary>
    /// Wave 5 reads the curve at 0.5 and gets 7. Wave 12 reads it at 1.2, beyond the last key,
    /// where the final value is held.
    /// </summary>
    [Fact]
    public void Curves_are_read_at_a_tenth_of_the_wave_index()
    {
        var entry = new Enemy
        {
            occurance = new Curve(new Keyframe(0f, 0.02f), new Keyframe(0.5f, 0.07f)),
            intervals = new Curve(new Keyframe(0f, 2f), new Keyframe(1f, 1f)),
        };
        Assert.Equal(2, entry.GetEnemyCount(0));
        Assert.Equal(7, entry.GetEnemyCount(5));
        Assert.Equal(7, entry.GetEnemyCount(12));
        Assert.Equal(1f, entry.GetIntervals(10));
    }

    /// <summary>
    /// The wait follows each spawn, the last one included: spawns come at 0, 1.5 and 3.0, and the
    /// wave is done at 3.5. The third entry has a negative count, so it adds neither an enemy nor
    /// its wait of 9.
    /// </summary>
    [Fact]
    public void Entries_spawn_one_after_another_spaced_by_their_intervals()
    {
        var first = TestLevel.Kind("first", speed: 0f);
        var second = TestLevel.Kind("second", speed: 0f);
        var (level, g) = Level(g => g.enemies = [Entry(first, 0.02f, 1.5f), Entry(second, 0.01f, 0.5f), Entry(first, -1f, 9f)]);
        using var _ = level;
        var spawns = new List<(string kind, double at)>();
        double start = level.Host.Time.GameTime;

        Assert.True(g.CanStartWave());
        g.GenerateCurrentWave();
        Assert.False(g.CanStartWave());
        // The first enemy is spawned inside the call itself, so it is there before any frame has
        // run.
        spawns.Add((Living(g)[0].enemyTemplate!.name, 0));
        int seen = 1;
        bool spawned = level.StepUntil(() =>
        {
            // Enemies that appeared since the last frame are noted with the current time. This
            // relies on none leaving the list, which holds because they stand still and nobody
            // hits them.
            for (; seen < g.enemiesAlive.Count; seen++)
                spawns.Add((Living(g)[seen].enemyTemplate!.name, level.Host.Time.GameTime - start));
            return g.waves[0];
        }, maxFrames: 400);

        Assert.True(spawned);
        double done = level.Host.Time.GameTime - start;
        Assert.Equal(["first", "first", "second"], spawns.ConvertAll(s => s.kind));
        Assert.InRange(spawns[1].at, 1.5, 1.5 + TestLevel.Frame);
        Assert.InRange(spawns[2].at, 3.0, 3.0 + TestLevel.Frame);
        Assert.InRange(done, 3.5, 3.5 + TestLevel.Frame);
        Assert.False(g._isGenerating);
    }

    /// <summary>
    /// Killing the only enemy empties the list while the wait of 2 seconds still runs. Being ready
    /// on an empty list alone would let the next wave start over an unfinished one.
    /// </summary>
    [Fact]
    public void A_wave_is_ready_only_once_spawned_completely_and_cleared()
    {
        var kind = TestLevel.Kind("grunt", speed: 0f);
        var (level, g) = Level(g => g.enemies = [Entry(kind, 0.01f, 2f)]);
        using var _ = level;

        Assert.False(g.IsReady());
        g.GenerateCurrentWave();
        Living(g)[0].TakeDamage(100f, ProjectileType.None);
        level.Step();
        Assert.Empty(g.enemiesAlive);
        // The routine is still waiting after its last spawn.
        Assert.False(g.IsReady());
        Assert.False(g.CanStartWave());

        Assert.True(level.StepUntil(g.IsReady, maxFrames: 200));
        Assert.True(g.CanStartWave());
    }

    /// <summary>
    /// The negative index has no record in waves, so IsReady must answer false and not throw.
    /// Generating then brings the index up to 0.
    /// </summary>
    [Fact]
    public void A_wave_index_before_the_first_wave_does_not_break_the_generator()
    {
        var kind = TestLevel.Kind("grunt", speed: 0f);
        var (level, g) = Level(g => g.enemies = [Entry(kind, 0.01f, 0f)]);
        using var _ = level;
        g.currWave = -4;

        Assert.False(g.IsReady());
        g.GenerateCurrentWave();
        Living(g)[0].TakeDamage(100f, ProjectileType.None);

        Assert.True(level.StepUntil(g.IsReady, maxFrames: 10));
        Assert.Equal(0, g.currWave);
    }

    /// <summary>
    /// There is one special entry for every fifth wave, so index 4 belongs to entry 0 and index 9
    /// to entry 1. Index 4 brings no boss although entry 0 has one, since it is not a tenth wave.
    /// Index 19 would need entry 3, which the list of two lacks, and the wave must still finish.
    /// </summary>
    [Theory]
    [InlineData(9, "boss of entry 1")]
    [InlineData(4, null)]
    [InlineData(19, null)]
    [InlineData(0, null)]
    public void Bosses_come_at_the_end_of_every_tenth_wave_from_the_odd_entries(int wave, string? boss)
    {
        var grunt = TestLevel.Kind("grunt", speed: 0f);
        SpecialWave Special(int k)
        {
            var b = TestLevel.Kind("boss of entry " + k, speed: 0f);
            b.isBoss = true;
            return new SpecialWave { boss = b };
        }
        var (level, g) = Level(g =>
        {
            g.enemies = [Entry(grunt, 0.01f, 0.5f)];
            g.specialWaves = [Special(0), Special(1)];
        });
        using var _ = level;
        g.currWave = wave;
        double start = level.Host.Time.GameTime;

        g.GenerateCurrentWave();
        // The wave may have no record yet, and a missing one reads as false.
        Assert.True(level.StepUntil(() => g.waves.GetValueOrDefault(wave), maxFrames: 300));
        double done = level.Host.Time.GameTime - start;

        var names = Living(g).ConvertAll(e => e.enemyTemplate!.name);
        if (boss is null)
        {
            Assert.Equal(["grunt"], names);
            Assert.InRange(done, 0.5, 0.5 + TestLevel.Frame);
        }
        else
        {
            Assert.Equal(["grunt", boss], names);
            // The boss adds 0.75 to the entry's own wait of 0.5.
            Assert.InRange(done, 1.25, 1.25 + TestLevel.Frame);
        }
    }

    /// <summary>
    /// With an interval of 0, one frame is enough to finish the wave, unless the wait that goes
    /// with a boss were still run.
    /// </summary>
    [Fact]
    public void A_tenth_wave_whose_entry_has_no_boss_skips_the_boss_and_its_wait()
    {
        var grunt = TestLevel.Kind("grunt", speed: 0f);
        var (level, g) = Level(g =>
        {
            g.enemies = [Entry(grunt, 0.01f, 0f)];
            g.specialWaves = [new SpecialWave(), new SpecialWave()];
        });
        using var _ = level;
        g.currWave = 9;

        g.GenerateCurrentWave();
        level.Step();

        Assert.True(g.waves[9]);
        Assert.Single(g.enemiesAlive);
    }

    /// <summary>
    /// Index 14 has one full block of ten behind it, so the bonus is 4, scaled by 1.5 to 6. The
    /// barrier is the same amount, and health becomes 10 + 6 + 6 = 22. The barrier starts at wave
    /// 15 counted from one, which is index 14.
    /// </summary>
    [Fact]
    public void Enemies_get_the_wave_bonus_barrier_and_reward_multiplier()
    {
        var kind = TestLevel.Kind("tank", health: 10f, speed: 0f, reward: 10);
        kind.scaleUpPercentage = 1.5f;
        var (level, g) = Level(g =>
        {
            g.enemies = [Entry(kind, 0.01f, 0f)];
            g.healthIncrement = 4f;
            g.enemyBarrierStart = 15;
            // The multiplier is also read at a tenth of the index, so index 14 hits the end of the
            // line at 1.4 and gives 2.5. The reward of 10 then pays 25.
            g.moneyCapped = Curve.Linear(0f, 1f, 1.4f, 2.5f);
        }, money: 0);
        using var _ = level;
        g.currWave = 14;

        g.GenerateCurrentWave();
        var enemy = Living(g)[0];

        Assert.Equal(4f, g.cumulativeHealth);
        Assert.Equal(6f, enemy.barrier);
        Assert.Equal(22f, enemy.health, 1e-5f);
        Assert.Equal(10f, enemy.startHealth);
        Assert.True(enemy.barrierEffect!.ActiveSelf);
        Assert.Equal(2.5f, enemy.moneyCap);
        Assert.Same(g, enemy._waveGenerator);
        Assert.Equal(vec(0, 0), enemy.Transform.Position.XY());

        // Takes away exactly the bonus and the barrier, so health is back at 10 and the visual
        // goes.
        enemy.TakeDamage(12f, ProjectileType.Bullet);
        Assert.False(enemy.barrierEffect.ActiveSelf);
        enemy.TakeDamage(10f, ProjectileType.Bullet);
        Assert.Equal(25, level.Game.money);
        level.Step();
        Assert.Empty(g.enemiesAlive);

        static Vector2 vec(float x, float y) => new(x, y);
    }

    /// <summary>
    /// The bonus is whole blocks of ten × 5 × 2: nothing at index 9, 10 at index 10 and 20 at index
    /// 20. The barrier equals the bonus, so index 9 shows none although its start wave has passed.
    /// With a start of 12, index 10 is too early and index 11, the twelfth wave, is the first to
    /// have it.
    /// </summary>
    [Theory]
    [InlineData(9, 0f, 1, false)]
    [InlineData(10, 10f, 1, true)]
    [InlineData(20, 20f, 1, true)]
    [InlineData(10, 10f, 12, false)]
    [InlineData(11, 10f, 12, true)]
    public void The_health_bonus_grows_per_block_of_ten_waves_and_the_barrier_from_its_wave(
        int wave, float bonus, int barrierStart, bool barrier)
    {
        var kind = TestLevel.Kind("grunt", health: 10f, speed: 0f);
        kind.scaleUpPercentage = 2f;
        var (level, g) = Level(g =>
        {
            g.enemies = [Entry(kind, 0.01f, 0f)];
            g.healthIncrement = 5f;
            g.enemyBarrierStart = barrierStart;
            g.wavesCount = 30;
        });
        using var _ = level;
        g.currWave = wave;

        g.GenerateCurrentWave();
        var enemy = Living(g)[0];

        Assert.Equal(barrier ? bonus : 0f, enemy.barrier);
        Assert.Equal(10f + bonus + enemy.barrier, enemy.health, 1e-5f);
        Assert.Equal(barrier, enemy.barrierEffect!.ActiveSelf);
    }

    /// <summary>
    /// The barrier's start wave has long passed, so without the flag a barrier of 3 would raise
    /// health to 16 and not 13.
    /// </summary>
    [Fact]
    public void A_kind_that_cannot_have_a_barrier_gets_the_bonus_only()
    {
        var kind = TestLevel.Kind("bare", health: 10f, speed: 0f);
        kind.cannotHaveBarrier = true;
        var (level, g) = Level(g =>
        {
            g.enemies = [Entry(kind, 0.01f, 0f)];
            g.healthIncrement = 3f;
            g.enemyBarrierStart = 1;
        });
        using var _ = level;
        g.currWave = 12;

        g.GenerateCurrentWave();

        Assert.Equal(0f, Living(g)[0].barrier);
        Assert.Equal(13f, Living(g)[0].health);
    }

    /// <summary>
    /// Each close pays 25 and moves one wave on. Modules come after every fifth wave: index 4
    /// offers entry 0 and index 9 entry 1. Index 14 would need entry 2, which does not exist, so it
    /// pays without an offer.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 5)]
    [InlineData(9, 1, 10)]
    [InlineData(0, -1, 1)]
    [InlineData(3, -1, 4)]
    [InlineData(14, -1, 15)]
    public void Closing_a_wave_pays_its_reward_and_offers_the_modules_of_a_fifth_wave(int wave, int offeredEntry, int next)
    {
        var modules = new[] { new Module[] { new() { name = "a" } }, new Module[] { new() { name = "b" } } };
        var (level, g) = Level(g =>
        {
            g.waveReward = 25;
            g.specialWaves = [new SpecialWave { modules = modules[0] }, new SpecialWave { modules = modules[1] }];
        });
        using var _ = level;
        g.currWave = wave;

        g.EndWave();

        Assert.Equal(next, g.currWave);
        Assert.Equal(125, level.Game.money);
        Assert.False(g.hasEnded);
        if (offeredEntry < 0) Assert.Empty(level.Panel.offers);
        else Assert.Same(modules[offeredEntry], Assert.Single(level.Panel.offers));
    }

    [Fact]
    public void Closing_the_last_wave_ends_the_generator_without_reward_or_offer()
    {
        var (level, g) = Level(g =>
        {
            g.wavesCount = 20;
            g.waveReward = 25;
            // Four entries mean that the last wave does have modules to offer, so the empty list
            // of offers comes from the ending and not from a missing entry.
            g.specialWaves = [.. Enumerable.Range(0, 4).Select(_ => new SpecialWave { modules = [new Module()] })];
        });
        using var _ = level;
        g.currWave = 19;

        g.EndWave();
        // A second close after the end must change nothing, so the index stays at 19 and no reward
        // is paid.
        g.EndWave();

        Assert.True(g.hasEnded);
        Assert.Equal(19, g.currWave);
        Assert.Equal(100, level.Game.money);
        Assert.Empty(level.Panel.offers);
    }

    /// <summary>
    /// Checked without a step, as the arrows must go in the call itself.
    /// </summary>
    [Fact]
    public void Starting_a_wave_hides_the_direction_arrows()
    {
        var (level, g) = Level(_ => { });
        using var _ = level;
        g.directionArrows = level.Host.CreateObject("arrows");

        g.GenerateCurrentWave();

        Assert.False(g.directionArrows.ActiveSelf);
    }

    /// <summary>
    /// The five entries fill the colour columns in order, and their counts add up to 7. A money
    /// total of 28 agrees with weights of 1 to 5 by position: 1 + 4 + 9 + 0 + 5 = 19, times 1.5 is
    /// 28.5, kept as a whole number.
    /// </summary>
    [Fact]
    public void Wave_infos_summarise_counts_and_weighted_money()
    {
        var kinds = new[] { 0.01f, 0.02f, 0.03f, 0.0f, 0.01f };
        var (level, g) = Level(g =>
        {
            g.wavesCount = 2;
            g.enemies = Array.ConvertAll(kinds, v => Entry(TestLevel.Kind("k"), v, 1f));
            g.wavesInfo = [new Wave(), new Wave()];
            g.moneyCapped = Curve.Constant(1.5f);
        });
        using var _ = level;

        g.CalculateWaveInfos();

        var row = g.wavesInfo[1];
        Assert.Equal((1, 1, 2, 3, 0, 1, 7), (row.wave, row.greens, row.yellows, row.blues, row.reds, row.blacks, row.enemiesTotal));
        Assert.Equal(28, row.moneyTotal);
    }
}
