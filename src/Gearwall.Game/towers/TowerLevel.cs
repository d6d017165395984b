using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>One level of a tower kind: its base stats, its price and its pictures.</summary>
public sealed class TowerLevel
{
    /// <summary>Base damage of one projectile.</summary>
    public float damage;
    /// <summary>Base range in world units.</summary>
    public float range;
    /// <summary>Base time in seconds between two volleys.</summary>
    public float rateOfFire;
    /// <summary>Base number of targets per volley.</summary>
    public int shootsMultiplier;
    /// <summary>Module slots the tower panel shows at this level.</summary>
    public int moduleSlots;
    /// <summary>Build price for level 0; for a later level the price of the upgrade into it.</summary>
    public int cost;
    /// <summary>Sprite id of the tower body.</summary>
    public string? sprite;
    /// <summary>Sprite id of the barrel; none shows no barrel.</summary>
    public string? barrel;
    /// <summary>Object template of the level's projectile (the beam object for beam towers).</summary>
    public SceneObject? bullet;
}
