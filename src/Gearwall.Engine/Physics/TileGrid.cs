using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A grid of square cells with its origin at world (0, 0).</summary>
public sealed class TileGrid
{
    public TileGrid(float cellSize = 1f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        CellSize = cellSize;
    }

    public float CellSize { get; }

    /// <summary>The cell containing a world position: floor(position / cell size) on each axis, so −0.5 is cell −1.</summary>
    public (int X, int Y) WorldToCell(Vector3 position) =>
        ((int)MathF.Floor(position.X / CellSize), (int)MathF.Floor(position.Y / CellSize));

    /// <summary>The world position of a cell's lower-left corner.</summary>
    public Vector3 CellToWorld(int x, int y) => new(x * CellSize, y * CellSize, 0f);

    public Vector3 CellCenter(int x, int y) => new((x + 0.5f) * CellSize, (y + 0.5f) * CellSize, 0f);
}
