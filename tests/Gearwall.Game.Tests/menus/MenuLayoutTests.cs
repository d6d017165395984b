/*
 * Drives the pause menu and the level selection through real clicks and frames, then checks where
 * the player ends up and whether the widgets stay inside their bounds. The first two tests use
 * MenuLevel, which loads a level and waits for the transition cover to go. The last builds its own
 * host, because it needs a window of a given size. Positions are compared as screen rectangles, so
 * the interface scale counts in the result.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;
using Gearwall.Game.Scenes;

namespace Gearwall.Game.Tests;

public class MenuLayoutTests
{
    /// <summary>
    /// Loaded on first use and then shared by the theory cases that need it, so the content is not
    /// read again for each of them.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    [Fact]
    public void The_pause_menu_leads_back_to_the_level_selection_on_a_second_click()
    {
        using var level = new MenuLevel();
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        var leave = level.Game.pauseMenu!.Transform.Find("Level selection")!.SceneObject;

        // The first click just changes the label to ask for another one. Ten frames later the
        // level must still be the active scene.
        level.Click(leave);
        level.Host.Step(10);
        Assert.Equal("act1_level1", level.Host.ActiveScene.Name);
        Assert.Equal("Click again to leave", leave.GetComponentInChildren<Label>()!.Text);

        level.Click(leave);
        // Leaves time for the transition to finish. The pause must not leak into the next scene,
        // hence the check that the time scale is 1 again.
        level.Host.StepSeconds(1.5f);
        Assert.Equal(TransitionManager.LevelSelectScene, level.Host.ActiveScene.Name);
        Assert.Equal(1f, level.Host.Time.TimeScale);
    }

    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(200)]
    public void The_interface_scale_value_stays_inside_its_row(int percent)
    {
        using var level = new MenuLevel();
        // The 100 case stores nothing, so it runs on the scale a level has when no preference was
        // set.
        if (percent != 100) PlayerSettings.SetScalePercent(percent);
        level.Game.PauseGame();
        level.Host.StepSeconds(0.3f);
        level.Click(level.Game.pauseMenu!.Transform.Find("Settings")!.SceneObject);
        level.Host.StepSeconds(0.3f);

        var row = level.Game.settingsMenuTween!.Transform.Find("Rows")!.Find("Row Interface scale")!;
        var control = row.Find("Control")!;
        var value = control.Find("Value")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var slider = control.Find("Slider")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var box = row.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Half a pixel of slack absorbs rounding. The value must end within its row and start no
        // earlier than the slider ends.
        Assert.True(value.XMax <= box.XMax + 0.5f, $"value ends at {value.XMax}, its row at {box.XMax}");
        Assert.True(value.XMin >= slider.XMax, $"value starts at {value.XMin}, under the slider ending at {slider.XMax}");
    }

    /// <summary>
    /// A percent of 0 means no preference is stored. The 800 wide window at 150 percent is the
    /// tightest case: each part must lie between -0.5 and 800.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 150)]
    [InlineData(800, 600, 0)]
    [InlineData(800, 600, 150)]
    public void The_level_selection_top_bar_stays_in_the_window(int width, int height, int percent)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        GameScenes.RegisterAll(host, Content.Value);
        if (percent > 0) host.Platform.Prefs.SetInt(PlayerSettings.InterfaceScaleKey, percent);
        // The window hands the scale over every frame; the selection has no level to do it.
        PlayerSettings.ApplyInterfaceScale(host);
        host.LoadSceneNow(TransitionManager.LevelSelectScene);
        host.Step(2);

        // The selector sits on the selection's canvas, the bar's parent.
        var bar = host.ActiveScene.FindFirst<Campaign.LevelSelector>()!.Transform.Find("TopBar")!;
        foreach (string part in new[] { "Heading", "Settings", "LoreArchive" })
        {
            var rect = bar.Find(part)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.XMin >= -0.5f && rect.XMax <= width + 0.5f, $"{part} spans {rect.XMin}..{rect.XMax} in a {width} wide window");
        }
    }
}
