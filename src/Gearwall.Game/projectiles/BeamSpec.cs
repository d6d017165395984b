using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Projectiles;

/// <summary>What a beam object template is made from: its class, damage type and look.</summary>
public sealed record BeamSpec
{
    /// <summary>Beam class: Laser, HeatRay, StaticLaser or Flamethrower.</summary>
    public string kind { get; init; } = nameof(Laser);
    /// <summary>Object name of the template.</summary>
    public string name { get; init; } = "Beam";
    /// <summary>Damage type of its hits.</summary>
    public ProjectileType projectileType { get; init; } = ProjectileType.Laser;
    /// <summary>Sprite ids of the texture frames the line cycles through.</summary>
    public string[] textures { get; init; } = [];
    /// <summary>Frames per second of the texture animation.</summary>
    public float fps { get; init; } = 10f;
    /// <summary>Line width in world units at a width multiplier of 1.</summary>
    public float width { get; init; } = 0.06f;
    /// <summary>Width multiplier of a fresh beam; a pulse beam starts from it.</summary>
    public float startWidth { get; init; } = 1f;
    /// <summary>Tint of the line.</summary>
    public Color colour { get; init; } = Color.White;
}
