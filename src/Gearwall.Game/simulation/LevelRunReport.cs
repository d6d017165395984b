using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gearwall.Game;

/// <summary>What a headless level run ended with.</summary>
public sealed record LevelRunReport
{
    public required string Level { get; init; }
    public required int Difficulty { get; init; }
    public required int Seed { get; init; }
    public required string Bot { get; init; }
    /// <summary>"victory", "defeat" or "unfinished".</summary>
    public required string Result { get; init; }
    /// <summary>1-based number of the first wave played.</summary>
    public required int StartWave { get; init; }
    public required int WavesCount { get; init; }
    public required int WavesCompleted { get; init; }
    public required int Health { get; init; }
    public required int StartHealth { get; init; }
    public required int Money { get; init; }
    public required int EnemiesSpawned { get; init; }
    public required int EnemiesKilled { get; init; }
    public required int EnemiesLeaked { get; init; }
    public required long Frames { get; init; }
    public required double GameSeconds { get; init; }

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
        ["enemiesLeaked"] = EnemiesLeaked,
        ["frames"] = Frames,
        ["gameSeconds"] = Math.Round(GameSeconds, 3),
    };

    public string ToJsonText() => ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Level} d{Difficulty} seed {Seed}: {Result} after {WavesCompleted} waves, {Health}/{StartHealth} lives");
}
