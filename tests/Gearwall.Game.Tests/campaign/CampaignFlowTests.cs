/*
 * Plays the campaign through its real scenes: the end screen's texts first, then a whole round of
 * winning, going on, quitting and resuming. Content is loaded once and registered with each new
 * host. The long test works through the widgets, with Click to press them, AwaitScene to wait for
 * a change of scene and Button to find a level's entry. GameManager.instance belongs to the level
 * now running, so it is read again after each change of scene.
 */
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;

namespace Gearwall.Game.Tests;

public class CampaignFlowTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests in this class, so a test must not change
    /// it.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>
    /// On the level selection the widget may lie on another page. The pager is turned to it and
    /// left to settle first, because the click goes to a screen position and would miss a widget
    /// still moving. Other scenes have no pager and skip this.
    /// </summary>
    private static void Click(GameHost host, SceneObject widget)
    {
        var pager = host.ActiveScene.FindFirst<LevelSelectPager>();
        if (pager is not null)
        {
            pager.ShowPageOf(widget);
            host.StepUntil(() => pager.Settled, 300);
        }
        host.InputDriver.Click(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(2);
    }

    /// <summary>
    /// Gives up after 600 frames and names the scene it was stuck in, so a broken transition fails
    /// instead of hanging.
    /// </summary>
    private static void AwaitScene(GameHost host, string name) =>
        Assert.True(host.StepUntil(() => host.ActiveScene.Name == name, 600), $"never reached '{name}' (at '{host.ActiveScene.Name}')");

    /// <summary>
    /// Exactly one entry must carry the level's name; none or two makes Single throw.
    /// </summary>
    private static LevelSelectButton Button(GameHost host, string level)
    {
        var all = new List<LevelSelectButton>();
        host.ActiveScene.FindAll(all);
        return all.Single(b => b.Level == level);
    }

    /// <summary>
    /// Difficulties 2 and 3 have names, while 0 and 4 lie outside the named ones and leave the name
    /// empty, hence the two spaces in the expected ending. The button to the next level depends on
    /// the victory alone.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "DEFEAT", "The wall has fallen.\n", "\n\nOn Medium difficulty")]
    [InlineData(true, 3, "VICTORY", "Every wave is beaten back.\n", "\n\nOn Hard difficulty")]
    [InlineData(true, 0, "VICTORY", "Every wave is beaten back.\n", "\n\nOn  difficulty")]
    [InlineData(false, 4, "DEFEAT", "The wall has fallen.\n", "\n\nOn  difficulty")]
    public void The_end_screen_shows_the_result_the_statistics_and_the_difficulty_and_the_way_on_only_after_a_victory(bool victory, int difficulty, string title, string opening, string ending)
    {
        using var host = new GameHost();
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow("act1_level1");
        host.Step();
        var game = GameManager.instance!;
        game.difficulty = difficulty;
        game.endScreen!.Setup(victory);
        var end = game.endScreen;
        Assert.Equal(title, end.title!.Text);
        Assert.StartsWith(opening + game.statsManager!.DisplayStats(), end.description!.Text);
        Assert.EndsWith(ending, end.description.Text);
        Assert.Equal(victory, end.nextLevelButton!.ActiveSelf);
    }

    [Fact]
    public void A_victory_with_an_empty_opening_text_starts_with_the_statistics()
    {
        using var host = new GameHost();
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow("act1_level1");
        host.Step();
        var end = GameManager.instance!.endScreen!;
        end.victoryDescription = "";
        end.Setup(true);
        // The line break after the opening text stays even when that text is empty, so the
        // description starts with it.
        Assert.StartsWith("\n" + GameManager.instance.statsManager!.DisplayStats(), end.description!.Text);
    }

    /// <summary>The whole way round, through the screens' own widgets: the intro moves on, the tutorial is chosen on
    /// easy and won, the end screen leads to the first level, which is saved mid-way; the game is closed and opened
    /// again, and the level selection resumes that level where it was left.</summary>
    [Fact]
    public void Win_go_on_quit_relaunch_and_resume()
    {
        using var data = new TempDataFolder();
        var host = data.Host;
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow(0);
        Assert.Equal(CampaignRoute.IntroScene, host.ActiveScene.Name);
        AwaitScene(host, TransitionManager.LevelSelectScene);
        // Reaching the scene is not enough: the entry has to finish before the widgets are
        // clicked.
        host.StepUntilEntered();
        var tutorial = Button(host, "act0_tutorial");
        Click(host, tutorial.button!.SceneObject);
        // The first click opens the level's difficulty panel, and entry 0 in it is easy, stored as
        // difficulty 1.
        Click(host, tutorial.levelButtons[0].SceneObject);
        AwaitScene(host, "act0_tutorial");
        host.StepUntilEntered();

        // Every path has played its last wave.
        foreach (var g in GameManager.instance!.waveGenerators) g.hasEnded = true;
        var end = GameManager.instance.endScreen!;
        Assert.True(host.StepUntil(() => end.nextLevelButton!.ActiveInHierarchy, 10));
        // A win is stored under the level's own name, with the difficulty as its value: 1 for
        // easy.
        Assert.Equal(1, host.Platform.Prefs.GetInt("act0_tutorial"));
        Click(host, end.nextLevelButton!);
        AwaitScene(host, "act1_level1");
        host.StepUntilEntered();
        var game = GameManager.instance!;
        // The difficulty chosen for the tutorial carries over to the level reached from the end
        // screen.
        Assert.Equal(1, game.difficulty);
        game.SetWave(3);
        // An unusual amount, so that finding it again after the relaunch can only come from the
        // save.
        game.money = 777;
        game.SaveData();
        // The first game is closed before the second opens the same data folder, so the only link
        // between them is what was written there.
        host.Dispose();

        using var again = new GameHost(new GameHostOptions { DataFolder = data.Path });
        GameScenes.RegisterAll(again, Content.Value);
        again.LoadSceneNow(0);
        AwaitScene(again, TransitionManager.LevelSelectScene);
        again.StepUntilEntered();
        var level = Button(again, "act1_level1");
        Assert.True(level.button!.Interactable);
        Click(again, level.button.SceneObject);
        // The resume entry shows only because the level was saved; a finished tutorial alone makes
        // the level playable.
        var resume = level.levelButtons[LevelSelectButton.ResumeEntry];
        Assert.True(resume.SceneObject.ActiveInHierarchy);
        Click(again, resume.SceneObject);
        AwaitScene(again, "act1_level1");
        again.Step();
        Assert.Equal(3, GameManager.instance!.waveGenerators[0].currWave);
        Assert.Equal(777, GameManager.instance.money);
    }
}
