using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Ui;

namespace Gearwall.Desktop.Scenes;

/// <summary>The menu screens' scripted moments: the settings with a new window size counting down, the lore archive
/// with a category unfolded, and the developer console with its help list.</summary>
internal static class MenuDemos
{
    /// <summary>The level comes in behind the scene transition, which refuses the pause menu until it is gone.</summary>
    private static void WaitForTransition(DemoLevel level) =>
        level.Host.StepUntil(() => TransitionManager.instance is not { isChangingScene: true }, 600);

    public static void Settings(DemoLevel level)
    {
        WaitForTransition(level);
        var game = level.Game;
        game.PauseGame();
        level.Host.StepSeconds(0.3f);
        game.pauseMenu!.SetActive(false);
        game.settingsMenuTween!.Show();
        level.Host.StepSeconds(0.4f);
        var menu = game.settingsMenu!;
        var dropdown = menu.resolutionDropdown!;
        // The next smaller size (or the next larger one), so the window visibly changes and the countdown asks to keep it.
        int next = menu.currentResolutionIndex + 1 < dropdown.Options.Count ? menu.currentResolutionIndex + 1 : menu.currentResolutionIndex - 1;
        dropdown.Value = Math.Max(0, next);
        menu.musicSliders[0].Value = -12f;
        level.Host.StepSeconds(1.2f);
    }

    public static void Archive(DemoLevel level)
    {
        WaitForTransition(level);
        var game = level.Game;
        game.PauseGame();
        level.Host.StepSeconds(0.3f);
        game.pauseMenu!.SetActive(false);
        game.archivesPanel!.Show();
        level.Host.StepSeconds(0.4f);
        var tabs = game.archivesPanel.GetComponent<DigitalArchives>()!.tabButtonsParent!.Transform;
        // Into the machines, then the swarmers among them, and one of their pages.
        Click(tabs, "The machines");
        Click(tabs, "Swarmers");
        Click(tabs, "Red Splitter");
        level.Host.Step(2);
    }

    private static void Click(Transform tabs, string name)
    {
        for (int i = 0; i < tabs.ChildCount; i++)
        {
            var tab = tabs.GetChild(i).SceneObject.GetComponent<UITabButton>();
            if (tab?.tabText is { } text && text.Text.EndsWith(name, StringComparison.Ordinal))
            {
                tab.PointerClicked(new PointerEvent(PointerButton.Left, default));
                return;
            }
        }
        throw new InvalidOperationException($"demo: the archive has no entry '{name}'");
    }

    public static void Console(DemoLevel level)
    {
        WaitForTransition(level);
        var host = level.Host;
        host.InputDriver.Press(Key.Grave);
        host.InputDriver.Type('`');
        host.Step(2);
        TypeLine(host, "help");
        host.InputDriver.Press(Key.Enter);
        host.Step(2);
        TypeLine(host, "set_money 2500");
        host.Step();
    }

    private static void TypeLine(GameHost host, string text)
    {
        foreach (char c in text)
        {
            host.InputDriver.Type(c);
            host.Step();
        }
    }
}
