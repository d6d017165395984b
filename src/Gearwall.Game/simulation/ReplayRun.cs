using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;

namespace Gearwall.Game.Simulation;

/// <summary>
/// Plays a recorded level back in a headless run: each command at the frame it was given, frames of the recorded
/// length, so the run and its report come out as they did.
/// </summary>
public sealed class ReplayRun
{
    private readonly ReplayFile _replay;
    private readonly GameHost _host;
    private readonly long _start;
    private int _next;
    private int _frame;

    public ReplayRun(ReplayFile replay, GameHost host)
    {
        _replay = replay;
        _host = host;
        _start = host.Time.FrameCount;
    }

    private readonly List<string> _chosen = [];

    /// <summary>Build commands carried out so far.</summary>
    public int TowersPlaced { get; private set; }

    /// <summary>Reward modules taken so far, in order.</summary>
    public IReadOnlyList<string> ModulesChosen => _chosen;

    /// <summary>Carries out the commands given at this frame, in their order.</summary>
    public void ApplyDue(GameManager game)
    {
        long now = _host.Time.FrameCount - _start;
        var commands = _replay.Commands;
        while (_next < commands.Count && commands[_next].Frame <= now)
        {
            var command = commands[_next++];
            PlayerCommands.Apply(game, command);
            if (command.Name == CommandLog.Build) TowersPlaced++;
            else if (command.Name == CommandLog.Reward) _chosen.Add(command.Args[0]);
        }
    }

    public void Step()
    {
        var times = _replay.FrameTimes;
        if (times.Count == 0) _host.Step();
        else _host.Frame(_frame < times.Count ? times[_frame] : _replay.FrameTime);
        _frame++;
    }

    /// <summary>The run options that reproduce a recording, checked against the content.</summary>
    public static LevelRunOptions OptionsFor(ReplayFile replay, GameContent content, string name, string? dataDir = null)
    {
        replay.CheckContent(content, name);
        return new LevelRunOptions
        {
            Level = replay.Level, Difficulty = replay.Difficulty, Seed = replay.Seed, Bot = replay.Bot, MaxWaves = replay.MaxWaves,
            FrameTime = replay.FrameTime, Replay = replay, DataDir = dataDir,
        };
    }

    /// <summary>What a finished run writes to its replay file.</summary>
    public static ReplayFile Recording(LevelRunOptions options, CommandLog log, GameContent content) => new()
    {
        Level = options.Level,
        Difficulty = options.Difficulty,
        Seed = options.Seed,
        Bot = options.Bot,
        MaxWaves = options.MaxWaves,
        FrameTime = options.FrameTime,
        FrameTimes = log.FrameTimes,
        Content = ReplayFile.ContentFingerprint(options.Level),
        Commands = log.Commands,
    };
}
