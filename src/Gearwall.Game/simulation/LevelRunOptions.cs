using Gearwall.Game.Content;
namespace Gearwall.Game.Simulation;

/// <summary>How a headless level run is played.</summary>
public sealed record LevelRunOptions
{
    /// <summary>Scene name of the level, e.g. "act1_level1".</summary>
    public required string Level { get; init; }
    /// <summary>1 easy, 2 medium, 3 hard.</summary>
    public int Difficulty { get; init; } = 1;
    /// <summary>Seed of the host's random source.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Stop once this many waves have been closed; none plays to the end.</summary>
    public int? MaxWaves { get; init; }
    /// <summary>Who defends: "basic" (the scripted player) or "none" (nobody; the waves still start and rewards are taken).</summary>
    public string Bot { get; init; } = DefaultBot;

    /// <summary>The player used when none is named.</summary>
    public const string DefaultBot = "basic";
    /// <summary>Resume the level from its save file, as the level selection's resume button does; with no file the
    /// level starts fresh.</summary>
    public bool Resume { get; init; }
    /// <summary>Folder of the save files and preferences; none keeps them in memory for the run only.</summary>
    public string? DataDir { get; init; }
    /// <summary>Hard stop, in frames, for a level that never ends.</summary>
    public int MaxFrames { get; init; } = 60 * 60 * 60;
    /// <summary>Also receives every line of the run's log (the program passes standard error); the report counts the
    /// warnings and errors either way.</summary>
    public Gearwall.Engine.ILogSink? LogSink { get; init; }
    /// <summary>Seconds per frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    /// <summary>Write the player's commands to this file as a replay once the run ends; none records nothing.</summary>
    public string? RecordPath { get; init; }
    /// <summary>A player of the caller's own, given the hands to play with, in place of the one <see cref="Bot"/>
    /// names (which the report and a recording still carry).</summary>
    public Func<PlayerHands, IScriptedPlayer>? Player { get; init; }
    /// <summary>Play these recorded commands instead of a scripted player; built with <see cref="ReplayRun.OptionsFor"/>.</summary>
    public ReplayFile? Replay { get; init; }
    /// <summary>Threads the host may spread read-only work over; the report is the same for any number.</summary>
    public int WorkerThreads { get; init; } = 1;
}
