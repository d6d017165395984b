/*
 * Plays the campaign on a second GameHost made for the run, using the content already loaded, and
 * copies the result into the JSON report. Run checks its options first, then builds the host,
 * plays through CampaignRun, makes the caller's host current again and fills in levels,
 * preferences and total stars.
 */
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Scenes;
using Gearwall.Game.Simulation;

namespace Gearwall.Desktop.Headless;

/// <summary>Plays the whole campaign with no window, from the tutorial on: picked by --campaign.</summary>
public sealed class CampaignRunner : IHeadlessRunner
{
    public string Name => "campaign";

    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--campaign", OptionKind.Flag, "headless: play the campaign from the tutorial on, level after level, until a defeat or the end (with --difficulty, --bot, --data-dir)"),
    ];

    public bool Accepts(LaunchOptions launch) => launch.Args.Has("--campaign");

    public void Run(GameHost host, LaunchOptions launch, GameContent content, JsonObject report)
    {
        var args = launch.Args;
        int difficulty = args.Integer("--difficulty") ?? 1;
        // The parser only guarantees a whole number, so the range is checked here. Both this and
        // the bot check come before the folder is created, so a refused command line leaves
        // nothing on disk.
        if (difficulty is < 1 or > 3) throw new CommandLineException($"option '--difficulty': 1 (easy), 2 (medium) or 3 (hard), not {difficulty}");
        string bot = args.Text("--bot") ?? LevelRunOptions.DefaultBot;
        if (Array.IndexOf(LevelRun.Bots, bot) < 0) throw new CommandLineException($"option '--bot': no player '{bot}' (players: {string.Join(", ", LevelRun.Bots)})");
        // Progress is written only into a folder named for the run, never into the player's own by default.
        var folder = LevelRunner.ExplicitDataFolder(launch);
        if (folder is not null) Directory.CreateDirectory(folder);
        // This host starts apart from the caller's, so it needs its own log sink and scene
        // registration before the campaign can run. Its log goes to standard error, which keeps
        // standard output for the report.
        using var run = new GameHost(new GameHostOptions { Seed = launch.Seed, DataFolder = folder });
        run.Log.AddSink(new TextWriterLogSink(Console.Error));
        GameScenes.RegisterAll(run, content);
        var result = CampaignRun.Run(run, content, difficulty, bot);
        host.MakeCurrent();

        var levels = new JsonArray();
        foreach (var l in result.Levels)
            levels.Add(new JsonObject { ["level"] = l.Level, ["result"] = l.Result, ["stars"] = l.Stars, ["wavesCompleted"] = l.WavesCompleted });
        report["levels"] = levels;
        var prefs = new JsonObject();
        foreach (var (key, value) in result.Preferences) prefs[key] = value;
        report["preferences"] = prefs;
        report["totalStars"] = result.TotalStars;
    }
}
