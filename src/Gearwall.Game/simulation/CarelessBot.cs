using System.Numerics;

namespace Gearwall.Game;

/// <summary>
/// The "careless" scripted player, the yardstick for "a level is not won by accident": it spends its money on the
/// cheapest tower at random buildable cells as soon as it can, never upgrades, never mounts a module and takes the first
/// reward it is shown. It builds through the shop like a player, one tower a frame (each click lands on the next).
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
        // Between looks it only goes on spending what a look started on.
        bool carryOn = _hands.Building;
        if (carryOn)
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
        while (_free.Count > 0 && _game.money >= cost)
        {
            int pick = _random.Next(_free.Count);
            var (x, y) = _free[pick];
            _free.RemoveAt(pick);
            if (_hands.Build(cheapest, new Vector2((x + 0.5f) * size, (y + 0.5f) * size))) return;
        }
    }

    public Module? ChooseReward(ModuleSelectionPanel panel) => null;
}
