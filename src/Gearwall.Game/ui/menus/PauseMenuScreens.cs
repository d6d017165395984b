using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Services;

namespace Gearwall.Game.Ui;

/// <summary>
/// The settings and the lore archive inside a level's pause menu: a button for each on the menu's main page, which
/// gives way to the screen while it is open and comes back with its Back button. Closing the pause menu closes them
/// too (the menu's own fade is the animation that runs to its end, so the pages go when it is done). A last button
/// leads back to the level selection, after a second click, since the wave under way is not in the save.
/// </summary>
public static class PauseMenuScreens
{
    /// <summary>Where the two buttons sit on the pause menu's main page, and their size.</summary>
    public static readonly Vector2 SettingsAt = new(260f, 310f), ArchiveAt = new(260f, 215f),
        LevelSelectAt = new(260f, 125f), ButtonSize = new(320f, 70f);

    /// <summary>Adds the screens to the level's pause menu (<see cref="GameManager.menu"/> with its main page
    /// <see cref="GameManager.pauseMenu"/>).</summary>
    public static void Build(GameHost host, GameManager game, IReadOnlyList<ArchiveInfo> archive)
    {
        if (game.menu is not { } menu || game.pauseMenu is not { } page || menu.Transform.Parent is not { } canvasRoot)
        {
            host.Log.Warning("Level has no pause menu; its settings and lore archive are left out");
            return;
        }
        var cover = menu.Transform;
        void BackToMenu() => page.SetActive(true);

        var settings = SettingsScreen.Build(host, canvasRoot, cover, BackToMenu);
        game.settingsMenu = settings.Menu;
        game.settingsMenuTween = settings.Tween;
        Opener(host, page, "Settings", SettingsAt, settings.Tween);

        var lore = ArchiveScreen.Build(host, cover, archive, BackToMenu);
        game.archivesPanel = lore.Tween;
        Opener(host, page, "Lore archive", ArchiveAt, lore.Tween);

        var leave = Widgets.TextButton(host, page.Transform, "Level selection", "Level selection", LevelSelectAt, ButtonSize);
        var guard = leave.SceneObject.AddComponent<ConfirmButton>();
        // The menu is built closed, so its caption is found among inactive objects.
        guard.caption = leave.GetComponentInChildren<Label>(includeInactive: true);
        guard.confirmText = "Click again to leave";
        guard.onConfirmed = () => TransitionManager.instance?.ChangeScene(TransitionManager.LevelSelectScene);
        leave.OnClick.AddListener(guard.Press);

        var settingsPage = settings.Page;
        var lorePage = lore.Page;
        menu.onHideCompleteCallback.Add(() =>
        {
            settingsPage.SetActive(false);
            lorePage.SetActive(false);
        });
    }

    private static void Opener(GameHost host, SceneObject page, string caption, Vector2 at, UITweener screen)
    {
        var open = Widgets.TextButton(host, page.Transform, caption, caption, at, ButtonSize);
        open.OnClick.AddListener(() =>
        {
            page.SetActive(false);
            screen.Show();
        });
    }
}

/// <summary>Puts the settings and the lore archive into every level's pause menu, once the level's interface exists.</summary>
public sealed class MenusInstaller : ILevelInstaller
{
    public void Install(LevelBuildContext context)
    {
        var archive = context.Content.Set.Archive;
        context.AfterCreate(manager => PauseMenuScreens.Build(context.Host, manager.GetComponent<GameManager>()!, archive));
    }
}
