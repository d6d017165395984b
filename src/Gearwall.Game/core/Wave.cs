namespace Gearwall.Game.Core;

/// <summary>A design summary row of one wave: counts of the first five spawn-list entries and a money estimate.</summary>
public sealed class Wave
{
    public int wave;
    public int greens;
    public int yellows;
    public int blues;
    public int reds;
    public int blacks;
    public int enemiesTotal;
    public int moneyTotal;
}
