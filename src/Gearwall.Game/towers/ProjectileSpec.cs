using System.Numerics;
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;

namespace Gearwall.Game.Towers;

/// <summary>What a projectile object template is made from: its class and its editor values.</summary>
public sealed record ProjectileSpec
{
    /// <summary>Projectile class: Bullet, Piercing, Boomerang, QuantumBounce, Rocket or Microbot.</summary>
    public string kind { get; init; } = nameof(Bullet);
    /// <summary>Object name of the template.</summary>
    public string name { get; init; } = "Projectile";
    /// <summary>Flight speed in world units per second.</summary>
    public float speed { get; init; } = 8f;
    /// <summary>Damage type of its hits.</summary>
    public ProjectileType projectileType { get; init; } = ProjectileType.Bullet;
    /// <summary>Effect played where it ends.</summary>
    public string onDestroyEffect { get; init; } = "";
    /// <summary>Sound played when it ends with a hit; empty for none.</summary>
    public string onDestroySound { get; init; } = "";
    /// <summary>Offset of the end effect.</summary>
    public Vector2 effectOffset { get; init; }
    /// <summary>Sprite id of its picture (drawn pointing along −y).</summary>
    public string? sprite { get; init; }
    /// <summary>Picture size in world units.</summary>
    public float size { get; init; } = 0.25f;
    /// <summary>Editor damage; only a microbot keeps it, the others get theirs from the tower.</summary>
    public float damage { get; init; }
}
