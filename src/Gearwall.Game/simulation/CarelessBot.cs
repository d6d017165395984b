using System.Numerics;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// The "careless" scripted player, the yardstick for "a level is not won by accident": it spends its money on the
/// cheapest tower at random buildable cells as soon as it can, never upgrades, never mounts a module and takes the first
/// reward it is shown. It builds through the shop like a player, one tower at a time (each click takes two frames).
/// </summary>
public sealed class CarelessBot : IScriptedPlayer
{
    private const int ThinkEvery = 15;

    private readonly GameManager _game;
    private readonly TowerManager _towers;
    private readonly GridDef _grid;
    private readonly List<(int X, int Y)> _free = [];
    private readonly Random _random;
    private readonly PlayerHands _hands;
    private int _frame;
    /// <summary>A cell drawn while something covered it: built on as soon as it can be clicked.</summary>
    private (int X, int Y)? _drawn;

    public CarelessBot(GameManager game, TowerManager towers, LevelDef level, int seed)
    {
        _game = game;
        _towers = towers;
        _grid = level.Grid;
        _random = new Random(seed);
        _hands = new PlayerHands(game, towers);
        for (int y = 0; y < LevelGrid.Height(_grid); y++)
            for (int x = 0; x < LevelGrid.Width(_grid); x++)
                if (LevelGrid.IsBuildable(_grid, x, y)) _free.Add((x, y));
    }

    public int TowersPlaced { get; private set; }

    public int ModulesMounted => 0;

    public void Update()
    {
        bool look = _frame++ % ThinkEvery == 0;
        if (_hands.Clicking) return;
        // Between looks it only goes on spending what a look started on.
        bool carryOn = _hands.Building || _drawn is not null;
        if (_hands.Building)
        {
            bool placed = !_towers.isBuilding;
            _hands.Settle();
            if (placed) TowersPlaced++;
        }
        if (!look && !carryOn) return;
        if (_game.health <= 0 || _towers.towers.Length == 0) return;
        int cheapest = 0;
        for (int i = 1; i < _towers.towers.Length; i++)
            if (_towers.towers[i].levels[0].cost < _towers.towers[cheapest].levels[0].cost) cheapest = i;
        int cost = _towers.towers[cheapest].levels[0].cost;
        float size = _grid.CellSize;
        while ((_drawn is not null || _free.Count > 0) && _game.money >= cost)
        {
            if (_drawn is null)
            {
                int pick = _random.Next(_free.Count);
                _drawn = _free[pick];
                _free.RemoveAt(pick);
            }
            var (x, y) = _drawn.Value;
            var centre = new Vector2((x + 0.5f) * size, (y + 0.5f) * size);
            // Under the reward panel on its way out, say, or the shop entry not yet lit for the money just earned:
            // the same cell again next frame.
            if (!_hands.CanClick(centre) || !_hands.Build(cheapest, centre)) return;
            _drawn = null;
            return;
        }
    }

    public Module? ChooseReward(ModuleSelectionPanel panel) => null;
}
