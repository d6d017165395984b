namespace Gearwall.Game.Content;

/// <summary>The projectiles file: the shots and beams that tower levels fire and modules swap in, by id.</summary>
public sealed record ProjectilesFile
{
    /// <summary>Projectiles in flight, each with its own id.</summary>
    public required List<ProjectileDef> Projectiles { get; init; }
    /// <summary>Beams of the beam towers; their ids share one space with the projectiles'.</summary>
    public required List<BeamDef> Beams { get; init; }
}

/// <summary>What a projectile and a beam are both named and known by.</summary>
internal interface IShotDef
{
    string Id { get; }
    string Class { get; }
    string Name { get; }
    string ProjectileType { get; }
}

/// <summary>One projectile template.</summary>
public sealed record ProjectileDef : IShotDef
{
    /// <summary>Key by which tower levels and modules name it.</summary>
    public required string Id { get; init; }
    /// <summary>Projectile class: Bullet, Piercing, Boomerang, QuantumBounce, Rocket or Microbot.</summary>
    public required string Class { get; init; }
    /// <summary>Object name of the template.</summary>
    public required string Name { get; init; }
    /// <summary>Flight speed in world units per second.</summary>
    [Positive(1000)]
    public required float Speed { get; init; }
    /// <summary>Damage type of its hits.</summary>
    public string ProjectileType { get; set; } = nameof(Core.ProjectileType.Bullet);
    /// <summary>Effect name (effects.json) played where it ends; empty for none.</summary>
    [Ref(typeof(EffectDef), EmptyMeansNone = true)]
    public string OnDestroyEffect { get; set; } = "";
    /// <summary>Sound name (sounds.json) played when it ends with a hit; empty for none.</summary>
    [Ref(typeof(SoundDef), EmptyMeansNone = true)]
    public string OnDestroySound { get; set; } = "";
    /// <summary>Offset [x, y] of the end effect.</summary>
    public List<float> EffectOffset { get; set; } = [0f, 0f];
    /// <summary>Sprite id of its picture (drawn pointing along −y).</summary>
    [Ref(typeof(SpriteDef))]
    public required string Sprite { get; init; }
    /// <summary>Picture size in world units.</summary>
    [Positive(100)]
    public float Size { get; set; } = 0.25f;
    /// <summary>Its own damage; only a microbot keeps it, the others get theirs from the tower.</summary>
    [NotNegative]
    public float Damage { get; set; }
    /// <summary>Splits on impact, a share of its damage again around the hit (a rocket's cluster).</summary>
    public bool Splits { get; set; }
}

/// <summary>One beam template: a line whose texture frames scroll.</summary>
public sealed record BeamDef : IShotDef
{
    /// <summary>Key by which tower levels and modules name it.</summary>
    public required string Id { get; init; }
    /// <summary>Beam class: Laser, HeatRay, StaticLaser or Flamethrower.</summary>
    public required string Class { get; init; }
    /// <summary>Object name of the template.</summary>
    public required string Name { get; init; }
    /// <summary>Damage type of its hits.</summary>
    public string ProjectileType { get; set; } = nameof(Core.ProjectileType.Laser);
    /// <summary>Sprite ids of the texture frames the line cycles through.</summary>
    [Ref(typeof(SpriteDef))]
    public required List<string> Textures { get; init; }
    /// <summary>Frames per second of the texture animation.</summary>
    [Positive(1000)]
    public float Fps { get; set; } = 10f;
    /// <summary>Line width in world units at a width multiplier of 1.</summary>
    [Positive(100)]
    public float Width { get; set; } = 0.06f;
    /// <summary>Width multiplier of a fresh beam; a pulse beam starts from it.</summary>
    [NotNegative(100)]
    public float StartWidth { get; set; } = 1f;
    /// <summary>Tint of the line, "#rrggbb" or "#rrggbbaa".</summary>
    public string Colour { get; set; } = "#ffffff";
}
