/*
 * Plays the first level headless with the scripted players and judges them by the report that
 * `LevelRun.Run` returns. The basic player has to win on easy and the careless one has to lose.
 * One test also lets the run save into a temporary folder, then opens a `GameHost` on that folder
 * to see which modules ended up on which towers. The loaded content is shared by the tests, while
 * the folder belongs to a single test.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Persistence;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

public sealed class BasicBotTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the content is loaded once, on first use, and not again for the new
    /// class instance that xUnit makes per test.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>
    /// The Guid keeps tests that run at the same time, or leftovers of an aborted run, out of each
    /// other's saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gearwall-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the test that passes `DataDir` uses the folder, so after the others there is
        // nothing to delete, and deleting a missing folder would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_basic_player_wins_the_first_level_on_easy()
    {
        // No bot is named in the options, so the "basic" expected below also pins the default
        // player.
        var report = LevelRun.Run(new LevelRunOptions { Level = "act1_level1", Difficulty = 1, Seed = 1 }, Content.Value);

        Assert.Equal("basic", report.Bot);
        Assert.Equal("victory", report.Result);
        Assert.Equal(report.WavesCount, report.WavesCompleted);
        Assert.True(report.Health > 0);
        Assert.True(report.TowersPlaced >= 2);
        // Its rewards go on its towers through the tower panel.
        Assert.True(report.ModulesMounted > 0);
        // Waves 10 and 20 end with a boss; waves 5, 10 and 15 each offer a reward.
        Assert.Equal(2, report.BossesSpawned);
        Assert.Equal(3, report.ModulesChosen.Length);
        Assert.All(report.ModulesChosen, name => Content.Value.Arsenal.Module(name));
        Assert.True(report.MoneyEarned > 0);
        Assert.True(report.EnemiesKilled > 0);
    }

    [Fact]
    public void A_careless_player_loses_the_first_level_on_easy()
    {
        // Cheapest towers on random cells, never upgraded, no modules: the level must not be won by accident.
        var report = LevelRun.Run(new LevelRunOptions { Level = "act1_level1", Difficulty = 1, Seed = 1, Bot = "careless" }, Content.Value);

        // Losing alone would also be true of a player that does nothing. The two bounds after this
        // ask for more than 10 towers and more than 3 waves, so the defeat comes from poor play.
        Assert.Equal("defeat", report.Result);
        Assert.True(report.TowersPlaced > 10, $"it did build ({report.TowersPlaced} towers)");
        Assert.True(report.WavesCompleted > 3, "it held out longer than nobody defending");
    }

    [Fact]
    public void Reward_modules_are_mounted_only_where_they_fit_and_a_slot_is_free()
    {
        // Eleven waves take in the rewards of waves 5 and 10 but not that of 15, hence exactly two
        // chosen modules.
        var report = LevelRun.Run(new LevelRunOptions { Level = "act1_level1", Difficulty = 1, MaxWaves = 11, DataDir = _folder }, Content.Value);
        Assert.Equal(2, report.ModulesChosen.Length);

        // `SaveSystem` is called statically with a level name and no folder, so a host on the
        // run's folder has to be open before the load and stay open during it.
        using var host = new GameHost(new GameHostOptions { DataFolder = _folder });
        var saved = Assert.IsType<LevelData>(SaveSystem.LoadData("act1_level1"));
        var arsenal = Content.Value.Arsenal;
        int mounted = 0;
        foreach (var cell in saved.cells)
        {
            var kind = arsenal.towers[cell.towerIndex];
            // Slots depend on the tower's current level, so the limit is looked up by `cell.level`
            // and not taken from the kind as a whole.
            Assert.True(cell.modules.Length <= kind.levels[cell.level].moduleSlots, $"{kind.name} level {cell.level}");
            var modules = cell.modules.Select(arsenal.Module).ToList();
            foreach (var m in modules)
            {
                Assert.True(m.Fits(kind), $"{m.name} on {kind.name}");
                // Each module is checked against the others on the same tower, so an exclusion
                // listed on just one side of a pair is still caught.
                Assert.DoesNotContain(modules, other => other != m && other.exclusiveModules.Contains(m));
            }
            mounted += modules.Count;
        }
        // Whatever was won went onto a tower rather than staying in the inventory.
        Assert.Equal(report.ModulesChosen.Length, mounted + saved.freeModules.Length);
        // The sum above would also hold with everything left in the inventory, so at least one
        // mounted module is asked for separately.
        Assert.True(mounted > 0);
    }

    [Fact]
    public void The_same_seed_plays_the_same_through_reward_waves()
    {
        // Stopping after wave 11 puts two reward choices inside the compared stretch, so a choice
        // that ignored the seed could show up as a difference.
        var options = new LevelRunOptions { Level = "act1_level1", Difficulty = 2, Seed = 4, MaxWaves = 11 };
        var a = LevelRun.Run(options, Content.Value).ToJsonText();
        var b = LevelRun.Run(options, Content.Value).ToJsonText();
        Assert.Equal(a, b);
        Assert.Contains("\"modulesChosen\"", a);
    }
}
