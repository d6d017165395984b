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
    /// <summary>Generator: "blip", "hit", "explosion", "chime", "music", "tone", "bell" or "track".</summary>
    public required string Generator { get; init; }
    /// <summary>Base frequency in hertz.</summary>
    public float Frequency { get; set; } = 440f;
    /// <summary>Frequency at the end of a sweep in hertz; 0 keeps the base frequency.</summary>
    public float EndFrequency { get; set; }
    /// <summary>Length in seconds (for music, of one loop).</summary>
    public float Duration { get; set; } = 0.15f;
    /// <summary>Semitone steps above the base frequency, played in turn (chime arpeggio, music chord roots).</summary>
    public List<int> Notes { get; set; } = [];
    /// <summary>Oscillator of a tone: "sine", "square", "triangle" or "saw".</summary>
    public string Wave { get; set; } = "square";
    /// <summary>Seconds a tone takes to reach full level.</summary>
    public float Attack { get; set; } = 0.005f;
    /// <summary>Seconds over which a tone decays by a factor of e after its attack.</summary>
    public float Decay { get; set; } = 0.1f;
    /// <summary>Peak level of a tone's samples.</summary>
    public float Gain { get; set; } = 0.6f;
    /// <summary>Beats per minute of a track; its length is four beats a bar, so the duration is not read.</summary>
    public float Tempo { get; set; } = 96f;
    /// <summary>Bars in one loop of a track, each on the next of the notes as its chord root.</summary>
    public int Bars { get; set; } = 8;
    /// <summary>Volume of the sound's source.</summary>
    public float Volume { get; set; } = 0.2f;
    /// <summary>Pitch of the sound's source.</summary>
    public float Pitch { get; set; } = 1f;
    /// <summary>The source repeats the clip.</summary>
    public bool Loop { get; set; }
}
