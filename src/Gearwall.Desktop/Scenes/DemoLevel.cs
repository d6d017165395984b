using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Desktop.Scenes;

/// <summary>The moves the demo scripts make on a loaded level: towers along the path, waves, selection.</summary>
internal sealed class DemoLevel
{
    /// <summary>How far from the path's centre line a cell may be to count as beside it.</summary>
    private const float BesidePath = 1.3f;

    private readonly List<Bullet> _shots = new();

    public DemoLevel(GameHost host, GameManager game, TowerManager towers)
    {
        Host = host;
        Game = game;
        Towers = towers;
    }

    public GameHost Host { get; }
    public GameManager Game { get; }
    public TowerManager Towers { get; }

    /// <summary>Free buildable cells beside the first path, in the order the enemies pass them.</summary>
    public List<Vector2> FreeCellsNearPath()
    {
        var level = Game.GetComponent<LevelInfo>()!.level;
        var points = level.Paths[0].Waypoints.Select(p => new Vector2(p[0], p[1])).ToList();
        var found = new List<(Vector2 Cell, float Along)>();
        var grid = level.Grid;
        for (int y = 0; y < LevelGrid.Height(grid); y++)
            for (int x = 0; x < LevelGrid.Width(grid); x++)
            {
                if (!LevelGrid.IsBuildable(grid, x, y)) continue;
                var cell = new Vector2(x, y);
                if (Game.CheckCellState(cell) is not null) continue;
                var centre = (cell + new Vector2(0.5f)) * grid.CellSize;
                var (distance, along) = Nearest(points, centre);
                if (distance <= BesidePath) found.Add((cell, along));
            }
        found.Sort((a, b) => a.Along.CompareTo(b.Along));
        return found.Select(f => f.Cell).ToList();
    }

    private static (float Distance, float Along) Nearest(List<Vector2> points, Vector2 p)
    {
        float best = float.MaxValue, bestAlong = 0f, walked = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float length = ab.Length();
            float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / (length * length), 0f, 1f) : 0f;
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best)
            {
                best = d;
                bestAlong = walked + t * length;
            }
            walked += length;
        }
        return (best, bestAlong);
    }

    /// <summary>Builds <paramref name="count"/> towers spread along the first <paramref name="stretch"/> of the path
    /// (1 = all of it), cycling through the kinds, each raised to <paramref name="upgrade"/> levels (capped at the kind's
    /// top).</summary>
    public List<Tower> Line(string[] kinds, int count, int upgrade, float stretch = 1f)
    {
        var cells = FreeCellsNearPath();
        cells = cells.GetRange(0, Math.Max(Math.Min(count, cells.Count), (int)(cells.Count * stretch)));
        var built = new List<Tower>();
        if (cells.Count == 0) return built;
        float step = cells.Count / (float)Math.Max(1, count);
        for (int i = 0; i < count && i < cells.Count; i++)
        {
            var cell = cells[(int)(i * step + step / 2f) % cells.Count];
            var kind = Towers.towers.First(t => t.name == kinds[i % kinds.Length]);
            int index = Array.IndexOf(Towers.towers, kind);
            int level = Math.Min(upgrade, kind.levels.Length - 1);
            var tower = Towers.BuildTowerByState(index, new Vector3(cell.X + 0.5f, cell.Y + 0.5f, 0f), level);
            tower.howToSelectTarget = kind.defaultTargetingOption;
            built.Add(tower);
        }
        Host.Step();
        return built;
    }

    public void Mount(Tower tower, string module)
    {
        var m = Towers.modulesOrder.First(x => x.name == module);
        if (!tower.MountUpgrade(m)) throw new InvalidOperationException($"demo: '{module}' does not fit a {tower.towerTemplate!.name}");
    }

    /// <summary>Starts the given wave (0 = the first) on every path.</summary>
    public void StartWave(int wave, bool speedUp)
    {
        Game.SetWave(wave);
        Game.PlayButton();
        if (speedUp) Game.SpeedButton();
        Host.Step();
    }

    /// <summary>Plays on until that many shots are in the air at once (or a minute of play has gone by).</summary>
    public void StepUntilFiring(int shots)
    {
        Host.StepUntil(() =>
        {
            _shots.Clear();
            Host.ActiveScene.FindAll(_shots);
            return _shots.Count >= shots;
        }, 60 * 60);
    }

    public int EnemiesInRange(List<Tower> towers)
    {
        int n = 0;
        foreach (var t in towers) n += t._targets.Count;
        return n;
    }

    /// <summary>Clicks the tower as a player would, and waits for its panel to slide in.</summary>
    public void Select(Tower tower)
    {
        Host.InputDriver.Click(Host.MainCamera!.WorldToScreenPoint(tower.Transform.Position));
        Host.Step(2);
        Host.StepSeconds(0.3f);
    }
}
