using Gearwall.Engine;

namespace Gearwall.Game.Core;

/// <summary>One entry of a wave generator's spawn list: a kind and its curves over the waves.</summary>
public sealed class Enemy
{
    /// <summary>Designer's label; no behaviour reads it.</summary>
    public string name = "";
    /// <summary>The kind spawned by this entry.</summary>
    public EnemyTemplate enemy = null!;
    /// <summary>Enemies per wave, in hundreds (0.05 is 5 enemies), at time = wave index × 0.1.</summary>
    public Curve occurance = new();
    /// <summary>Seconds of game time between two spawns of this kind, at time = wave index × 0.1.</summary>
    public Curve intervals = new();

    /// <summary>How many of this kind come in the 0-based <paramref name="wave"/>.</summary>
    public int GetEnemyCount(int wave) => (int)(occurance.Evaluate(wave * 0.1f) * 100f);

    public float GetIntervals(int wave) => intervals.Evaluate(wave * 0.1f);
}
