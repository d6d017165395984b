/*
 * Runs each campaign demo script on a configured 1280 by 720 host and checks the screen it stops
 * at. The host needs its setup and first scene before DemoScripts.Run, which drives that same
 * host. The checks then read the active scene, or GameManager.instance for the end screens.
 */
using Gearwall.Desktop.Scenes;
using Gearwall.Engine;
using Gearwall.Game.Campaign;
using Gearwall.Game.Content;
using Gearwall.Game.Level;

namespace Gearwall.Desktop.Tests;

public class CampaignDemoTests
{
    [Theory]
    [InlineData("intro")]
    [InlineData("level-select")]
    [InlineData("end-victory")]
    [InlineData("end-defeat")]
    public void Each_campaign_demo_reaches_its_screen(string name)
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        GameSetup.Configure(host);
        host.LoadSceneNow(GameSetup.FirstScene(host));
        DemoScripts.Run(host, name);
        switch (name)
        {
            case "intro":
                Assert.Equal(CampaignRoute.IntroScene, host.ActiveScene.Name);
                break;
            case "level-select":
                var selector = host.ActiveScene.FindFirst<LevelSelector>()!;
                Assert.Equal(5, selector.totalStars);
                var open = selector.selectedLevel!;
                Assert.True(open.ActiveSelf);
                // The button of the saved level must show its resume entry, besides the panel
                // being open.
                Assert.True(CampaignDemos.FindButton(host, CampaignDemos.SavedLevel).levelButtons[LevelSelectButton.ResumeEntry].SceneObject.ActiveSelf);
                // Open where the player can see it, not on a page out of sight.
                var panel = open.GetComponent<RectTransform>()!.ScreenRect;
                // The limits repeat the host's screen size above, so the two must change together.
                Assert.True(panel.XMin >= 0 && panel.YMin >= 0 && panel.XMax <= 1280 && panel.YMax <= 720, $"panel at {panel}");
                break;
            // Both end demos share these checks, and the name picks the expected values:
            // end-defeat wants the title DEFEAT and the next-level button inactive.
            default:
                var end = GameManager.instance!.endScreen!;
                bool victory = name == "end-victory";
                Assert.True(end.panel!.ActiveSelf);
                Assert.Equal(victory ? "VICTORY" : "DEFEAT", end.title!.Text);
                Assert.Equal(victory, end.nextLevelButton!.ActiveSelf);
                Assert.EndsWith("On Medium difficulty", end.description!.Text);
                break;
        }
    }
}
