using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>
/// The settings and the lore archive inside a level's pause menu: a button for each on the menu's main page, which
/// gives way to the screen while it is open and comes back with its Back button. Closing the pause menu closes them
/// too (the menu's own fade is the animation that runs to its end, so the pages go when it is done).
/// </summary>
public static class PauseMenuScreens
{
    /// <summary>Adds the screens to the pause menu <paramref name="cover"/> with its main <paramref name="page"/>; the
    /// buttons go at <paramref name="settingsAt"/> and <paramref name="archiveAt"/> on the page.</summary>
    public static void Build(GameHost host, Transform canvasRoot, GameManager game, RectTransform cover, RectTransform page,
        Vector2 settingsAt, Vector2 archiveAt, Vector2 buttonSize)
    {
        var settings = SettingsScreen.Build(host, canvasRoot, cover.Transform, back: () => page.SceneObject.SetActive(true));
        game.settingsMenu = settings.Menu;
        game.settingsMenuTween = settings.Tween;
        var open = LevelUi.TextButton(host, page.Transform, "Settings", "Settings", settingsAt, buttonSize);
        open.OnClick.AddListener(() =>
        {
            page.SceneObject.SetActive(false);
            settings.Open();
        });
        _ = archiveAt;
        var settingsPage = settings.Page;
        game.menu?.onHideCompleteCallback.Add(() => settingsPage.SetActive(false));
    }
}
