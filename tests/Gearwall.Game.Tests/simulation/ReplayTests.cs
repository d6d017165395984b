/*
 * Covers the round trip of a replay: a run is recorded to a file, `ReplayFile.Load` reads it,
 * `ReplayRun.OptionsFor` turns it into run options, and `LevelRun.Run` plays it again. A faithful
 * replay gives the same report text as the recording. The other tests change the replay in memory
 * or in its file and expect either a different game or a `ReplayException` that says why. Each
 * test works in its own temporary folder.
 */
using System.Text.Json.Nodes;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Simulation;

namespace Gearwall.Game.Tests;

public sealed class ReplayTests : IDisposable
{
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gearwall-replays-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created up front because the tests write files there directly, and so that `Dispose` can
    /// delete it without checking that it exists.
    /// </summary>
    public ReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FileIn(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// One row for each scripted player. The basic one plays 10 waves, enough to win a reward
    /// module and mount it, which the check for a mount command relies on.
    /// </summary>
    [Theory]
    [InlineData("act1_level1", 1, 3, 10, "basic")]
    [InlineData("act1_level2", 3, 8, 7, "careless")]
    [InlineData("act1_level2", 2, 1, 4, "none")]
    [InlineData("act1_level2", 2, 5, 6, "expert")]
    public void A_recorded_scripted_run_replays_to_the_same_report(string level, int difficulty, int seed, int waves, string bot)
    {
        var path = FileIn("run.replay");
        var recorded = LevelRun.Run(new LevelRunOptions
        {
            Level = level, Difficulty = difficulty, Seed = seed, MaxWaves = waves, Bot = bot, RecordPath = path,
        }, Content.Value);

        var replay = ReplayFile.Load(path);
        // These checks show that the log holds real commands. Without them, a recording that noted
        // nothing could go unnoticed for a run in which little happens.
        Assert.Contains(replay.Commands, c => c.Name == CommandLog.Play);
        if (bot != "none") Assert.Contains(replay.Commands, c => c.Name == CommandLog.Build);
        // The basic player's rewards go on through the panel and the inventory, and the log has them.
        if (bot == "basic") Assert.Contains(replay.Commands, c => c.Name == CommandLog.Mount);
        var replayed = LevelRun.Run(ReplayRun.OptionsFor(replay, Content.Value, path), Content.Value);

        // The whole report is compared as text, so money, kills, frames and the rest must agree
        // together.
        Assert.Equal(recorded.ToJsonText(), replayed.ToJsonText());
    }

    [Fact]
    public void A_replay_missing_a_build_plays_differently_so_the_commands_are_what_counts()
    {
        var path = FileIn("run.replay");
        // The default player builds here, which gives the recording fewer leaks than the
        // undefended replay has to show.
        var recorded = LevelRun.Run(new LevelRunOptions { Level = "act1_level1", MaxWaves = 6, RecordPath = path }, Content.Value);
        var replay = ReplayFile.Load(path);
        // Only the Play presses are kept: nobody defends.
        var undefended = replay with { Commands = replay.Commands.Where(c => c.Name == CommandLog.Play).ToList() };

        var replayed = LevelRun.Run(ReplayRun.OptionsFor(undefended, Content.Value, path), Content.Value);

        // Zero towers proves that the replay does not fall back on the scripted player named in
        // the file. More leaks then prove that the missing commands changed the game.
        Assert.Equal(0, replayed.TowersPlaced);
        Assert.True(replayed.EnemiesLeaked > recorded.EnemiesLeaked);
    }

    /// <summary>
    /// Pairs of file text and a part of the expected message. Commands are ordered by frame and
    /// then by their point within it: a command without "at" comes after "tick", so frame 5
    /// followed by frame 5 at "tick" goes back in time. Several rows leave out the level and other
    /// fields yet expect a complaint about the commands, so the commands have to be checked before
    /// those fields.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not json at all", "is not a replay" },
        { """{"format": "something else", "version": 1}""", "is not a replay" },
        { """{"format": "gearwall-replay", "version": 99}""", "format version 99; this game plays version 2" },
        // The first version noted neither swaps nor demounts nor clicks inside a frame: it would play a different game.
        { """{"format": "gearwall-replay", "version": 1, "commands": [], "content": "x", "level": "act1_level1", "difficulty": 1, "seed": 1, "bot": "none"}""", "format version 1, which noted neither swaps" },
        { """{"format": "gearwall-replay", "version": 2, "commands": [{"frame": 5, "command": "play"}, {"frame": 5, "command": "play", "at": "tick"}]}""", "goes back in time" },
        { """{"format": "gearwall-replay", "version": 2, "commands": [{"frame": 5, "command": "play", "at": "lunch"}]}""", "at is \"lunch\"" },
        { """{"format": "gearwall-replay", "version": 2, "commands": [{"frame": 5, "command": "play"}, {"frame": 2, "command": "play"}]}""", "goes back in time" },
        { """{"format": "gearwall-replay", "version": 2, "commands": [], "content": "x", "level": "act1_level1", "difficulty": "one", "seed": 1, "bot": "none"}""", "damaged replay" },
        { """{"format": "gearwall-replay", "version": 2, "commands": [], "content": "x", "seed": 1}""", "$.level is missing" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason(string text, string reason)
    {
        var path = FileIn("bad.replay");
        File.WriteAllText(path, text);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(path));
        Assert.Contains(reason, e.Message);
        // The message must name the file as well as the reason, so that a player with several
        // replays knows which one was refused.
        Assert.Contains("bad.replay", e.Message);
    }

    /// <summary>
    /// A replay with `FrameTimes` takes the length of its frames from that list instead of using a
    /// fixed step.
    /// </summary>
    [Fact]
    public void A_window_recording_plays_each_level_frame_with_its_own_length_the_first_included()
    {
        var path = FileIn("run.replay");
        LevelRun.Run(new LevelRunOptions { Level = "act1_level1", MaxWaves = 1, Bot = "none", RecordPath = path }, Content.Value);
        // The short recording only supplies valid header values. Its commands are dropped and
        // three unequal frame lengths put in, so a skipped or repeated length would change the
        // total.
        var window = ReplayFile.Load(path) with { Commands = [], FrameTimes = [0.05f, 0.02f, 0.03f] };

        // `MaxFrames` ends the run exactly when the three lengths are used up.
        var played = LevelRun.Run(ReplayRun.OptionsFor(window, Content.Value, path) with { MaxFrames = 3 }, Content.Value);

        Assert.Equal(3, played.Frames);
        // The sum is 0.10 seconds, of which the first frame alone gives 0.05, so losing it would
        // show clearly. Four decimals leave room for the rounding of the float lengths.
        Assert.Equal(0.05 + 0.02 + 0.03, played.GameSeconds, 4);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The folder exists but the file does not, so the error must come as a `ReplayException`
        // and not as a bare file exception.
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(FileIn("nowhere.replay")));
        Assert.Contains("no replay file", e.Message);
    }

    [Fact]
    public void A_replay_recorded_on_other_content_is_refused()
    {
        var path = FileIn("run.replay");
        LevelRun.Run(new LevelRunOptions { Level = "act1_level1", MaxWaves = 1, RecordPath = path }, Content.Value);
        // The JSON is edited as plain text nodes and written back, so the file stays well formed
        // and just the one value disagrees with the loaded content.
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        json["content"] = "0000";
        File.WriteAllText(path, json.ToJsonString());

        var e = Assert.Throws<ReplayException>(() => ReplayRun.OptionsFor(ReplayFile.Load(path), Content.Value, path));
        Assert.Contains("other game content", e.Message);

        // The content value is still the changed one, yet the message must now be about the level.
        // `OptionsFor` therefore has to look for the level before it compares the content.
        json["level"] = "no_such_level";
        File.WriteAllText(path, json.ToJsonString());
        e = Assert.Throws<ReplayException>(() => ReplayRun.OptionsFor(ReplayFile.Load(path), Content.Value, path));
        Assert.Contains("does not have", e.Message);
    }

    /// <summary>
    /// The rows also fix the order of checks. "mount" with two arguments fails on their number
    /// before a tower is looked for, and "build" with "x" fails on the number before it matters
    /// that nothing is carried. A well-formed "build" still fails, because a carry command has to
    /// come before it.
    /// </summary>
    [Theory]
    [InlineData("upgrade", new[] { "3", "3" }, "no tower on cell (3, 3)")]
    [InlineData("build", new[] { "0", "x", "1" }, "is not a whole number")]
    [InlineData("mount", new[] { "3", "3" }, "needs 4 arguments")]
    [InlineData("swap", new[] { "3", "3", "0", "Scope", "0" }, "no tower on cell (3, 3)")]
    [InlineData("demount", new[] { "3", "3", "0" }, "needs 4 arguments")]
    [InlineData("buy", new[] { "No Such Module" }, "the module shop did not sell 'No Such Module'")]
    [InlineData("build", new[] { "0", "4", "4" }, "no Gun Turret is being carried")]
    [InlineData("dance", new string[0], "unknown command")]
    public void A_command_that_makes_no_sense_stops_the_replay_with_its_frame(string name, string[] args, string reason)
    {
        var path = FileIn("run.replay");
        LevelRun.Run(new LevelRunOptions { Level = "act1_level1", MaxWaves = 1, Bot = "none", RecordPath = path }, Content.Value);
        var replay = ReplayFile.Load(path);
        // The bad command is put ahead of the recorded ones in memory, so it does not pass through
        // the checks of `ReplayFile.Load` and has to be caught later.
        var broken = replay with { Commands = [new PlayerCommand(3, name, args), .. replay.Commands] };

        // Both `OptionsFor` and the run are inside the lambda, so the test accepts the refusal
        // from either, as long as it names frame 3 and the reason.
        var e = Assert.Throws<ReplayException>(() => LevelRun.Run(ReplayRun.OptionsFor(broken, Content.Value, path), Content.Value));
        Assert.Contains("frame 3", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
