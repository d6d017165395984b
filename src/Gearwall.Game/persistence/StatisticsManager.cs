using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>Counts what the player does during a level. Other parts of the game change the counters directly.</summary>
public class StatisticsManager : Component
{
    public int enemiesDestroyed;
    public int towersPlaced;
    public int moneyEarned;
    public int wavesCompleted;
    public int looses;
}
