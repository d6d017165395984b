/*
 * Plays one level without a window, either from command-line options or from a replay file. Both
 * paths build the options for LevelRun, which does the playing, and copy its JSON into the report.
 * The host passed in only receives the log. ArgumentException from either path becomes a
 * CommandLineException, which HeadlessMode passes on instead of reporting as a failed run.
 */
using System.Text.Json.Nodes;
using Gearwall.Desktop.Cli;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Simulation;

namespace Gearwall.Desktop.Headless;

/// <summary>Plays a whole level with no window (simulation and balancing): picked whenever --level is given.</summary>
public sealed class LevelRunner : IHeadlessRunner
{
    public string Name => "level";

    /// <summary>
    /// CampaignRunner also reads --difficulty and --bot but does not declare them, since the parser
    /// refuses a table that names an option twice.
    /// </summary>
    public IReadOnlyList<OptionSpec> Options { get; } =
    [
        new("--level", OptionKind.Text, "headless: play this level (e.g. act1_level1)", "NAME"),
        new("--difficulty", OptionKind.Integer, "headless: 1 easy, 2 medium, 3 hard (default 1)", "N"),
        new("--waves", OptionKind.Count, "headless: stop after this many closed waves (default: play to the end)", "N"),
        new("--bot", OptionKind.Text, $"headless: who defends ({string.Join(", ", LevelRun.Bots)}; default {LevelRunOptions.DefaultBot})", "NAME"),
        new("--resume", OptionKind.Flag, "headless: resume the level from its save file, as the level selection's resume button does"),
        new("--replay", OptionKind.Text, "headless: play back a replay written by --record and report the run", "FILE"),
    ];

    public bool Accepts(LaunchOptions launch) => launch.Args.Has("--level") || launch.Args.Has("--replay");

    /// <summary>
    /// Options that would contradict the recording. --data-dir and --record are not listed and
    /// still apply to a replay.
    /// </summary>
    private static readonly string[] SetByReplay = ["--level", "--difficulty", "--waves", "--bot", "--resume", "--seed"];

    public void Run(GameHost host, LaunchOptions launch, GameContent content, JsonObject report)
    {
        var args = launch.Args;
        if (args.Text("--replay") is { } replayPath)
        {
            foreach (var option in SetByReplay)
                if (args.Has(option)) throw new CommandLineException($"option '{option}' cannot be used with '--replay' (the replay says how the level was played)");
            try
            {
                // The replay supplies how the level is played; the with expression adds only where
                // to record this run and where its log goes.
                var replayed = ReplayRun.OptionsFor(ReplayFile.Load(replayPath), content, replayPath, ExplicitDataFolder(launch))
                    with
                { RecordPath = args.Text("--record"), LogSink = new ForwardingLogSink(host.Log) };
                // A JsonNode can have only one parent, so each value is cloned before it joins the
                // report.
                foreach (var (key, value) in LevelRun.Run(replayed, content).ToJson()) report[key] = value?.DeepClone();
            }
            catch (Exception e) when (e is ReplayException or ArgumentException)
            {
                throw new CommandLineException(e.Message);
            }
            return;
        }
        // Without --replay, Accepts guarantees that --level was given, and the parser refuses an
        // empty text, so Level has a value. MaxWaves stays null when --waves is absent.
        var options = new LevelRunOptions
        {
            Level = args.Text("--level")!,
            Difficulty = args.Integer("--difficulty") ?? 1,
            MaxWaves = args.Integer("--waves"),
            Seed = launch.Seed,
            Bot = args.Text("--bot") ?? LevelRunOptions.DefaultBot,
            Resume = args.Has("--resume"),
            // Simulations touch saves only in a folder named for them, never the player's own saves by default.
            DataDir = ExplicitDataFolder(launch),
            RecordPath = args.Text("--record"),
            // The run plays on a host of its own; its log joins the program's, which goes to standard error.
            LogSink = new ForwardingLogSink(host.Log),
        };
        // Declared outside the try so that only the run itself has its ArgumentException turned
        // into a command-line error, not the copying below.
        LevelRunReport result;
        try
        {
            result = LevelRun.Run(options, content);
        }
        catch (ArgumentException e)
        {
            throw new CommandLineException(e.Message);
        }
        foreach (var (key, value) in result.ToJson()) report[key] = value?.DeepClone();
    }

    private sealed class ForwardingLogSink(Log log) : ILogSink
    {
        public void Write(LogLevel level, string message) => log.Write(level, message);
    }

    /// <summary>The data folder the run was given, if any: simulations never write into the player's own.</summary>
    internal static string? ExplicitDataFolder(LaunchOptions launch)
    {
        // The option wins over the environment variable, and a relative path is resolved against
        // the current directory. Unlike DataFolderResolver, there is no fallback to the XDG or
        // home folder: null tells the caller that no folder was named.
        if (launch.DataDir is { Length: > 0 } dir) return Path.GetFullPath(dir);
        var env = Environment.GetEnvironmentVariable(DataFolderResolver.EnvironmentVariable);
        return string.IsNullOrWhiteSpace(env) ? null : Path.GetFullPath(env);
    }
}
