using System.Numerics;
using Gearwall.Game.Content;

namespace Gearwall.Game.Simulation;

/// <summary>
/// What a scripted player knows of a level's ground: its buildable cells and, for a tower range, how much walked path
/// each of them sees. Paths are sampled at even steps, so a bend seen twice counts twice.
/// </summary>
public sealed class FieldSurvey
{
    /// <summary>Distance between the path points a cell's view is scored on.</summary>
    public const float SampleStep = 0.25f;

    private readonly GridDef _grid;
    private readonly List<Vector2> _samples;
    private readonly List<(int X, int Y)> _cells = [];
    private readonly Dictionary<float, float[]> _coverage = new();

    public FieldSurvey(LevelDef level)
    {
        _grid = level.Grid;
        _samples = PathSamples(level);
        for (int y = 0; y < LevelGrid.Height(_grid); y++)
            for (int x = 0; x < LevelGrid.Width(_grid); x++)
                if (LevelGrid.IsBuildable(_grid, x, y)) _cells.Add((x, y));
    }

    /// <summary>Buildable cells in row-major order from the bottom row.</summary>
    public IReadOnlyList<(int X, int Y)> Cells => _cells;

    public float CellSize => _grid.CellSize;

    /// <summary>World centre of cell <paramref name="index"/>.</summary>
    public Vector3 Centre(int index) => new((_cells[index].X + 0.5f) * CellSize, (_cells[index].Y + 0.5f) * CellSize, 0f);

    /// <summary>Per cell of <see cref="Cells"/>: the length of path within <paramref name="range"/> of its centre.</summary>
    public float[] Coverage(float range)
    {
        if (_coverage.TryGetValue(range, out var seen)) return seen;
        seen = new float[_cells.Count];
        float size = _grid.CellSize;
        for (int i = 0; i < _cells.Count; i++)
        {
            var centre = new Vector2((_cells[i].X + 0.5f) * size, (_cells[i].Y + 0.5f) * size);
            int inRange = 0;
            foreach (var p in _samples) if (Vector2.Distance(p, centre) <= range) inRange++;
            seen[i] = inRange * SampleStep;
        }
        _coverage[range] = seen;
        return seen;
    }

    /// <summary>Index in <see cref="Cells"/> of a tower cell, −1 for a cell that is not buildable.</summary>
    public int CellIndex(Vector2 cell) => _cells.IndexOf(((int)cell.X, (int)cell.Y));

    private static List<Vector2> PathSamples(LevelDef level)
    {
        var samples = new List<Vector2>();
        foreach (var path in level.Paths)
        {
            foreach (var (a, b, _) in PathShape.WalkedSegments(path))
            {
                int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / SampleStep));
                for (int s = 0; s < steps; s++) samples.Add(Vector2.Lerp(a, b, s / (float)steps));
            }
        }
        return samples;
    }
}
