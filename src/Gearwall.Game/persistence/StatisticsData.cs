/*
 * Holds a copy of the counters of a StatisticsManager, which saves it and later reads it back
 * field by field.
 */
namespace Gearwall.Game.Persistence;

/// <summary>The player statistics as saved in the "statistics" file.</summary>
public sealed partial class StatisticsData
{
    public int enemiesDestroyed;
    public int towersPlaced;
    public int moneyEarned;
    public int wavesCompleted;
    public int looses;

    public StatisticsData() { }

    /// <summary>
    /// Copies plain numbers, so later counting leaves this record unchanged.
    /// </summary>
    public StatisticsData(StatisticsManager statistics)
    {
        enemiesDestroyed = statistics.enemiesDestroyed;
        towersPlaced = statistics.towersPlaced;
        moneyEarned = statistics.moneyEarned;
        wavesCompleted = statistics.wavesCompleted;
        looses = statistics.looses;
    }
}
