using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Simulation;

/// <summary>What a headless level run ended with.</summary>
public sealed record LevelRunReport
{
    public required string Level { get; init; }
    public required int Difficulty { get; init; }
    public required int Seed { get; init; }
    public required string Bot { get; init; }
    /// <summary>"victory", "defeat" or "unfinished".</summary>
    public required string Result { get; init; }
    /// <summary>Index (0-based) of the first wave played: 0 on a fresh start, the saved wave when resumed.</summary>
    public required int StartWave { get; init; }
    public required int WavesCount { get; init; }
    public required int WavesCompleted { get; init; }
    public required int Health { get; init; }
    public required int StartHealth { get; init; }
    public required int Money { get; init; }
    public required int EnemiesSpawned { get; init; }
    public required int EnemiesKilled { get; init; }
    public required int EnemiesLeaked { get; init; }
    public required int BossesSpawned { get; init; }
    /// <summary>Towers the player built in this run (not those a resume put back).</summary>
    public required int TowersPlaced { get; init; }
    /// <summary>Modules the player mounted through the tower panel during this run.</summary>
    public int ModulesMounted { get; init; }
    /// <summary>Money paid in by kills and closed waves during this run.</summary>
    public required int MoneyEarned { get; init; }
    /// <summary>Names of the reward modules taken, in order.</summary>
    public required string[] ModulesChosen { get; init; }
    public required long Frames { get; init; }
    public required double GameSeconds { get; init; }
    /// <summary>One entry per wave closed in this run.</summary>
    public IReadOnlyList<WaveSummary> Waves { get; init; } = [];
    /// <summary>What resuming put in place, captured before the first wave; none on a fresh start.</summary>
    public LevelData? Restored { get; init; }
    /// <summary>Lines the run logged at warning and at error level (they went to the log sink too).</summary>
    public int Warnings { get; init; }
    public int Errors { get; init; }

    public JsonObject ToJson() => new()
    {
        ["level"] = Level,
        ["difficulty"] = Difficulty,
        ["seed"] = Seed,
        ["bot"] = Bot,
        ["result"] = Result,
        ["startWave"] = StartWave,
        ["wavesCount"] = WavesCount,
        ["wavesCompleted"] = WavesCompleted,
        ["health"] = Health,
        ["startHealth"] = StartHealth,
        ["money"] = Money,
        ["enemiesSpawned"] = EnemiesSpawned,
        ["enemiesKilled"] = EnemiesKilled,
        ["enemiesDestroyed"] = EnemiesKilled,
        ["enemiesLeaked"] = EnemiesLeaked,
        ["bossesSpawned"] = BossesSpawned,
        ["towersPlaced"] = TowersPlaced,
        ["modulesMounted"] = ModulesMounted,
        ["moneyEarned"] = MoneyEarned,
        ["modulesChosen"] = Strings(ModulesChosen),
        ["frames"] = Frames,
        ["gameSeconds"] = Math.Round(GameSeconds, 3),
        ["restored"] = Restored is null ? null : RestoredJson(Restored),
        ["waves"] = WavesJson(Waves),
        ["warnings"] = Warnings,
        ["errors"] = Errors,
    };

    private static JsonArray WavesJson(IReadOnlyList<WaveSummary> waves)
    {
        var list = new JsonArray();
        foreach (var w in waves)
        {
            var leaked = new JsonObject();
            foreach (var (kind, n) in w.LeakedByKind) leaked[kind] = n;
            var damage = new JsonObject();
            foreach (var (kind, d) in w.DamageByTowerKind) damage[kind] = Math.Round((double)d, 2);
            list.Add(new JsonObject
            {
                ["wave"] = w.Wave,
                ["spawned"] = w.Spawned,
                ["leakedByKind"] = leaked,
                ["damageByTowerKind"] = damage,
                ["moneyEarned"] = w.MoneyEarned,
            });
        }
        return list;
    }

    private static JsonObject RestoredJson(LevelData level)
    {
        var towers = new JsonArray();
        foreach (var t in level.cells)
        {
            towers.Add(new JsonObject
            {
                ["towerIndex"] = t.towerIndex,
                ["level"] = t.level,
                ["modules"] = Strings(t.modules),
                ["targetingOption"] = t.targetingOption,
                ["position"] = new JsonArray(t.position.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray()),
            });
        }
        return new JsonObject
        {
            ["wave"] = level.wave,
            ["health"] = level.health,
            ["money"] = level.money,
            ["inventory"] = Strings(level.freeModules),
            ["towers"] = towers,
        };
    }

    private static JsonArray Strings(string[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());

    public string ToJsonText() => ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Level} d{Difficulty} seed {Seed}: {Result} after {WavesCompleted} waves, {Health}/{StartHealth} lives");
}
