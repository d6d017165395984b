using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// The "careless" scripted player, the yardstick for "a level is not won by accident": it spends its money on the
/// cheapest tower at random buildable cells as soon as it can, never upgrades, never mounts a module and takes the first
/// reward it is shown.
/// </summary>
public sealed class CarelessBot : IScriptedPlayer
{
    private const int ThinkEvery = 15;

    private readonly GameManager _game;
    private readonly TowerManager _towers;
    private readonly List<(int X, int Y)> _free = [];
    private readonly Random _random;
    private readonly PlayerHands _hands;
    private int _frame;

    public CarelessBot(GameManager game, TowerManager towers, LevelDef level, int seed)
    {
        _game = game;
        _towers = towers;
        _random = new Random(seed);
        _hands = new PlayerHands(game, towers);
        _free.AddRange(new FieldSurvey(level).Cells);
    }

    public int TowersPlaced => _hands.TowersPlaced;

    public int ModulesMounted => 0;

    public void Update()
    {
        if (_frame++ % ThinkEvery != 0 || _game.health <= 0 || _towers.towers.Length == 0) return;
        int cheapest = -1;
        for (int i = 0; i < _towers.towers.Length; i++)
        {
            if (!_towers.Sells(_towers.towers[i])) continue;
            if (cheapest < 0 || _towers.towers[i].levels[0].cost < _towers.towers[cheapest].levels[0].cost) cheapest = i;
        }
        if (cheapest < 0) return;
        var kind = _towers.towers[cheapest];
        int cost = kind.levels[0].cost;
        while (_free.Count > 0 && _game.money >= cost)
        {
            int pick = _random.Next(_free.Count);
            var (x, y) = _free[pick];
            _free.RemoveAt(pick);
            _hands.Build(kind, x, y);
        }
    }

    public Module? ChooseReward(ModuleSelectionPanel panel) => null;
}
