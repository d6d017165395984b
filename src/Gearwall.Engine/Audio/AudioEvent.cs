namespace Gearwall.Engine;

public enum AudioEventKind
{
    /// <summary>Play was called: start the clip from the beginning (restarting it if it was playing).</summary>
    Started,
    /// <summary>Stopped by the game, by its removal or by a scene change.</summary>
    Stopped,
    /// <summary>A source that does not loop reached the end of its clip.</summary>
    Ended,
}

/// <summary>Something that happened to a source, for the program to mirror on the sound device.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip Clip);

/// <summary>The state of one playing source, as the sound device should have it.</summary>
public readonly record struct AudioVoice(AudioSource Source, AudioClip Clip, string? OutputGroup, double Playhead, float Gain, float Pitch, bool Loop);
