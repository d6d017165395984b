namespace Gearwall.Game.Persistence;

/// <summary>An interrupted level, saved after every closed wave: a resumed level starts from it. Partial so the level
/// controller can add the constructor that captures it.</summary>
public sealed partial class LevelData
{
    /// <summary>One entry per tower on the map, in the order of the cell registry.</summary>
    public TowerState[] cells = [];
    /// <summary>Names of the modules in the player's inventory, in inventory order.</summary>
    public string[] freeModules = [];
    /// <summary>Lives.</summary>
    public int health;
    public int money;
    /// <summary>Index (0-based) of the wave to play next.</summary>
    public int wave;
    /// <summary>Difficulty the level is played on, 1..3.</summary>
    public int difficulty;

    public LevelData() { }
}
