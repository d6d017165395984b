using Gearwall.Game.Core;

namespace Gearwall.Game.Persistence;

/// <summary>One tower of a saved level. Partial so the tower code can add the constructor that captures it.</summary>
public sealed partial class TowerState
{
    /// <summary>Index of the tower's kind in the tower manager's catalogue.</summary>
    public int towerIndex;
    /// <summary>The tower's level index (0 = first level).</summary>
    public int level;
    /// <summary>Names of the modules mounted on the tower, in mounting order.</summary>
    public string[] modules = [];
    /// <summary>World position x, y, z. A damaged save may hold some other count; such a tower is not restored.</summary>
    public float[] position = new float[3];
    /// <summary>Name of the tower's targeting option ("First", "Last" or "Strongest").</summary>
    public string targetingOption = nameof(TargetSelectionOption.First);

    public TowerState() { }
}
