namespace Gearwall.Game.Persistence;

/// <summary>The settings as saved in the "settings" file. Partial so the settings menu can add the constructor that
/// captures it.</summary>
public sealed partial class SettingsData
{
    /// <summary>Index of the chosen entry of the resolution list.</summary>
    public int resolutionIndex;
    /// <summary>Value of the music slider.</summary>
    public float musicVolume;
    /// <summary>Value of the effects slider.</summary>
    public float sfxVolume;
    public bool fullscreen;

    public SettingsData() { }
}
