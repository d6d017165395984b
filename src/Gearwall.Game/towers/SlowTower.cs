namespace Gearwall.Game;

/// <summary>A tower that slows the enemies in its aura.</summary>
public class SlowTower : Tower
{
    /// <summary>Speed factor for the enemies it acts on: 0.6 is 60 % speed.</summary>
    public float slowPercentage = 1f;
}
