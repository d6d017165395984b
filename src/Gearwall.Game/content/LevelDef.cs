namespace Gearwall.Game.Content;

/// <summary>One level: its paths with their wave generators, the build grid, starting lives and money, the camera.</summary>
public sealed record LevelDef
{
    /// <summary>Scene name of the level, e.g. "act1_level1".</summary>
    public required string Name { get; init; }
    /// <summary>Lives at the start.</summary>
    public required int Lives { get; init; }
    /// <summary>Money at the start.</summary>
    public required int Money { get; init; }
    /// <summary>What the camera shows at rest.</summary>
    public required CameraDef Camera { get; init; }
    /// <summary>The grid of cells and which of them take a tower.</summary>
    public required GridDef Grid { get; init; }
    /// <summary>The paths enemies walk, each with one wave generator per difficulty.</summary>
    public required List<PathDef> Paths { get; init; }
    /// <summary>Module ids sold in the level's module shop, in shop order; none = no module shop.</summary>
    [Ref(typeof(ModuleDef))]
    public List<string> ShopModules { get; set; } = [];
    /// <summary>Tower kind ids the shop sells, in button order; empty sells every kind.</summary>
    [Ref(typeof(TowerKindDef))]
    public List<string> Shop { get; set; } = [];
    /// <summary>Popup texts shown before their waves.</summary>
    public List<HintDef> Hints { get; set; } = [];
    /// <summary>The step-by-step guide of the tutorial level; none in any other level.</summary>
    public TutorialDef? Tutorial { get; set; }
}

/// <summary>The tutorial's script: where the first tower goes and the text of each step, in step order.</summary>
public sealed record TutorialDef
{
    /// <summary>Cell [x, y] (y counted up from the bottom row) of the first tower; the only one open until it stands.</summary>
    public required List<int> BuildCell { get; init; }
    /// <summary>One popup text per step, step 0 first.</summary>
    public required List<CommandDef> Commands { get; init; }
}

/// <summary>One step's popup.</summary>
public sealed record CommandDef
{
    /// <summary>Designer's label.</summary>
    public string Name { get; set; } = "";
    /// <summary>The popup text.</summary>
    public required string Description { get; init; }
}

/// <summary>A hint popped up just before its wave.</summary>
public sealed record HintDef
{
    /// <summary>Designer's label.</summary>
    public string Name { get; set; } = "";
    /// <summary>The text shown: one short line that tells the player what to do.</summary>
    public required string Description { get; init; }
    /// <summary>1-based wave it comes before; 1 shows as the level starts.</summary>
    public required int Wave { get; init; }
}

/// <summary>The camera's rest framing.</summary>
public sealed record CameraDef
{
    /// <summary>View centre x in world units.</summary>
    public required float X { get; init; }
    /// <summary>View centre y in world units.</summary>
    public required float Y { get; init; }
    /// <summary>Half the view's height in world units.</summary>
    public required float Size { get; init; }
}

/// <summary>The build grid: square cells from world (0, 0); rows are written top row first.</summary>
public sealed record GridDef
{
    /// <summary>Cell edge in world units.</summary>
    public float CellSize { get; set; } = 1f;
    /// <summary>One string per row, top first: '#' a buildable cell, '.' open ground.</summary>
    public required List<string> Rows { get; init; }
}

/// <summary>A path: waypoints in walking order, portals along it and its wave generators.</summary>
public sealed record PathDef
{
    /// <summary>Object name of the path.</summary>
    public required string Name { get; init; }
    /// <summary>Waypoints [x, y] in walking order; enemies spawn on the first.</summary>
    public required List<List<float>> Waypoints { get; init; }
    /// <summary>Trigger zones that move an entering enemy to their exit.</summary>
    public List<PortalDef> Portals { get; set; } = [];
    /// <summary>Exactly one wave generator for each difficulty 1, 2 and 3.</summary>
    public required List<GeneratorDef> Generators { get; init; }
}

/// <summary>A portal on a path.</summary>
public sealed record PortalDef
{
    /// <summary>Centre [x, y] of the entrance zone.</summary>
    public required List<float> Position { get; init; }
    /// <summary>Radius of the entrance zone.</summary>
    public float Radius { get; set; } = 0.35f;
    /// <summary>Where an entering enemy is put down, [x, y].</summary>
    public required List<float> Exit { get; init; }
    /// <summary>Index of the waypoint the enemy heads for after the jump.</summary>
    public required int NextPoint { get; init; }
}

/// <summary>One path's wave generator for one difficulty. Curves are read at wave index × 0.1.</summary>
public sealed record GeneratorDef
{
    /// <summary>1 easy, 2 medium, 3 hard.</summary>
    public required int Difficulty { get; init; }
    /// <summary>Number of waves of the level.</summary>
    public required int WavesCount { get; init; }
    /// <summary>1-based wave from which enemies get a barrier.</summary>
    public required int EnemyBarrierStart { get; init; }
    /// <summary>Health bonus per completed block of ten waves.</summary>
    public required float HealthIncrement { get; init; }
    /// <summary>Money paid when a wave is closed.</summary>
    public required int WaveReward { get; init; }
    /// <summary>Reward multiplier of the enemies of a wave: keys [time, value] or [time, value, inTangent, outTangent].</summary>
    public required List<List<float>> MoneyCapped { get; init; }
    /// <summary>Spawn list, spawned in order.</summary>
    public required List<SpawnDef> Enemies { get; init; }
    /// <summary>Entry k belongs to wave 5(k+1): its modules are offered, and on odd entries its boss spawns.</summary>
    public List<SpecialWaveDef> SpecialWaves { get; set; } = [];
}

/// <summary>One entry of a spawn list.</summary>
public sealed record SpawnDef
{
    /// <summary>Designer's label.</summary>
    public string Name { get; set; } = "";
    /// <summary>Enemy kind id.</summary>
    [Ref(typeof(EnemyKindDef))]
    public required string Enemy { get; init; }
    /// <summary>Enemies per wave in hundreds (0.05 = 5): curve keys.</summary>
    // Slightly below 0 is how a curve says "none yet" (the count rounds to 0); far below is a typo.
    [CurveValues(-1, 100)]
    public required List<List<float>> Occurance { get; init; }
    /// <summary>Seconds between two spawns: curve keys.</summary>
    [CurveValues(0, 3600)]
    public required List<List<float>> Intervals { get; init; }
}

/// <summary>The extras of a fifth wave.</summary>
public sealed record SpecialWaveDef
{
    /// <summary>Boss kind id spawned at the end of a tenth wave; none for no boss.</summary>
    [Ref(typeof(EnemyKindDef))]
    public string? Boss { get; set; }
    /// <summary>Module ids offered when the wave is closed.</summary>
    [Ref(typeof(ModuleDef))]
    public List<string> Modules { get; set; } = [];
}
