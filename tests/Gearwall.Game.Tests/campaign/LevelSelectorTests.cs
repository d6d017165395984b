/*
 * Checks the level selection: which acts and levels are open, where the list stands, the
 * difficulty panels, the resume entry and the layout at several screen sizes. Selection builds the
 * scene from a made-up campaign after writing progress into the preferences, and the tests then
 * read the selector and its buttons. Progress is one number per level name, the difficulty it was
 * won on, which also counts as its stars. Most tests look at the state right after loading, while
 * the later ones click.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Persistence;

namespace Gearwall.Game.Tests;

public class LevelSelectorTests
{
    /// <summary>A campaign of four acts of three levels each; the selection needs no level to exist.</summary>
    private static readonly CampaignDef FourActs = new()
    {
        Tutorial = "act0_tutorial",
        Acts = [.. Enumerable.Range(1, 4).Select(a => new ActDef
        {
            Title = CampaignRoute.ActPrefix(a) + "Act" + a,
            Levels = [.. Enumerable.Range(1, 3).Select(l => CampaignRoute.LevelName(a, l))],
        })],
    };

    /// <summary>
    /// Progress is written before the scene loads, since the selection works out its locks and
    /// stars from the preferences as it starts. A caller that needs saves or a certain screen size
    /// passes its own host, which is then returned. The theme is provided before the scene is built
    /// from it.
    /// </summary>
    private static GameHost Selection(Action<Preferences>? progress = null, GameHost? host = null)
    {
        host ??= new GameHost();
        progress?.Invoke(host.Platform.Prefs);
        host.Scenes.Register(TransitionManager.LevelSelectScene, scene =>
        {
            ShippedTheme.Provide(scene.Host);
            LevelSelectScene.Build(scene, FourActs);
        });
        host.LoadSceneNow(TransitionManager.LevelSelectScene);
        // One frame runs before the host is returned, so the tests read a selection that has
        // already started.
        host.Step();
        return host;
    }

    private static LevelSelector Selector(GameHost host) => host.ActiveScene.FindFirst<LevelSelector>()!;

    private static LevelSelectButton Button(GameHost host, string level)
    {
        var all = new List<LevelSelectButton>();
        host.ActiveScene.FindAll(all);
        return all.Single(b => b.Level == level);
    }

    /// <summary>
    /// One flag per act in campaign order, true where the lock panel covers the act. The tutorial
    /// is not among the acts.
    /// </summary>
    private static bool[] Locked(GameHost host) => Selector(host).acts.Select(a => a.lockedPanel!.ActiveSelf).ToArray();

    /// <summary>Where the act list stands before any act is locked: on the last act.</summary>
    private const float Start = 3 * LevelSelector.PageHeight;

    [Fact]
    public void A_fresh_install_locks_every_act_opens_only_the_tutorial_and_shows_it_first()
    {
        using var host = Selection();
        var selector = Selector(host);
        Assert.Equal([true, true, true, true], Locked(host));
        Assert.False(Button(host, "act1_level1").button!.Interactable);
        Assert.True(Button(host, "act0_tutorial").button!.Interactable);
        Assert.Equal(0, selector.totalStars);
        Assert.Equal("0", selector.starsText!.Text);
        // Each locked act moves the list back one page from the last act. Four locks give 3 - 4 =
        // -1 page, one before act 1, where the tutorial stands.
        Assert.Equal(Start - 4 * LevelSelector.PageHeight, selector.pos!.AnchoredPosition.Y);
        Assert.Equal("Act 1 - Act1", selector.acts[0].actTitle!.Text);
        // A further frame passes before the label's colour is compared with the theme's disabled
        // colour.
        host.Step();
        Assert.Equal(Theme.Of(host).Colours.Disabled, Button(host, "act1_level1").text!.Color);
    }

    [Fact]
    public void Tutorial_on_medium_and_first_level_on_hard_open_the_second_level_and_total_five_stars()
    {
        using var host = Selection(p => { p.SetInt("act0_tutorial", 2); p.SetInt("act1_level1", 3); });
        // Stars are the sum of the stored difficulties: 2 for the tutorial and 3 for the first
        // level.
        Assert.Equal(5, Selector(host).totalStars);
        Assert.True(Button(host, "act1_level1").button!.Interactable);
        Assert.True(Button(host, "act1_level2").button!.Interactable);
        // A level opens once the one before it has been won. Level 2 has no result yet, so level 3
        // stays closed.
        Assert.False(Button(host, "act1_level3").button!.Interactable);
        // The tutorial opens act 1, while act 2 waits for the last level of act 1.
        Assert.Equal([false, true, true, true], Locked(host));
        var stars = Button(host, "act1_level1").stars.Select(s => s.ActiveSelf);
        Assert.Equal([true, true, true], stars);
    }

    [Fact]
    public void Winning_the_third_level_of_act_one_opens_act_two_and_the_list_opens_on_it()
    {
        using var host = new GameHost();
        // The scene carries the level's name so that the win marked below counts for act1_level3.
        host.Scenes.Register("act1_level3", TransitionManagerTests.TransitionScene);
        host.LoadSceneNow("act1_level3");
        host.Platform.Prefs.SetInt("act0_tutorial", 1);
        // Levels 1 and 2 have no result here, so the win on the third level alone is what opens
        // act 2.
        TransitionManager.instance!.MarkLevelCompleted(1);
        Selection(host: host);
        Assert.Equal([false, false, true, true], Locked(host));
        Assert.True(Button(host, "act2_level1").button!.Interactable);
        // Two locks: the list stands on act 2's page.
        Assert.Equal(LevelSelector.PageHeight, Selector(host).pos!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_level_with_a_save_offers_to_resume_the_tutorial_never_does()
    {
        using var data = new TempDataFolder();
        var host = data.Host;
        // The saved wave counts from zero, so 4 is offered to the player as wave 5.
        var save = new LevelData { cells = [], freeModules = [], health = 10, money = 100, wave = 4, difficulty = 2 };
        SaveSystem.SaveData(save, "act1_level2");
        // The tutorial gets a save as well, so its missing resume entry cannot be put down to
        // there being nothing to resume.
        SaveSystem.SaveData(save, "act0_tutorial");
        // Level 2 is not open for play here, as level 1 has no result, yet its resume entry is
        // switched on: that depends on the save.
        Selection(p => p.SetInt("act0_tutorial", 1), host);
        var resume = Button(host, "act1_level2").levelButtons[LevelSelectButton.ResumeEntry];
        Assert.True(resume.SceneObject.ActiveSelf);
        Assert.Equal("Resume · wave 5", Button(host, "act1_level2").resumeCaption!.Text);
        Assert.False(Button(host, "act1_level1").levelButtons[LevelSelectButton.ResumeEntry].SceneObject.ActiveSelf);
        Assert.False(Button(host, "act0_tutorial").levelButtons[LevelSelectButton.ResumeEntry].SceneObject.ActiveSelf);

        // A panel ends the same margin below its last shown button, with or without the resume row, and no panel
        // keeps the empty row; the panels' tops stay where they were built.
        var (withSave, margin) = PanelBelowLastButton(Button(host, "act1_level2"));
        foreach (var level in new[] { "act1_level1", "act0_tutorial" })
        {
            var (without, gap) = PanelBelowLastButton(Button(host, level));
            Assert.Equal(margin, gap, 0.01f);
            // Without the resume entry the panel is shorter by exactly one row, while the margin
            // checked above stays the same.
            Assert.Equal(withSave.Height - LevelSelectScene.DifficultyRowPitch, without.Height, 0.01f);
        }
    }

    /// <summary>
    /// Returns the panel's rectangle and the gap between its edge and the shown button farthest
    /// from the first. At least one button must be shown.
    /// </summary>
    private static (Rect Panel, float Margin) PanelBelowLastButton(LevelSelectButton item)
    {
        var panel = item.difficultyPanel!.GetComponent<RectTransform>()!.CanvasRect;
        var rects = item.levelButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.GetComponent<RectTransform>()!.CanvasRect).ToList();
        var first = rects[0];
        var last = rects.OrderBy(r => System.Math.Abs(r.Center.Y - first.Center.Y)).Last();
        // Rows may run towards larger or smaller Y, so the gap is taken on the side where the last
        // button lies. With the first centre at 100, the last at 20 with its lower edge at 10, and
        // the panel's lower edge at 4, the margin is 6.
        float margin = last.Center.Y > first.Center.Y ? panel.YMax - last.YMax : last.YMin - panel.YMin;
        return (panel, margin);
    }

    /// <summary>
    /// Each row is a screen size with an interface scale in percent, so 150 means a scale of 1.5.
    /// Small screens with large scales leave the least room.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 150)]
    [InlineData(800, 600, 200)]
    [InlineData(2560, 1440, 200)]
    [InlineData(1920, 1080, 75)]
    public void At_any_interface_scale_the_act_in_sight_clears_the_top_bar_and_its_levels_clear_the_page_buttons(int width, int height, int percent)
    {
        var host = new GameHost(new GameHostOptions { ScreenWidth = width, ScreenHeight = height });
        // The scale is set before the selection is built, so the layout starts out with it.
        host.Ui.InterfaceScale = percent / 100f;
        // A finished tutorial leaves three acts locked, which puts the list at page 0 with act 1
        // in sight, the act measured below.
        Selection(p => p.SetInt("act0_tutorial", 1), host);
        Rect At(string name) => host.Ui.ScreenRectOf(host.ActiveScene.Find(name)!);
        var act = Selector(host).acts[0];
        var title = host.Ui.ScreenRectOf(act.actTitle!.SceneObject);
        var bar = At("TopBar");
        // Screen Y grows downwards, so the title clears the bar when its smallest Y is at or past
        // the bar's largest.
        Assert.True(title.YMin >= bar.YMax, $"act title at {title} under the top bar at {bar}");
        var screen = new Rect(0, 0, width, height);
        var pages = new[] { At("PreviousPage"), At("NextPage") };
        var levels = new List<LevelSelectButton>();
        act.levelsParent!.SceneObject.GetComponentsInChildren(levels);
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            var r = host.Ui.ScreenRectOf(level.SceneObject);
            // The right and bottom edges are compared with <=, so a level that just touches the
            // edge of the screen still passes.
            Assert.True(screen.Contains(r.Min) && r.XMax <= width && r.YMax <= height, $"{level.Level} at {r} off the {width}x{height} screen");
            // Two rectangles overlap only if their intersection has both width and height, so
            // sharing an edge is allowed.
            foreach (var page in pages) Assert.True(r.Intersect(page).Width <= 0f || r.Intersect(page).Height <= 0f, $"{level.Level} at {r} under a page button at {page}");
        }
    }

    [Fact]
    public void One_panel_is_open_at_a_time_and_a_second_click_closes_it()
    {
        // Winning the tutorial and level 1 makes levels 1 and 2 playable and leaves level 3 closed
        // for the last check.
        using var host = Selection(p => { p.SetInt("act0_tutorial", 1); p.SetInt("act1_level1", 1); });
        var a = Button(host, "act1_level1");
        var b = Button(host, "act1_level2");
        // The event is handed straight to a button, so its zero position does not decide which one
        // is clicked.
        var click = new PointerEvent(PointerButton.Left, Vector2.Zero);
        a.PointerClicked(click);
        Assert.True(a.difficultyPanel!.ActiveSelf);
        b.PointerClicked(click);
        // Opening the second panel closes the first, because the selector holds only one selected
        // level.
        Assert.False(a.difficultyPanel.ActiveSelf);
        Assert.True(b.difficultyPanel!.ActiveSelf);
        b.PointerClicked(click);
        Assert.False(b.difficultyPanel.ActiveSelf);
        Assert.Null(Selector(host).selectedLevel);
        // A level that cannot be played opens nothing.
        Button(host, "act1_level3").PointerClicked(click);
        Assert.Null(Selector(host).selectedLevel);
    }

    /// <summary>
    /// Entries 0 and 2 start afresh with the entry's index plus one as difficulty and the resume
    /// flag at 0. Entry 3 resumes: the flag becomes 1 and the difficulty is 2, as in both the save
    /// and the preference.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 2, 1)]
    public void The_difficulty_panel_buttons_write_the_difficulty_and_the_resume_flag_then_change_scene(int entry, int difficulty, int loadData)
    {
        using var data = new TempDataFolder();
        var host = data.Host;
        SaveSystem.SaveData(new LevelData { cells = [], freeModules = [], health = 10, money = 100, wave = 1, difficulty = 2 }, "act1_level1");
        // Set to 2 beforehand, so the rows that start afresh have to overwrite it with 1 or 3.
        host.Platform.Prefs.SetInt(PreferenceKeys.Difficulty, 2);
        Selection(p => p.SetInt("act0_tutorial", 1), host);
        // The level must be registered, or the change of scene would have nowhere to go.
        host.Scenes.Register("act1_level1", TransitionManagerTests.TransitionScene);
        host.StepUntilEntered();
        Button(host, "act1_level1").levelButtons[entry].OnClick.Invoke();
        // Both values are checked before another frame runs: they have to be written by the click
        // itself, ahead of the new scene that needs them.
        Assert.Equal(difficulty, host.Platform.Prefs.GetInt(PreferenceKeys.Difficulty));
        Assert.Equal(loadData, host.Platform.Prefs.GetInt(PreferenceKeys.LoadData));
        // The change of scene takes time, and 1.1 s is enough for it to reach the level.
        host.StepSeconds(1.1f);
        Assert.Equal("act1_level1", host.ActiveScene.Name);
    }
}
