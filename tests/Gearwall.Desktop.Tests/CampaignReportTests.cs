/*
 * Tests the campaign from the command line: the JSON reports of the level selection and of a
 * campaign run, and the preferences a level launch leaves behind. Progress and Report meet only
 * through the data folder on disk, so progress has to be written before the report is asked for.
 * xUnit builds a new instance for each test, which gives each its own folder, and Dispose removes
 * it afterwards.
 */
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Desktop.Tests;

public class CampaignReportTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, which is why Dispose looks before deleting.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gearwall-campaign-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Adds the data folder to the caller's arguments, so no test should pass --data-dir itself.
    /// The exit code is checked before parsing, so a failed run shows its error text rather than a
    /// JSON error.
    /// </summary>
    private JsonObject Report(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = Program.Run([.. args, "--data-dir", _data], output, errors);
        Assert.True(exit == 0, errors.ToString());
        return JsonNode.Parse(output.ToString())!.AsObject();
    }

    private void Progress(params (string Key, int Value)[] keys)
    {
        // The host is disposed on return, so it no longer holds the folder when Report starts
        // another run on it.
        using var host = new GameHost(new GameHostOptions { DataFolder = _data });
        foreach (var (key, value) in keys) host.Platform.Prefs.SetInt(key, value);
    }

    [Fact]
    public void The_selection_report_of_a_fresh_install_locks_act_one_and_counts_no_stars()
    {
        var report = Report("--headless", "--scene", "level_select");
        var act = report["acts"]![0]!;
        Assert.StartsWith("Act 1 - ", (string)act["title"]!);
        Assert.True((bool)act["locked"]!);
        Assert.All(act["levels"]!.AsArray(), l => Assert.False((bool)l!["interactable"]!));
        Assert.Equal(0, (int)report["totalStars"]!);
        // Compares the whole key sequence, so an added, missing or reordered top-level key fails.
        Assert.Equal(["acts", "totalStars"], report.Select(p => p.Key));
    }

    [Fact]
    public void The_selection_report_shows_the_progress_of_the_data_folder()
    {
        // The tutorial's 2 stars and the level's 3 make the total of 5 below, although the first
        // level listed under the act is act1_level1.
        Progress(("act0_tutorial", 2), ("act1_level1", 3));
        var report = Report("--headless", "--scene", "level_select");
        var levels = report["acts"]![0]!["levels"]!.AsArray();
        Assert.False((bool)report["acts"]![0]!["locked"]!);
        Assert.Equal("act1_level1", (string)levels[0]!["level"]!);
        Assert.Equal(3, (int)levels[0]!["stars"]!);
        Assert.True((bool)levels[1]!["interactable"]!);
        Assert.False((bool)levels[1]!["resume"]!);
        Assert.Equal(5, (int)report["totalStars"]!);
    }

    [Fact]
    public void A_campaign_nobody_defends_stops_at_the_tutorial_lost_and_reports_the_preferences_it_left()
    {
        var report = Report("--headless", "--campaign", "--bot", "none", "--difficulty", "2");
        // One entry shows that the run ended with the lost tutorial instead of going on to the
        // next level.
        var level = Assert.Single(report["levels"]!.AsArray())!;
        Assert.Equal("act0_tutorial", (string)level["level"]!);
        Assert.Equal("defeat", (string)level["result"]!);
        Assert.Equal(0, (int)level["stars"]!);
        Assert.Equal(2, (int)report["preferences"]!["Difficulty"]!);
        Assert.Equal(0, (int)report["preferences"]!["LoadData"]!);
        Assert.Equal(0, (int)report["totalStars"]!);
    }

    [Theory]
    [InlineData(false, 3, 0)]
    [InlineData(true, 3, 1)]
    public void The_window_level_option_starts_the_level_as_the_selection_would(bool resume, int difficulty, int loadData)
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = _data });
        GameSetup.Configure(host);
        var line = new List<string> { "--level", "act1_level2", "--difficulty", difficulty.ToString() };
        if (resume) line.Add("--resume");
        // The parser gets the runners' options along with the base ones, so an option declared on
        // either side is understood.
        var launch = LaunchOptions.From(new CommandLineParser(LaunchOptions.BaseOptions.Concat(Runners())).Parse([.. line]));
        Assert.Equal("act1_level2", ModeOptions.OpenLevel(host, launch));
        Assert.Equal(difficulty, host.Platform.Prefs.GetInt(PreferenceKeys.Difficulty));
        // LoadData is 1 with --resume and 0 without it, while the difficulty is stored just as
        // given.
        Assert.Equal(loadData, host.Platform.Prefs.GetInt(PreferenceKeys.LoadData));
    }

    private static IEnumerable<OptionSpec> Runners()
    {
        var runners = new Headless.HeadlessRunnerRegistry();
        GameSetup.AddRunners(runners);
        return runners.ExtraOptions;
    }
}
