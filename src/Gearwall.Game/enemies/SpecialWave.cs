using Gearwall.Game.Core;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Enemies;

/// <summary>What belongs to one block of five waves: entry k is wave 5(k+1).</summary>
public sealed class SpecialWave
{
    /// <summary>Boss spawned at the end of the spawning when the wave is a tenth wave; none for no boss.</summary>
    public EnemyTemplate? boss;
    /// <summary>Modules offered to the player when the wave ends.</summary>
    public Module[] modules = [];
}
