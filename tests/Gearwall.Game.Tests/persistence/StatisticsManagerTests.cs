/*
 * Checks that StatisticsManager formats, saves, loads and resets its five counters. Set and
 * Counters write and read them in the same fixed order, so a whole state compares as one array.
 * Only the save test needs a folder on disk; the others use a host that keeps its saves in memory.
 */
using Gearwall.Engine;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class StatisticsManagerTests
{
    private static StatisticsManager NewManager(GameHost host) => host.CreateObject("Statistics").AddComponent<StatisticsManager>();

    private static void Set(StatisticsManager m, int enemies, int towers, int money, int waves, int looses)
    {
        m.enemiesDestroyed = enemies;
        m.towersPlaced = towers;
        m.moneyEarned = money;
        m.wavesCompleted = waves;
        m.looses = looses;
    }

    private static int[] Counters(StatisticsManager m) => [m.enemiesDestroyed, m.towersPlaced, m.moneyEarned, m.wavesCompleted, m.looses];

    [Fact]
    public void DisplayStats_gives_four_green_lines_without_looses()
    {
        using var host = new GameHost();
        var stats = NewManager(host);
        // The 99 for looses must not appear anywhere in the text.
        Set(stats, 12, 3, 250, 4, 99);

        Assert.Equal(
            "Enemies Destroyed: <color=#ace32d>12</color>\n" +
            "Towers Placed: <color=#ace32d>3</color>\n" +
            "Money Earned: <color=#ace32d>250</color>\n" +
            "Waves Completed: <color=#ace32d>4</color>",
            stats.DisplayStats());
    }

    [Fact]
    public void Saved_counters_are_taken_over_by_the_next_level()
    {
        using var folder = new TempDataFolder();
        var first = NewManager(folder.Host);
        Set(first, 12, 3, 250, 4, 1);
        first.SaveStatistics();
        Assert.Equal(["statistics.def"], folder.Files());

        // A second manager on the same host stands for the next level; all it shares with the
        // first is the saved file.
        var resumed = NewManager(folder.Host);
        resumed.towersPlaced = 2; // rebuilt towers are counted, then replaced by the saved counters
        resumed.LoadStatistics();

        // towersPlaced is 3, not 5: loading replaces the counter and does not add to it.
        Assert.Equal([12, 3, 250, 4, 1], Counters(resumed));
    }

    [Fact]
    public void Loading_without_a_statistics_record_changes_nothing()
    {
        using var host = new GameHost();
        var stats = NewManager(host);
        Set(stats, 0, 2, 0, 0, 0);

        stats.LoadStatistics();
        Assert.Equal([0, 2, 0, 0, 0], Counters(stats));

        // This time a record is found under the right name but is of another type, so the counters
        // must stay as they are.
        SaveSystem.SaveData(new SettingsData { musicVolume = 1f }, StatisticsManager.FileName);
        stats.LoadStatistics();
        Assert.Equal([0, 2, 0, 0, 0], Counters(stats));
    }

    [Fact]
    public void ResetStatistics_zeroes_every_counter()
    {
        using var host = new GameHost();
        var stats = NewManager(host);
        // No counter starts at zero, so one that the reset forgot would show.
        Set(stats, 5, 6, 7, 8, 9);

        stats.ResetStatistics();

        Assert.Equal([0, 0, 0, 0, 0], Counters(stats));
    }
}
