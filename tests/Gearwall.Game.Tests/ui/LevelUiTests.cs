/*
 * Plays the first level through simulated keys and clicks and checks what the player sees in
 * return: texts, time scale, menu, end screen and reward panel. Level() builds a host, enters the
 * scene and hands back the GameManager found in the static GameManager.instance, so that field
 * must be read after the load. Press and Click feed input and then step frames, because assertions
 * read state that is only brought up to date by stepping. The tests dispose their host through a
 * using variable.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Scenes;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Tests;

public class LevelUiTests
{
    /// <summary>
    /// Static because xUnit creates a new test class instance for each test; the content is loaded
    /// on first use and then shared.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load());

    /// <summary>The first shipped level with its interface, entered.</summary>
    private static (GameHost host, GameManager game) Level()
    {
        var host = new GameHost(new GameHostOptions { Seed = 2 });
        GameScenes.RegisterAll(host, Content.Value);
        host.LoadSceneNow("act1_level1");
        host.StepUntilEntered();
        return (host, GameManager.instance!);
    }

    private static void Press(GameHost host, Key key)
    {
        host.InputDriver.Press(key);
        host.Step();
    }

    /// <summary>
    /// The click goes to the centre of the widget's rectangle as it stands at this moment, so a
    /// panel that is still animating has to be stepped to its end first.
    /// </summary>
    private static void Click(GameHost host, SceneObject widget)
    {
        host.InputDriver.Click(widget.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(2);
    }

    /// <summary>
    /// Looks at the first generator only, which is enough to tell whether a wave was started.
    /// </summary>
    private static bool Spawning(GameManager game) => game.waveGenerators[0]._isGenerating;

    [Fact]
    public void The_display_shows_lives_money_and_wave_of_the_level()
    {
        var (host, game) = Level();
        using var _ = host;
        var hud = host.ActiveScene.FindFirst<Hud>()!;
        host.Step();

        Assert.Equal("25/25", hud.healthText!.Text);
        Assert.Equal("300", hud.moneyText!.Text);
        Assert.Equal("Wave\n1/20", hud.wavesText!.Text);
        Assert.Equal(25f, hud.healthBar!.Value);

        game.TakeDamage(3f);
        game.AddMoney(-50f);
        host.Step();
        // 25 - 3 = 22 lives and 300 - 50 = 250 money, both visible after a single frame.
        Assert.Equal("22/25", hud.healthText.Text);
        Assert.Equal("250", hud.moneyText.Text);
        Assert.Equal(22f, hud.healthBar.Value);
    }

    [Fact]
    public void Space_plays_up_switches_the_speed_and_escape_pauses_once_the_menu_is_shown_then_resumes()
    {
        var (host, game) = Level();
        using var _ = host;

        Press(host, Key.Space);
        Assert.True(Spawning(game));
        Press(host, Key.Up);
        Assert.Equal(3f, host.Time.TimeScale);
        Assert.Equal(LevelUi.SpeedOnSprite, game.speedButton!.Sprite);

        Press(host, Key.Escape);
        Assert.True(game.menu!.SceneObject.ActiveSelf);
        // The menu is active at once, but the game keeps running at 3 until the menu has finished
        // appearing; only then does the scale drop to 0.
        Assert.Equal(3f, host.Time.TimeScale);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, host.Time.TimeScale);

        Press(host, Key.Escape);
        // Resuming works the other way round: the chosen speed of 3 returns in the same frame,
        // while the menu needs another 0.3 s to vanish.
        Assert.Equal(3f, host.Time.TimeScale);
        host.StepSeconds(0.3f);
        Assert.False(game.menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_buttons_on_screen_play_and_open_the_menu_whose_switch_shows_and_sets_autoplay()
    {
        var (host, game) = Level();
        using var _ = host;

        Click(host, game.playButton!.SceneObject);
        Assert.True(Spawning(game));

        Click(host, host.ActiveScene.Find("PauseButton")!);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.False(game.autoplayToggle!.IsOn);
        Click(host, game.autoplayToggle.SceneObject);
        Assert.True(game.isAutoPlay);

        Click(host, host.ActiveScene.Find("Resume")!);
        // The speed was not switched in this test, so resuming gives back 1.
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void Restart_loads_the_level_afresh_at_normal_speed()
    {
        var (host, game) = Level();
        using var _ = host;
        // Changes the speed first; without it the check for 1 below would hold even if reloading
        // reset nothing.
        game.SpeedButton();

        game.ReloadLevel();
        Assert.Equal(1f, host.Time.TimeScale);
        host.StepSeconds(1.1f);

        // A different manager object proves that the scene was rebuilt, since its name stays the
        // same.
        Assert.NotSame(game, GameManager.instance);
        Assert.Equal("act1_level1", host.ActiveScene.Name);
    }

    [Fact]
    public void Keys_do_nothing_while_the_end_screen_is_up()
    {
        var (host, game) = Level();
        using var _ = host;
        // 100 damage is far more than the 25 lives, so the level is lost.
        game.TakeDamage(100f);
        host.Step();

        Press(host, Key.Space);
        Press(host, Key.Escape);

        Assert.False(Spawning(game));
        Assert.False(game.menu!.SceneObject.ActiveSelf);
        Assert.Equal("DEFEAT", game.endScreen!.title!.Text);
        Assert.EndsWith("\n\nOn Easy difficulty", game.endScreen.description!.Text);
    }

    [Fact]
    public void A_refused_purchase_shakes_the_money_which_then_settles_where_it_was()
    {
        var (host, game) = Level();
        using var _ = host;
        var money = host.ActiveScene.FindFirst<Hud>()!.moneyText!.GetComponent<RectTransform>()!;
        var rest = money.AnchoredPosition;

        game.ShakeMoney();
        // Stops game time, so the shake can only be seen and can only end if it runs on real time.
        host.Time.TimeScale = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(money.AnchoredPosition.X);
        }
        host.StepSeconds(LevelUi.NoMoneySeconds);

        // The shake may go either way, so the distance counts, and one of the ten sampled frames
        // is enough.
        Assert.Contains(seen, x => MathF.Abs(x - rest.X) > 1f);
        Assert.Equal(rest, money.AnchoredPosition);
    }

    [Fact]
    public void The_reward_panel_hides_to_show_the_field_and_comes_back()
    {
        var (host, game) = Level();
        using var _ = host;
        var panel = game.moduleSelectionPanel!;
        panel.ShowPanel([new Module { name = "A" }, new Module { name = "B" }, new Module { name = "C" }]);
        host.StepSeconds(0.3f);
        var box = panel.SceneObject;
        Assert.True(box.ActiveSelf);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);

        Click(host, panel.showTableButton!);
        host.StepSeconds(0.3f);
        Assert.False(box.ActiveSelf);
        // The button can still be clicked while the panel is inactive, which is the only way back
        // to the choice.
        Click(host, panel.showTableButton!);
        host.StepSeconds(0.3f);
        Assert.True(box.ActiveSelf);

        // The choice is still pending here, so neither the menu nor a wave may open behind it.
        Press(host, Key.Escape);
        Assert.False(game.menu!.SceneObject.ActiveSelf);
        Press(host, Key.Space);
        Assert.False(Spawning(game));
    }
}
