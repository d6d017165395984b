using System.Numerics;

namespace Gearwall.Game.Content;

/// <summary>Reads a level's build grid: rows written top first over cells counted from world (0, 0).</summary>
public static class LevelGrid
{
    public static int Width(GridDef grid) => grid.Rows.Count == 0 ? 0 : grid.Rows[0].Length;

    public static int Height(GridDef grid) => grid.Rows.Count;

    /// <summary>The grid character of cell (x, y), y counted up from the bottom row; none outside the grid.</summary>
    public static char? Cell(GridDef grid, int x, int y)
    {
        int row = grid.Rows.Count - 1 - y;
        if (row < 0 || row >= grid.Rows.Count || x < 0 || x >= grid.Rows[row].Length) return null;
        return grid.Rows[row][x];
    }

    public static bool IsBuildable(GridDef grid, int x, int y) => Cell(grid, x, y) == ContentRules.BuildableCell;

    public static bool IsBuildable(GridDef grid, Vector2 world, out int x, out int y)
    {
        x = (int)MathF.Floor(world.X / grid.CellSize);
        y = (int)MathF.Floor(world.Y / grid.CellSize);
        return IsBuildable(grid, x, y);
    }
}
