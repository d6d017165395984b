namespace Gearwall.Game.Enemies;

/// <summary>A path's wave generator and the difficulty (1 easy, 2 medium, 3 hard) it belongs to.</summary>
public sealed class WavesDifficulty
{
    public int difficulty;
    public WaveGenerator generator = null!;
}
