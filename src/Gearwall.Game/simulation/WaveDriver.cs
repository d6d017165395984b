namespace Gearwall.Game;

/// <summary>
/// The scripted player of headless runs: presses Play whenever the level controller will take it, until the wave limit,
/// and takes the first offered reward module so a reward wave never stalls the run. The level controller closes the
/// waves itself.
/// </summary>
public sealed class WaveDriver
{
    private readonly GameManager _game;
    private readonly int _closedBefore;

    public WaveDriver(GameManager game)
    {
        _game = game;
        _closedBefore = game.statsManager?.wavesCompleted ?? 0;
    }

    /// <summary>Waves closed since the driver took over (the level's statistics count them).</summary>
    public int WavesClosed => (_game.statsManager?.wavesCompleted ?? _closedBefore) - _closedBefore;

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
        if (_game.health <= 0 || AllEnded) return;
        if (_game.moduleSelectionPanel is { IsChoicePending: true } panel) panel.TakeFirstChoice();
        if (WavesClosed >= waveLimit) return;
        _game.PlayButton();
    }
}
