using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// Presses Play for a headless run whenever the level controller will take it, until the wave limit, and answers a
/// pending reward choice through the reward panel so a reward wave never stalls the run: with the player's pick when it
/// has one, else the first choice shown. The level controller closes the waves itself.
/// </summary>
public sealed class WaveDriver
{
    private readonly GameManager _game;
    private readonly int _closedBefore;
    private readonly Func<ModuleSelectionPanel, Module?>? _choose;
    private readonly List<string> _chosen = [];

    public WaveDriver(GameManager game, Func<ModuleSelectionPanel, Module?>? chooseReward = null)
    {
        _game = game;
        _closedBefore = game.statsManager?.wavesCompleted ?? 0;
        _choose = chooseReward;
    }

    /// <summary>Whether the driver presses Play and answers reward choices itself; off when a replay gives the presses
    /// and the picks where the player gave them.</summary>
    public bool Acts { get; init; } = true;

    /// <summary>Waves closed since the driver took over (the level's statistics count them).</summary>
    public int WavesClosed => (_game.statsManager?.wavesCompleted ?? _closedBefore) - _closedBefore;

    /// <summary>Names of the reward modules taken, in order.</summary>
    public IReadOnlyList<string> ModulesChosen => _chosen;

    public bool AllEnded
    {
        get
        {
            var generators = _game.waveGenerators;
            if (generators.Count == 0) return false;
            foreach (var g in generators) if (!g.hasEnded) return false;
            return true;
        }
    }

    /// <summary>Takes a pending reward, then starts the next wave while fewer than <paramref name="waveLimit"/> are closed.</summary>
    public void Update(int waveLimit = int.MaxValue)
    {
        if (_game.health <= 0 || AllEnded || !Acts) return;
        if (_game.moduleSelectionPanel is { IsChoicePending: true } panel) TakeReward(panel);
        if (WavesClosed >= waveLimit) return;
        _game.PlayButton();
    }

    private void TakeReward(ModuleSelectionPanel panel)
    {
        var pick = _choose?.Invoke(panel) ?? FirstShown(panel);
        if (pick is null)
        {
            panel.HidePanel();
            return;
        }
        // Taken with a click on the choice that shows it, as a player takes it.
        if (!PlayerHands.TakeReward(panel, pick))
        {
            panel.HidePanel();
            return;
        }
        _chosen.Add(pick.name);
    }

    private static Module? FirstShown(ModuleSelectionPanel panel) =>
        panel.buttons.Length > 0 && panel.buttons[0].SceneObject.ActiveSelf ? panel.buttons[0].module : null;
}
