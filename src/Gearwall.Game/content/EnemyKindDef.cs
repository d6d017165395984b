namespace Gearwall.Game.Content;

/// <summary>The enemy kinds file: every kind the levels can spawn.</summary>
public sealed record EnemyKindsFile
{
    /// <summary>The kinds, each with its own id.</summary>
    public required List<EnemyKindDef> Enemies { get; init; }
}

/// <summary>One enemy kind as written in the enemy kinds file.</summary>
public sealed record EnemyKindDef
{
    /// <summary>Key by which levels and other kinds name this kind.</summary>
    public required string Id { get; init; }
    /// <summary>Display name; shown as the boss announcement.</summary>
    public required string Name { get; init; }
    /// <summary>Base health; for a boss also the lives it costs at the end of the path.</summary>
    [Positive]
    public required float Health { get; init; }
    /// <summary>Element i switches shield object i of the enemy on or off.</summary>
    public List<bool> Shield { get; set; } = [];
    /// <summary>Money for a kill before the wave's reward multiplier.</summary>
    [NotNegative]
    public required int Reward { get; init; }
    /// <summary>Authored strength value; no behaviour reads it.</summary>
    public int Damage { get; set; }
    /// <summary>Walking speed in world units per second.</summary>
    [Positive(100)]
    public required float Speed { get; init; }
    /// <summary>Boss kind: entrance sequence, health bar, costs its health in lives.</summary>
    public bool IsBoss { get; set; }
    /// <summary>The kind never receives a barrier.</summary>
    public bool CannotHaveBarrier { get; set; }
    /// <summary>Factor on the generator's per-wave health bonus.</summary>
    [NotNegative]
    public float ScaleUpPercentage { get; set; } = 1f;
    /// <summary>Strength rank for towers that target the strongest enemy first.</summary>
    public required int DifficultyLevel { get; init; }
    /// <summary>Damage type names that do nothing to this kind.</summary>
    public List<string> Resistances { get; set; } = [];
    /// <summary>Damage type name that does double damage ("None" for no vulnerability).</summary>
    public string Vulnerability { get; set; } = "None";
    /// <summary>Sprite id of the enemy's body.</summary>
    public required string Sprite { get; init; }
    /// <summary>Kind ids; a killed enemy becomes the first one in place.</summary>
    public List<string> Child { get; set; } = [];
    /// <summary>Effect name played where the enemy dies or leaves the path.</summary>
    public required string OnDieEffect { get; init; }
    /// <summary>Sound name played where the enemy dies or leaves the path; empty for none.</summary>
    public string OnDieSound { get; set; } = "";
    /// <summary>Drawn size of the body in world units.</summary>
    [Positive(100)]
    public float Size { get; set; } = 0.6f;
    /// <summary>Radius of the body's collider in world units.</summary>
    [Positive(100)]
    public float ColliderRadius { get; set; } = 0.25f;
    /// <summary>The shield objects of this kind's template; needs as many as the longest shield list of the kind and its children.</summary>
    public List<ShieldDef> ShieldObjects { get; set; } = [];
}

/// <summary>A shield object carried by an enemy: a sprite and a collider on the shield layer.</summary>
public sealed record ShieldDef
{
    /// <summary>Object name; towers with shield vision see through blockers whose name contains "Block".</summary>
    public string Name { get; set; } = "ShieldBlock";
    /// <summary>Sprite id of the shield.</summary>
    public required string Sprite { get; init; }
    /// <summary>Drawn size in world units.</summary>
    [Positive(100)]
    public float Size { get; set; } = 0.9f;
    /// <summary>Collider radius in world units.</summary>
    [Positive(100)]
    public float Radius { get; set; } = 0.4f;
    /// <summary>Position relative to the enemy, [x, y].</summary>
    public List<float> Offset { get; set; } = [0f, 0f];
}
