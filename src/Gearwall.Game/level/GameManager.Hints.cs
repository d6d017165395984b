/*
 * Hands the hints manager the level's first wave generator.
 */
namespace Gearwall.Game.Level;

public partial class GameManager
{
    partial void ConnectHints()
    {
        // With no generators, index 0 would throw.
        if (HintsManager.instance is { } hints && waveGenerators.Count > 0) hints.waveGenerator = waveGenerators[0];
    }
}
