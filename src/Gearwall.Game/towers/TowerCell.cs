using System.Numerics;

namespace Gearwall.Game.Towers;

/// <summary>An occupied grid cell: its integer cell coordinates as floats, and the tower on it.</summary>
public sealed class TowerCell
{
    public Vector2 cellPos;
    public Tower tower;

    public TowerCell(Vector2 cellPos, Tower tower)
    {
        this.cellPos = cellPos;
        this.tower = tower;
    }
}
