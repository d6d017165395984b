using Gearwall.Game.Core;

namespace Gearwall.Game.Content;

/// <summary>The tower kinds file: every kind the shop sells, in shop order (a saved tower stores its kind as an index into it).</summary>
public sealed record TowersFile
{
    /// <summary>The kinds, left to right in the shop, each with its own id.</summary>
    public required List<TowerKindDef> Towers { get; init; }
}

/// <summary>One tower kind as written in the tower kinds file.</summary>
public sealed record TowerKindDef
{
    /// <summary>Key by which modules name this kind.</summary>
    public required string Id { get; init; }
    /// <summary>Display name; a built tower's object is named after it.</summary>
    public required string Name { get; init; }
    /// <summary>Encyclopedia text.</summary>
    public string Description { get; set; } = "";
    /// <summary>Tower class attached when the tower is built: Tower, LaserTower, MultidirectionalTower, SlowTower or Drones.</summary>
    public required string Script { get; init; }
    /// <summary>Targeting option of a newly built tower: First, Last or Strongest.</summary>
    public string DefaultTargetingOption { get; set; } = nameof(TargetSelectionOption.First);
    /// <summary>Whether the tower panel offers the targeting selector.</summary>
    public bool IsTargeting { get; set; }
    /// <summary>Which stats the texts show and under which labels.</summary>
    public TowerStatsDef DisplayStats { get; set; } = new();
    /// <summary>A layout of its own instead of the default tower template; absent = the default.</summary>
    public SpecialPrefabDef? SpecialPrefab { get; set; }
    /// <summary>The kind's levels; the first is the level a tower is built at.</summary>
    public required List<TowerLevelDef> Levels { get; init; }
}

/// <summary>One level of a tower kind.</summary>
public sealed record TowerLevelDef
{
    /// <summary>Base damage (for the frost coil the slow percent, for the laser the burn percent per second).</summary>
    [NotNegative]
    public required float Damage { get; init; }
    /// <summary>Base range in world units.</summary>
    [Positive(100)]
    public required float Range { get; init; }
    /// <summary>Base time in seconds between two volleys (0 for a continuous beam).</summary>
    [NotNegative(3600)]
    public required float RateOfFire { get; init; }
    /// <summary>Base number of targets per volley (beams, drones).</summary>
    [NotNegative]
    public required int ShootsMultiplier { get; init; }
    /// <summary>Module slots the tower panel shows at this level.</summary>
    [NotNegative]
    public required int ModuleSlots { get; init; }
    /// <summary>Build price for the first level; for a later one the price of the upgrade into it.</summary>
    [NotNegative]
    public required int Cost { get; init; }
    /// <summary>Sprite id of the tower body.</summary>
    [Ref(typeof(SpriteDef))]
    public required string Sprite { get; init; }
    /// <summary>Sprite id of the barrel; absent shows no barrel.</summary>
    [Ref(typeof(SpriteDef))]
    public string? Barrel { get; set; }
    /// <summary>Projectile or beam id (projectiles.json) the level fires; absent for kinds that fire none.</summary>
    [Ref(typeof(ProjectileDef))]
    public string? Bullet { get; set; }
}

/// <summary>Which stats a kind's texts show, and their labels (empty = the default label).</summary>
public sealed record TowerStatsDef
{
    /// <summary>Label of the damage line; empty = "Damage ".</summary>
    public string DamageDisplay { get; set; } = "";
    /// <summary>Show the damage line.</summary>
    public bool ShowDamage { get; set; }
    /// <summary>Label of the range line; empty = "Range ".</summary>
    public string RangeDisplay { get; set; } = "";
    /// <summary>Show the range line.</summary>
    public bool ShowRange { get; set; }
    /// <summary>Label of the rate line; empty = "Shots Per Second ".</summary>
    public string RateOfFireDisplay { get; set; } = "";
    /// <summary>Show the rate line.</summary>
    public bool ShowRateOfFire { get; set; }
    /// <summary>Label of the multishot line; empty = "Shots Fired ".</summary>
    public string ShootsMultiplierDisplay { get; set; } = "";
    /// <summary>Show the multishot line.</summary>
    public bool ShowShootsMultiplier { get; set; }
}

/// <summary>The default tower layout with extras: the slow aura showing, or a hangar of drones under the holder.</summary>
public sealed record SpecialPrefabDef
{
    /// <summary>Shows the aura child (the frost coil's field).</summary>
    public bool Aura { get; set; }
    /// <summary>Drones put away under the holder; the drone tower sends out as many as its multishot.</summary>
    [NotNegative]
    public int Drones { get; set; }
    /// <summary>Projectile id each drone fires.</summary>
    [Ref(typeof(ProjectileDef))]
    public string? DroneProjectile { get; set; }
    /// <summary>Sprite id of a drone's body.</summary>
    [Ref(typeof(SpriteDef))]
    public string? DroneSprite { get; set; }
    /// <summary>Sprite id of a drone's barrel.</summary>
    [Ref(typeof(SpriteDef))]
    public string? DroneBarrel { get; set; }
}
