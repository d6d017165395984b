namespace Gearwall.Game.Level;

/// <summary>The settings screen inside the pause menu.</summary>
public partial class GameManager
{
    /// <summary>Settings screen inside the pause menu.</summary>
    public SettingsMenu? settingsMenu;

    partial void DiscardUnsavedSettings() => settingsMenu?.LoadData();
}
