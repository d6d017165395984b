/*
 * Runs whole levels without a display and checks that a later run picks up the save an earlier one
 * left on disk. Run plays a number of waves with the basic bot in a temporary folder and returns a
 * report, and ReadSave opens the same folder to see what was written. The tests then compare
 * report, JSON output and save file with one another. Runs within a test share the folder, so
 * their order matters.
 */
using System.Text.Json.Nodes;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Persistence;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

public sealed class HeadlessResumeTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the content is loaded once, on first use, and shared by the tests,
    /// although xUnit creates a new instance of the class for each.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>
    /// Every test instance gets a folder of its own, so no test can resume from another's save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gearwall-resume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private LevelRunReport Run(bool resume, int difficulty = 1, int waves = 3) => LevelRun.Run(new LevelRunOptions
    {
        Level = "act1_level1", Difficulty = difficulty, MaxWaves = waves, Bot = "basic", Resume = resume, DataDir = _folder,
    }, Content.Value);

    private LevelData ReadSave()
    {
        // LoadData takes no folder, so a host opened on this one has to be alive while the record
        // is read.
        using var host = new GameHost(new GameHostOptions { DataFolder = _folder });
        return Assert.IsType<LevelData>(SaveSystem.LoadData("act1_level1"));
    }

    [Fact]
    public void A_second_run_resumes_from_the_save_the_first_left_in_the_data_folder()
    {
        var first = Run(resume: false);
        Assert.Equal(3, first.WavesCompleted);
        Assert.Null(first.Restored);
        Assert.True(File.Exists(Path.Combine(_folder, "act1_level1.def")));
        Assert.True(File.Exists(Path.Combine(_folder, "statistics.def")));
        var saved = ReadSave();
        Assert.Equal(3, saved.wave);
        Assert.NotEmpty(saved.cells);
        Assert.Equal(first.Money, saved.money);

        // The difficulty asked for loses to the file's.
        string text = LevelRun.RunToJson("act1_level1", difficulty: 2, waves: 1, bot: "basic", resume: true, dataDir: _folder);
        var json = JsonNode.Parse(text)!.AsObject();
        // The saved wave counts finished waves: after three, the resumed run starts at index 3 and
        // its single wave brings the file to 4.
        Assert.Equal(3, (int)json["startWave"]!);
        Assert.Equal(1, (int)json["difficulty"]!);
        var restored = json["restored"]!.AsObject();
        Assert.Equal(3, (int)restored["wave"]!);
        Assert.Equal(saved.health, (int)restored["health"]!);
        Assert.Equal(saved.money, (int)restored["money"]!);
        Assert.Empty(restored["inventory"]!.AsArray());
        var towers = restored["towers"]!.AsArray();
        Assert.Equal(saved.cells.Length, towers.Count);
        // Towers are matched by position in the list, so a restore that changed their order would
        // fail too.
        for (int i = 0; i < towers.Count; i++)
        {
            var t = towers[i]!.AsObject();
            var s = saved.cells[i];
            Assert.Equal(s.towerIndex, (int)t["towerIndex"]!);
            Assert.Equal(s.level, (int)t["level"]!);
            Assert.Equal(s.modules, t["modules"]!.AsArray().Select(m => (string)m!));
            Assert.Equal(s.targetingOption, (string?)t["targetingOption"]);
            Assert.Equal(s.position, t["position"]!.AsArray().Select(v => (float)v!));
        }
        // The player carries on from the restored towers: none is lost, and the next wave is saved.
        var after = ReadSave();
        Assert.Equal(4, after.wave);
        // The bot may build more during the extra wave, so only a smaller count is wrong.
        Assert.True(after.cells.Length >= saved.cells.Length);
    }

    [Fact]
    public void Without_resume_a_run_starts_fresh_over_an_existing_save()
    {
        Run(resume: false, waves: 2);
        var fresh = Run(resume: false, difficulty: 2, waves: 1);

        Assert.Equal(0, fresh.StartWave);
        Assert.Equal(2, fresh.Difficulty);
        Assert.Null(fresh.Restored);
        // The first run left wave 2. A fresh run of one wave writes 1 over it, where a resumed one
        // would have written 3.
        Assert.Equal(1, ReadSave().wave);
    }

    [Fact]
    public void Resuming_with_no_save_starts_fresh()
    {
        var report = Run(resume: true, waves: 1);

        Assert.Equal(0, report.StartWave);
        Assert.Null(report.Restored);
        Assert.Equal(1, report.WavesCompleted);
    }
}
