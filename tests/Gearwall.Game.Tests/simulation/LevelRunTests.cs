/*
 * Tests the headless level runner itself, mostly with nobody defending, where the outcome can be
 * worked out from the enemies alone. The tests set `LevelRunOptions`, call `LevelRun.Run` or
 * `LevelRun.RunToJson`, and check the report's sums, its JSON fields, its repeatability for a seed
 * and the refusal of bad options. They share one loaded content, apart from the sound test, which
 * loads its own.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

public class LevelRunTests
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Fact]
    public void Nobody_defending_three_waves_of_the_first_level_lets_every_enemy_through()
    {
        var report = LevelRun.Run(new LevelRunOptions { Level = "act1_level1", Difficulty = 1, MaxWaves = 3, Bot = "none" }, Content.Value);

        Assert.Equal(3, report.WavesCompleted);
        Assert.Equal(0, report.StartWave);
        Assert.True(report.EnemiesSpawned > 0);
        // With no towers nothing can be killed, so the spawned enemies all leak. In these three
        // waves a leak costs one health, which gives the sum checked below: start health minus
        // leaks.
        Assert.Equal(report.EnemiesSpawned, report.EnemiesLeaked);
        Assert.Equal(0, report.EnemiesKilled);
        Assert.Equal(report.StartHealth - report.EnemiesLeaked, report.Health);
        // Reaching the wave limit alive is "unfinished" and not "victory", since the level has
        // more waves to play.
        Assert.Equal(report.Health > 0 ? "unfinished" : "defeat", report.Result);
        Assert.True(report.GameSeconds > 10);
    }

    [Fact]
    public void A_headless_run_plays_its_sounds_without_synthesizing_them()
    {
        // A separate load, because clips in the shared content might have been synthesized through
        // another test, and this check must see the effect of this run alone.
        var content = GameContent.Load();
        LevelRun.Run(new LevelRunOptions { Level = "act1_level1", MaxWaves = 2 }, content);
        foreach (var sound in content.Set.Sounds.Concat(content.Set.Themes))
            Assert.False(content.Clip(sound.Name).IsSynthesized, sound.Name);
    }

    [Fact]
    public void The_same_seed_gives_the_same_report_text()
    {
        string a = LevelRun.RunToJson("act1_level2", difficulty: 2, waves: 2, seed: 7);
        string b = LevelRun.RunToJson("act1_level2", difficulty: 2, waves: 2, seed: 7);
        // Comparing the whole text also catches a changed field order or number format, not just
        // changed results.
        Assert.Equal(a, b);
        var json = JsonNode.Parse(a)!.AsObject();
        foreach (var field in new[] { "level", "difficulty", "seed", "result", "startWave", "wavesCompleted", "health", "startHealth",
                     "money", "enemiesSpawned", "enemiesLeaked", "frames", "gameSeconds", "restored", "bot", "towersPlaced",
                     "enemiesDestroyed", "moneyEarned", "modulesChosen", "bossesSpawned" })
            Assert.True(json.ContainsKey(field), field);
        Assert.Equal("act1_level2", (string?)json["level"]);
        Assert.Equal(2, (int)json["difficulty"]!);
    }

    /// <summary>
    /// `MaxWaves` is left out, so the run goes on until the level is decided. It must end in defeat
    /// before the last wave, with health at exactly 0 and not below.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Without_a_wave_limit_the_undefended_level_is_lost(int difficulty)
    {
        var report = LevelRun.Run(new LevelRunOptions { Level = "act1_level1", Difficulty = difficulty, Bot = "none" }, Content.Value);
        Assert.Equal("defeat", report.Result);
        Assert.Equal(0, report.Health);
        Assert.Equal(0, report.TowersPlaced);
        Assert.True(report.WavesCompleted < report.WavesCount);
    }

    /// <summary>
    /// Each row spoils one option and leaves the others valid, so the expected text can only come
    /// from that option: an unknown level, difficulty 4, zero waves or an unknown player.
    /// </summary>
    [Theory]
    [InlineData("act9_level9", 1, 3, "none", "no level 'act9_level9'")]
    [InlineData("act1_level1", 4, 3, "none", "difficulty must be 1")]
    [InlineData("act1_level1", 1, 0, "none", "at least 1")]
    [InlineData("act1_level1", 1, 3, "greedy", "no player 'greedy'")]
    public void Bad_options_are_refused_with_a_clear_message(string level, int difficulty, int waves, string bot, string expected)
    {
        // `Assert.Throws` accepts this exact exception type only, so a subclass such as
        // `ArgumentNullException` would fail the test.
        var e = Assert.Throws<ArgumentException>(() =>
            LevelRun.Run(new LevelRunOptions { Level = level, Difficulty = difficulty, MaxWaves = waves, Bot = bot }, Content.Value));
        Assert.Contains(expected, e.Message);
    }
}
