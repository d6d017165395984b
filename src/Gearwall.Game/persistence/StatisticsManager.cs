using System.Globalization;
using Gearwall.Engine;

namespace Gearwall.Game.Persistence;

/// <summary>Counts what the player does during a level. Other parts of the game change the counters directly; they
/// are saved with every closed wave and taken over when a level is resumed.</summary>
public class StatisticsManager : Component
{
    /// <summary>The single statistics file of the game, whichever level wrote it last.</summary>
    public const string FileName = "statistics";

    private const string ValueOpen = "<color=#ace32d>";
    private const string ValueClose = "</color>";

    public int enemiesDestroyed;
    public int towersPlaced;
    public int moneyEarned;
    public int wavesCompleted;
    /// <summary>Kept in the saved record; nothing in the game counts it.</summary>
    public int looses;

    public void SaveStatistics() => SaveSystem.SaveData(new StatisticsData(this), FileName);

    /// <summary>Takes over the saved counters; with no readable statistics file nothing changes.</summary>
    public void LoadStatistics()
    {
        if (SaveSystem.LoadData(FileName) is not StatisticsData data) return;
        enemiesDestroyed = data.enemiesDestroyed;
        towersPlaced = data.towersPlaced;
        moneyEarned = data.moneyEarned;
        wavesCompleted = data.wavesCompleted;
        looses = data.looses;
    }

    public void ResetStatistics()
    {
        enemiesDestroyed = 0;
        towersPlaced = 0;
        moneyEarned = 0;
        wavesCompleted = 0;
        looses = 0;
    }

    /// <summary>The end screen's four lines, each value in green; <see cref="looses"/> is not shown.</summary>
    public string DisplayStats()
    {
        var c = CultureInfo.InvariantCulture;
        return "Enemies Destroyed: " + ValueOpen + enemiesDestroyed.ToString(c) + ValueClose
            + "\nTowers Placed: " + ValueOpen + towersPlaced.ToString(c) + ValueClose
            + "\nMoney Earned: " + ValueOpen + moneyEarned.ToString(c) + ValueClose
            + "\nWaves Completed: " + ValueOpen + wavesCompleted.ToString(c) + ValueClose;
    }
}
