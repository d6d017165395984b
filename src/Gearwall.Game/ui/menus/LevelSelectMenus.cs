using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Game.Ui;

/// <summary>The settings and the lore archive over the level selection, each opened by its button in the top bar,
/// behind a shade that keeps clicks off the level buttons while a screen is open.</summary>
public static class LevelSelectMenus
{
    public static void Build(GameHost host, Transform canvasRoot, Button settingsButton, Button archiveButton, IReadOnlyList<ArchiveInfo> archive)
    {
        var shade = MenuStyle.Shade(host, canvasRoot, "MenuShade").SceneObject;
        // Closed at once rather than after the page's animation, so no other animation can leave the shade up.
        void Close() => shade.SetActive(false);
        var settings = SettingsScreen.Build(host, canvasRoot, shade.Transform, Close);
        var lore = ArchiveScreen.Build(host, shade.Transform, archive, Close);
        settingsButton.OnClick.AddListener(() =>
        {
            shade.SetActive(true);
            settings.Open();
        });
        archiveButton.OnClick.AddListener(() =>
        {
            shade.SetActive(true);
            lore.Open();
        });
        shade.SetActive(false);
    }
}
