namespace Gearwall.Game.Content;

/// <summary>The modules file: every module, in display order, and the recipes that combine them.</summary>
public sealed record ModulesFile
{
    /// <summary>The modules, each with its own name.</summary>
    public required List<ModuleDef> Modules { get; init; }
    /// <summary>Two modules that combine into a third; authored only, nothing in play reads them.</summary>
    public List<RecipeDef> Recipes { get; set; } = [];
}

/// <summary>One module as written in the modules file.</summary>
public sealed record ModuleDef
{
    /// <summary>Display name; also the module's key in levels, exclusions and save files.</summary>
    public required string Name { get; init; }
    /// <summary>Text of the module panels.</summary>
    public string Description { get; set; } = "";
    /// <summary>Rank shown after the name.</summary>
    [NotNegative]
    public required int Tier { get; init; }
    /// <summary>Price in the module shop.</summary>
    [NotNegative]
    public required int Cost { get; init; }
    /// <summary>Sprite id of the module's picture.</summary>
    public required string Icon { get; init; }
    /// <summary>Percent added to the tower's damage.</summary>
    [Range(-100, 10000)]
    public float Damage { get; set; }
    /// <summary>Percent added to the tower's range.</summary>
    [Range(-100, 10000)]
    public float Range { get; set; }
    /// <summary>Percent added to the time between volleys (negative fires faster).</summary>
    [Range(-100, 10000)]
    public float RateOfFire { get; set; }
    /// <summary>Targets added per volley.</summary>
    public int ShootMultiplier { get; set; }
    /// <summary>Module effect class attached while mounted; empty = none.</summary>
    public string Script { get; set; } = "";
    /// <summary>Projectile or beam id (projectiles.json) replacing the tower's own while mounted; absent keeps it.</summary>
    public string? Projectile { get; set; }
    /// <summary>Tower kind ids the module fits; empty = every kind.</summary>
    public List<string> CompatibleTowers { get; set; } = [];
    /// <summary>Tower kind ids the module never fits.</summary>
    public List<string> UncompatibleTowers { get; set; } = [];
    /// <summary>Names of the modules that may not be mounted beside this one.</summary>
    public List<string> ExclusiveModules { get; set; } = [];
}

/// <summary>Two input modules and the module they make, by name.</summary>
public sealed record RecipeDef
{
    /// <summary>First input module.</summary>
    public required string InputOne { get; init; }
    /// <summary>Second input module.</summary>
    public required string InputTwo { get; init; }
    /// <summary>The module made from the two.</summary>
    public required string Output { get; init; }
}
