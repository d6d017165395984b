namespace Gearwall.Game.Core;

/// <summary>Damage type of a projectile, and of an enemy kind's resistances and vulnerability.</summary>
public enum ProjectileType
{
    /// <summary>Bypasses resistances and vulnerability alike.</summary>
    None = 0,
    Bullet = 1,
    Piercing = 2,
    Bomb = 3,
    Laser = 4,
    Fire = 5,
}
