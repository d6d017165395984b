using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// The "basic" scripted player: before the first wave of a fresh level it pays for two towers of the first kind on
/// the buildable cells that see the most of the paths, raises the first one a level and fits it with the first module
/// of the catalogue, and points the second at the strongest enemy. A level that already has towers (a resumed one) is
/// left as it is.
/// </summary>
internal static class BasicBot
{
    private const int Towers = 2;
    /// <summary>Distance between the path points a cell's view is scored on.</summary>
    private const float SampleStep = 0.25f;

    public static void Prepare(GameManager game, TowerManager? towers, LevelDef level)
    {
        if (towers is null || towers.towers.Length == 0 || game.towerCells.Count > 0) return;
        var kind = towers.towers[0];
        var cells = BestCells(level, kind.levels[0].range, Towers);
        for (int i = 0; i < cells.Count; i++)
        {
            int price = kind.levels[0].cost;
            if (game.money < price) return;
            var tower = towers.BuildTowerByState(0, cells[i], 0);
            game.AddMoney(-price);
            tower.howToSelectTarget = kind.defaultTargetingOption;
            if (i == 0)
            {
                tower.UpgradeTower();
                if (towers.modulesOrder.Count > 0 && game.money >= towers.modulesOrder[0].cost)
                {
                    game.AddMoney(-towers.modulesOrder[0].cost);
                    tower.MountUpgrade(towers.modulesOrder[0]);
                }
            }
            else
            {
                tower.howToSelectTarget = TargetSelectionOption.Strongest;
            }
        }
    }

    /// <summary>Centres of the buildable cells with the most path points in range, best first (the first found wins a tie).</summary>
    private static List<Vector3> BestCells(LevelDef level, float range, int count)
    {
        var samples = PathSamples(level);
        var grid = level.Grid;
        float size = grid.CellSize;
        var scored = new List<(int Score, int Order, Vector3 Centre)>();
        for (int y = 0; y < LevelGrid.Height(grid); y++)
        {
            for (int x = 0; x < LevelGrid.Width(grid); x++)
            {
                if (!LevelGrid.IsBuildable(grid, x, y)) continue;
                var centre = new Vector3((x + 0.5f) * size, (y + 0.5f) * size, 0f);
                int score = 0;
                foreach (var p in samples)
                {
                    if (Vector2.Distance(p, centre.XY()) <= range) score++;
                }
                scored.Add((score, scored.Count, centre));
            }
        }
        scored.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Order.CompareTo(b.Order));
        var best = new List<Vector3>(count);
        for (int i = 0; i < scored.Count && best.Count < count; i++) best.Add(scored[i].Centre);
        return best;
    }

    private static List<Vector2> PathSamples(LevelDef level)
    {
        var samples = new List<Vector2>();
        foreach (var path in level.Paths)
        {
            for (int i = 0; i + 1 < path.Waypoints.Count; i++)
            {
                var a = new Vector2(path.Waypoints[i][0], path.Waypoints[i][1]);
                var b = new Vector2(path.Waypoints[i + 1][0], path.Waypoints[i + 1][1]);
                int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / SampleStep));
                for (int s = 0; s < steps; s++) samples.Add(Vector2.Lerp(a, b, s / (float)steps));
            }
        }
        return samples;
    }
}
