namespace Gearwall.Game.Content;

/// <summary>The sounds file: named sound effects and the music, synthesized when first played.</summary>
public sealed record SoundsFile
{
    /// <summary>Sound effects the game asks for by name.</summary>
    public required List<SoundDef> Sounds { get; init; }
    /// <summary>Background music; the first is the level's music.</summary>
    public required List<SoundDef> Themes { get; init; }
}

/// <summary>One named sound and the generator that makes its samples.</summary>
public sealed record SoundDef
{
    /// <summary>Key by which the game plays the sound.</summary>
    public required string Name { get; init; }
    /// <summary>Generator: "blip", "hit", "explosion", "chime" or "music".</summary>
    public required string Generator { get; init; }
    /// <summary>Base frequency in hertz.</summary>
    public float Frequency { get; set; } = 440f;
    /// <summary>Frequency at the end of a sweep in hertz; 0 keeps the base frequency.</summary>
    public float EndFrequency { get; set; }
    /// <summary>Length in seconds (for music, of one loop).</summary>
    public float Duration { get; set; } = 0.15f;
    /// <summary>Semitone steps above the base frequency, played in turn (chime arpeggio, music chord roots).</summary>
    public List<int> Notes { get; set; } = [];
    /// <summary>Volume of the sound's source.</summary>
    public float Volume { get; set; } = 0.2f;
    /// <summary>Pitch of the sound's source.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>The source repeats the clip.</summary>
    public bool Loop { get; set; }
}
