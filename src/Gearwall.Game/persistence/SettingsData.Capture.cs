/*
 * Copies the settings menu's live values into a new record for saving.
 */
using Gearwall.Game.Level;

namespace Gearwall.Game.Persistence;

public sealed partial class SettingsData
{
    /// <summary>The settings in use on the screen.</summary>
    public SettingsData(SettingsMenu menu)
    {
        resolutionIndex = menu.currentResolutionIndex;
        musicVolume = menu.musicVolume;
        sfxVolume = menu.sfxVolume;
        // A menu without a toggle stores false.
        fullscreen = menu.fullscreenToggle?.IsOn ?? false;
    }
}
