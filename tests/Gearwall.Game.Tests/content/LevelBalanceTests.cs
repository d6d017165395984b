/*
 * Plays act1_level2 from start to end through LevelRun at difficulty 1 and checks the report. With
 * the default bot the run must end in victory without a single leak, for three seeds; with the bot
 * set to "none" it must end in defeat at zero health.
 */
using Gearwall.Game.Content;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

/// <summary>Easy must be won by the scripted player and lost with no defence; full runs, so a few seeds only.</summary>
public class LevelBalanceTests
{
    /// <summary>
    /// Loaded on first use and shared by the runs, so a change one run made to it would carry over
    /// to the next.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Theory]
    [InlineData("act1_level2", 1)]
    [InlineData("act1_level2", 2)]
    [InlineData("act1_level2", 3)]
    public void The_basic_player_wins_on_easy_and_beats_the_shielded_boss(string level, int seed)
    {
        var report = LevelRun.Run(new LevelRunOptions { Level = level, Difficulty = 1, Seed = seed }, Content.Value);

        Assert.Equal("victory", report.Result);
        Assert.Equal(2, report.BossesSpawned);
        Assert.Equal(0, report.EnemiesLeaked);
    }

    [Fact]
    public void Nobody_defending_loses_the_second_level_on_easy()
    {
        var report = LevelRun.Run(new LevelRunOptions { Level = "act1_level2", Difficulty = 1, Seed = 1, Bot = "none" }, Content.Value);

        Assert.Equal("defeat", report.Result);
        Assert.Equal(0, report.Health);
    }
}
