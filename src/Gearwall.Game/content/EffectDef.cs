namespace Gearwall.Game.Content;

/// <summary>The effects file: one-shot visual effects by name.</summary>
public sealed record EffectsFile
{
    /// <summary>The effects, each with its own name.</summary>
    public required List<EffectDef> Effects { get; init; }
}

/// <summary>A named effect: particle bursts and flashing sprites that remove themselves when done.</summary>
public sealed record EffectDef
{
    /// <summary>Key by which the game plays the effect.</summary>
    public required string Name { get; init; }
    /// <summary>Authored offset [x, y]; callers add their own, so playing does not apply it.</summary>
    public List<float> Offset { get; set; } = [0f, 0f];
    /// <summary>Particle emitters of the effect.</summary>
    public List<ParticleDef> Particles { get; set; } = [];
    /// <summary>Sprites that grow and fade over their duration.</summary>
    public List<FlashDef> Flashes { get; set; } = [];
}

/// <summary>A particle emitter of an effect; it removes itself when its particles are gone.</summary>
public sealed record ParticleDef
{
    /// <summary>Sprite id of a particle; none draws a plain dot.</summary>
    [Ref(typeof(SpriteDef))]
    public string? Sprite { get; set; }
    /// <summary>Particles emitted at once.</summary>
    [NotNegative(10000)]
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second after the burst.</summary>
    [NotNegative(100000)]
    public float Rate { get; set; }
    /// <summary>Seconds of emission after the burst.</summary>
    [NotNegative(3600)]
    public float Duration { get; set; } = 0.1f;
    /// <summary>Seconds a particle lives.</summary>
    [Positive(3600)]
    public float Lifetime { get; set; } = 0.5f;
    /// <summary>Random spread of the lifetime, ± seconds.</summary>
    [NotNegative(3600)]
    public float LifetimeJitter { get; set; } = 0.15f;
    /// <summary>Start speed in world units per second.</summary>
    [NotNegative(1000)]
    public float Speed { get; set; } = 2f;
    /// <summary>Random spread of the speed, ±.</summary>
    [NotNegative(1000)]
    public float SpeedJitter { get; set; } = 0.8f;
    /// <summary>Emission cone in degrees around +y (360 = every direction).</summary>
    [Range(0, 360)]
    public float Spread { get; set; } = 360f;
    /// <summary>Spawn positions fall within this radius.</summary>
    [NotNegative(100)]
    public float EmitRadius { get; set; }
    /// <summary>Acceleration [x, y] in world units per second squared.</summary>
    public List<float> Gravity { get; set; } = [0f, 0f];
    /// <summary>Share of speed lost per second.</summary>
    [NotNegative]
    public float Drag { get; set; } = 1.5f;
    /// <summary>Size at birth in world units.</summary>
    [NotNegative(100)]
    public float StartSize { get; set; } = 0.15f;
    /// <summary>Size at death in world units.</summary>
    [NotNegative(100)]
    public float EndSize { get; set; } = 0.02f;
    /// <summary>Colour at birth.</summary>
    public string StartColor { get; set; } = "#ffffff";
    /// <summary>Colour at death.</summary>
    public string EndColor { get; set; } = "#ffffff00";
    /// <summary>Drawing order.</summary>
    public int SortingOrder { get; set; } = 50;
    /// <summary>Most particles alive at once.</summary>
    [Range(1, 1024)]
    public int MaxParticles { get; set; } = 64;
}

/// <summary>A sprite of an effect that grows, turns and fades, then removes itself.</summary>
public sealed record FlashDef
{
    /// <summary>Sprite id.</summary>
    [Ref(typeof(SpriteDef))]
    public required string Sprite { get; init; }
    /// <summary>Size at the start in world units.</summary>
    [NotNegative]
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Size at the end in world units.</summary>
    [NotNegative]
    public float EndSize { get; set; } = 1.2f;
    /// <summary>Seconds from start to removal.</summary>
    [Positive]
    public float Duration { get; set; } = 0.3f;
    /// <summary>Colour at the start.</summary>
    public string StartColor { get; set; } = "#ffffff";
    /// <summary>Colour at the end.</summary>
    public string EndColor { get; set; } = "#ffffff00";
    /// <summary>Turning speed in degrees per second.</summary>
    public float Spin { get; set; }
    /// <summary>Drawing order.</summary>
    public int SortingOrder { get; set; } = 60;
}
