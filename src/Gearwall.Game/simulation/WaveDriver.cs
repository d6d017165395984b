namespace Gearwall.Game;

/// <summary>
/// Plays the waves the way autoplay does: closes a wave once every generator is ready and starts the next as soon as
/// every generator may start one. Headless runs use it until the level controller drives its own waves.
/// </summary>
public sealed class WaveDriver
{
    private readonly IReadOnlyList<WaveGenerator> _generators;

    public WaveDriver(IReadOnlyList<WaveGenerator> generators) => _generators = generators;

    public int WavesClosed { get; private set; }

    public bool AllEnded
    {
        get
        {
            if (_generators.Count == 0) return false;
            foreach (var g in _generators) if (!g.hasEnded) return false;
            return true;
        }
    }

    /// <summary>Closes a finished wave, then starts the next one while fewer than <paramref name="waveLimit"/> are closed.</summary>
    public void Update(int waveLimit = int.MaxValue)
    {
        if (_generators.Count == 0 || AllEnded) return;
        bool ready = true, canStart = true;
        foreach (var g in _generators)
        {
            ready &= g.IsReady();
            canStart &= g.CanStartWave();
        }
        if (ready)
        {
            foreach (var g in _generators) g.EndWave();
            WavesClosed++;
            if (AllEnded) return;
        }
        else if (!canStart) return;
        if (WavesClosed >= waveLimit) return;
        foreach (var g in _generators)
        {
            // A generator that has played its last wave would spawn it again if asked.
            if (!g.hasEnded) g.GenerateCurrentWave();
        }
    }
}
