/*
 * Plays each named demo script on a freshly loaded level and checks that it stops at the moment it
 * is meant to show. Level prepares the host, DemoScripts.Run drives it in place, and the checks
 * read the result from GameManager.instance, the active scene and the host's clock. A name added
 * to the data needs its own case in the switch to have its result checked.
 */
using Gearwall.Desktop.Scenes;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;

namespace Gearwall.Desktop.Tests;

public class DemoTests
{
    /// <summary>
    /// Hands over a host that is still open; the caller owns it and must dispose it, as both tests
    /// do with using.
    /// </summary>
    private static GameHost Level()
    {
        var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        GameSetup.Configure(host);
        host.LoadSceneNow(GameSetup.FirstScene(host));
        return host;
    }

    /// <summary>
    /// FindAll fills a list supplied by the caller, so the count is the length of a fresh list.
    /// </summary>
    private static int Count<T>(GameHost host) where T : class
    {
        var list = new List<T>();
        host.ActiveScene.FindAll(list);
        return list.Count;
    }

    [Theory]
    [InlineData("wave")]
    [InlineData("variants")]
    [InlineData("build")]
    [InlineData("panel")]
    [InlineData("boss")]
    [InlineData("reward")]
    [InlineData("pause")]
    [InlineData("victory")]
    [InlineData("settings")]
    [InlineData("archive")]
    [InlineData("console")]
    public void Each_demo_plays_the_level_up_to_its_moment(string name)
    {
        using var host = Level();
        DemoScripts.Run(host, name);
        var game = GameManager.instance!;
        var towers = game.towerManager!;
        // Printed before the checks, so the counts are there to read when one of them fails.
        Console.WriteLine($"{name}: shots {Count<Bullet>(host)} enemies {game.waveGenerators.Sum(g => g.enemiesAlive.Count)} towers {game.towerCells.Count} lasers {Count<LineRenderer>(host)} t={host.Time.GameTime}");
        switch (name)
        {
            case "wave":
                Assert.True(Count<Bullet>(host) >= 4, "too few shots in the air");
                break;
            case "variants":
                Assert.NotNull(host.ActiveScene.FindFirst<Microbot>());
                Assert.NotNull(host.ActiveScene.FindFirst<Laser>());
                break;
            case "build":
                // Build mode is read one frame after the script has ended, while the other cases
                // look at once.
                host.Step();
                Assert.True(towers.isBuilding);
                break;
            case "panel":
                Assert.True(towers._popupPanel!.SceneObject.ActiveSelf);
                Assert.True(Count<Bullet>(host) >= 1, "the wave is not under fire");
                break;
            case "boss":
                Assert.True(game.waveGenerators[0].IsBossEntranceRunning);
                // The slow motion must be in force at the moment the script stops, so a demo that
                // ran past the entrance fails on either check.
                Assert.Equal(WaveGenerator.BossSlowMotion, host.Time.TimeScale);
                break;
            case "reward":
                Assert.True(game.moduleSelectionPanel!.IsChoicePending);
                break;
            case "pause":
                // Time stands still, yet shots must exist in the scene: the pause has to fall in
                // the middle of a fight.
                Assert.Equal(0f, host.Time.TimeScale);
                Assert.True(Count<Bullet>(host) >= 1, "the wave is not under fire");
                break;
            case "victory":
                Assert.True(game.endScreen!.panel!.ActiveSelf);
                Assert.Equal("VICTORY", game.endScreen.title!.Text);
                break;
            case "settings":
                Assert.True(game.settingsMenu!.confirmPopup!.ActiveSelf, "no countdown on show");
                Assert.True(game.settingsMenuTween!.SceneObject.ActiveInHierarchy);
                break;
            case "archive":
                var group = game.archivesPanel!.GetComponent<Gearwall.Game.Ui.TabGroup>()!;
                Assert.True(game.archivesPanel.SceneObject.ActiveInHierarchy);
                // One visible option under any of the tab buttons is enough to show that a
                // dropdown is open.
                Assert.Contains(group.dropdownButtons, b => b.dropdownOption!.Any(o => o.ActiveSelf));
                break;
            case "console":
                var console = host.ActiveScene.FindFirst<Gearwall.Game.Devconsole.DebugController>()!;
                // Being open is not enough: the console must be showing its help as well.
                Assert.True(console.isShown && console.showHelp);
                break;
        }
    }

    [Fact]
    public void An_unknown_demo_is_named_in_the_error_with_the_known_ones()
    {
        using var host = Level();
        var e = Assert.Throws<ArgumentException>(() => DemoScripts.Run(host, "nope"));
        Assert.Contains("'nope'", e.Message);
        // One known name stands for the list that the message must offer beside the unknown one.
        Assert.Contains("victory", e.Message);
    }
}
