using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Scenes;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// Plays a level with no window: a headless host with a fixed frame time, the level scene built from the content, a
/// scripted player (or nobody) defending, Play pressed whenever the level controller takes it, until victory, defeat,
/// the wave limit or the frame limit.
/// The level controller closes each wave itself, so a run with a data folder leaves the level's save and the
/// statistics behind, and a run with <see cref="LevelRunOptions.Resume"/> picks them up again.
/// </summary>
public static class LevelRun
{
    public static readonly string[] Bots = ["none", "basic", "careless", "expert"];

    /// <summary>The program's headless entry point: runs the level and returns the report as indented JSON. Bad options
    /// throw <see cref="ArgumentException"/>; broken content throws <see cref="ContentException"/>.</summary>
    public static string RunToJson(string level, int difficulty = 1, int? waves = null, int seed = 1, string bot = LevelRunOptions.DefaultBot,
        bool resume = false, string? dataDir = null) =>
        Run(new LevelRunOptions
        {
            Level = level, Difficulty = difficulty, MaxWaves = waves, Seed = seed, Bot = bot, Resume = resume, DataDir = dataDir,
        }).ToJsonText();

    public static LevelRunReport Run(LevelRunOptions options) => Run(options, GameContent.Load());

    public static LevelRunReport Run(LevelRunOptions options, GameContent content)
    {
        Check(options, content);
        if (options.DataDir is { } folder) Directory.CreateDirectory(folder);
        using var host = new GameHost(new GameHostOptions
        {
            Seed = options.Seed, FixedFrameTime = options.FrameTime, DataFolder = options.DataDir,
            WorkerThreads = options.WorkerThreads,
            // No window shows the interface of a headless run.
            PaintInterface = false,
        });
        if (options.LogSink is { } sink) host.Log.AddSink(sink);
        host.Platform.Prefs.SetInt(PreferenceKeys.Difficulty, options.Difficulty);
        // What the level selection writes: 1 from its resume button, 0 from a difficulty button (a fresh start).
        host.Platform.Prefs.SetInt(PreferenceKeys.LoadData, options.Resume ? 1 : 0);
        GameScenes.RegisterAll(host, content);
        host.LoadSceneNow(options.Level);
        // Counted from the host's start: damage met while it was set up (its preferences) belongs to the run.
        return Play(host, options, content, countFromStart: true);
    }

    /// <summary>Plays the level just loaded on <paramref name="host"/> (its first frame not yet run) to its end, with the
    /// player <paramref name="options"/> name; the campaign run comes here for each level it reaches.</summary>
    /// <param name="countFromStart">Count every warning and error the host logged, not only those of this level.</param>
    public static LevelRunReport Play(GameHost host, LevelRunOptions options, GameContent content, bool countFromStart = false)
    {
        int warningsBefore = countFromStart ? 0 : host.Log.Warnings;
        int errorsBefore = countFromStart ? 0 : host.Log.Errors;
        // The tutorial's guide waits for a person to select, open and read panels; switched off before its set-up, it
        // leaves Play and the grid free, so the scripted players play the tutorial level by the level's rules alone.
        if (host.ActiveScene.FindFirst<TutorialManager>() is { } guide) guide.Enabled = false;
        // The first frame runs every OnBegin: the controller keeps the chosen difficulty's generators and, resuming,
        // restores the level from its file. A window's recording has the length of every level frame, this one's too.
        if (options.Replay is { FrameTimes: [var first, ..] }) host.Frame(first);
        else host.Step();

        var game = GameManager.instance ?? throw new InvalidOperationException($"level '{options.Level}' has no level controller");
        var towers = game.towerManager ?? game.GetComponent<TowerManager>();
        var generators = game.waveGenerators;
        var stats = game.statsManager ?? throw new InvalidOperationException($"level '{options.Level}' keeps no statistics");
        if (options.Resume && !game.RestoredFromSave)
            host.Log.Warning($"Level '{options.Level}' has no save that could be resumed in {options.DataDir ?? "memory"}; it starts fresh");
        // Captured from the level itself: the save was read once, by the restore.
        var restored = options.Resume && game.RestoredFromSave ? new LevelData(game, towers) : null;
        var replay = options.Replay is { } recorded ? new ReplayRun(recorded, host, game) : null;
        if (options.RecordPath is not null || replay is not null) game.commandLog = new CommandLog(host, game.SceneObject, firstFrameRun: true);
        IScriptedPlayer? bot = towers is null || replay is not null ? null : options.Player is { } own ? own(new PlayerHands(game, towers)) : options.Bot switch
        {
            "basic" => new BasicBot(game, towers, content.Set.Level(options.Level)),
            "careless" => new CarelessBot(game, towers, content.Set.Level(options.Level), options.Seed),
            "expert" => new ExpertBot(game, towers, content.Set.Level(options.Level)),
            _ => null,
        };

        // A replay presses Play and takes rewards where the player did, not whenever the level would let it.
        var driver = new WaveDriver(game, bot is null ? null : bot.ChooseReward) { Acts = replay is null };
        var tally = new EnemyTally(generators);
        int startWave = generators.Count > 0 ? generators[0].currWave : 0;
        // A resumed level takes over the saved counters; the report counts this run's kills alone.
        int killedBefore = stats.enemiesDestroyed;
        int earnedBefore = stats.moneyEarned;
        int limit = options.MaxWaves ?? int.MaxValue;
        string result = "unfinished";
        while (true)
        {
            // The player looks at the field before Play, so the first towers stand before the first wave.
            bot?.Update();
            replay?.ApplyDue();
            driver.Update(limit);
            tally.Update();
            if (game.health <= 0) { result = "defeat"; break; }
            if (driver.AllEnded) { result = "victory"; break; }
            if (driver.WavesClosed >= limit || host.Time.FrameCount >= options.MaxFrames) break;
            if (replay is not null) replay.Step();
            else host.Step();
        }

        if (options.RecordPath is { } recordPath && game.commandLog is { } log)
            ReplayRun.Recording(options, log, content).Save(recordPath);

        return new LevelRunReport
        {
            Level = options.Level,
            Difficulty = game.difficulty,
            Seed = options.Seed,
            Bot = options.Bot,
            Result = result,
            StartWave = startWave,
            WavesCount = generators.Count > 0 ? generators[0].wavesCount : 0,
            WavesCompleted = driver.WavesClosed,
            Health = game.health,
            StartHealth = game.startHealth,
            Money = game.money,
            EnemiesSpawned = tally.Spawned,
            EnemiesKilled = stats.enemiesDestroyed - killedBefore,
            EnemiesLeaked = tally.Leaked,
            BossesSpawned = tally.Bosses,
            TowersPlaced = replay?.TowersPlaced ?? bot?.TowersPlaced ?? 0,
            ModulesMounted = replay?.ModulesMounted ?? bot?.ModulesMounted ?? 0,
            MoneyEarned = stats.moneyEarned - earnedBefore,
            ModulesChosen = (replay is null ? driver.ModulesChosen : replay.ModulesChosen.Concat(driver.ModulesChosen)).ToArray(),
            Frames = host.Time.FrameCount,
            GameSeconds = host.Time.GameTime,
            Restored = restored,
            Waves = game.playStats?.ClosedWaves.ToArray() ?? [],
            Warnings = host.Log.Warnings - warningsBefore,
            Errors = host.Log.Errors - errorsBefore,
        };
    }

    private static void Check(LevelRunOptions options, GameContent content)
    {
        if (!content.Set.HasLevel(options.Level))
            throw new ArgumentException($"no level '{options.Level}' (levels: {string.Join(", ", content.Set.Levels.Select(l => l.Name))})");
        if (options.Difficulty is < 1 or > 3)
            throw new ArgumentException($"difficulty must be 1 (easy), 2 (medium) or 3 (hard), not {options.Difficulty}");
        if (options.MaxWaves is < 1)
            throw new ArgumentException($"the number of waves must be at least 1, not {options.MaxWaves}");
        if (Array.IndexOf(Bots, options.Bot) < 0)
            throw new ArgumentException($"no player '{options.Bot}' (players: {string.Join(", ", Bots)})");
        if (options.MaxFrames < 1 || !(options.FrameTime > 0f))
            throw new ArgumentException("a run needs at least one frame of positive length");
        if (options.DataDir is { Length: 0 })
            throw new ArgumentException("the data folder must be a folder name, not empty");
    }
}
