using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// Plays a level with no window: a headless host with a fixed frame time, the level scene built from the content,
/// waves started one after another, until victory, defeat, the wave limit or the frame limit.
/// </summary>
public static class LevelRun
{
    public static readonly string[] Bots = ["none"];

    /// <summary>The program's headless entry point: runs the level and returns the report as indented JSON. Bad options
    /// throw <see cref="ArgumentException"/>; broken content throws <see cref="ContentException"/>.</summary>
    public static string RunToJson(string level, int difficulty = 1, int? waves = null, int seed = 1, string bot = "none") =>
        Run(new LevelRunOptions { Level = level, Difficulty = difficulty, MaxWaves = waves, Seed = seed, Bot = bot }).ToJsonText();

    public static LevelRunReport Run(LevelRunOptions options) => Run(options, GameContent.Load());

    public static LevelRunReport Run(LevelRunOptions options, GameContent content)
    {
        Check(options, content);
        using var host = new GameHost(new GameHostOptions { Seed = options.Seed, FixedFrameTime = options.FrameTime });
        host.Platform.Prefs.SetInt("Difficulty", options.Difficulty);
        host.Platform.Prefs.SetInt("LoadData", 0);
        GameScenes.RegisterAll(host, content);
        host.LoadSceneNow(options.Level);
        // The first frame runs every OnBegin: the controller keeps the chosen difficulty's generators.
        host.Step();

        var game = GameManager.instance ?? throw new InvalidOperationException($"level '{options.Level}' has no level controller");
        var generators = game.waveGenerators;
        var driver = new WaveDriver(generators);
        var tally = new EnemyTally(generators);
        int startWave = generators.Count > 0 ? generators[0].currWave + 1 : 1;
        int limit = options.MaxWaves ?? int.MaxValue;
        string result = "unfinished";
        while (true)
        {
            driver.Update(limit);
            tally.Update();
            if (game.health <= 0) { result = "defeat"; break; }
            if (driver.AllEnded) { result = "victory"; break; }
            if (driver.WavesClosed >= limit || host.Time.FrameCount >= options.MaxFrames) break;
            host.Step();
        }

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
            EnemiesKilled = game.statsManager?.enemiesDestroyed ?? 0,
            EnemiesLeaked = tally.Leaked,
            Frames = host.Time.FrameCount,
            GameSeconds = host.Time.GameTime,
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
    }
}
