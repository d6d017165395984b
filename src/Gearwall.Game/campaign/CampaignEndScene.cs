/*
 * Puts together the campaign's closing screen in one call: a camera, a canvas with two lines of
 * text and a button, then the transition objects. CampaignScenes registers Build behind a step
 * that provides the theme first, which matters because the colours and text sizes here are read
 * from Theme.Of(host).
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Campaign;

/// <summary>The scene the campaign's last level leads to: a closing word and the way back to the level selection.</summary>
public static class CampaignEndScene
{
    public const string Title = "THE WALL HOLDS";
    public const string Text = "Every act is won. Replay any level from the level selection for more stars.";

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Background = Theme.Of(host).Colours.Backdrop;
        var canvas = host.Ui.CreateCanvas("CampaignEnd", sortOrder: 10);
        var centre = new Vector2(0.5f, 0.5f);
        CampaignUi.Text(host, canvas.Transform, "Title", Title, centre, new Vector2(0f, 160f), new Vector2(1600f, 160f), Theme.Of(host).Text.Screen.Title)
            .Color = Theme.Of(host).Colours.Award;
        CampaignUi.Text(host, canvas.Transform, "Text", Text, centre, new Vector2(0f, 20f), new Vector2(1400f, 90f), Theme.Of(host).Text.Screen.Body)
            .Color = Theme.Of(host).Colours.Subdued;
        var back = CampaignUi.TextButton(host, canvas.Transform, "LevelSelect", "Level selection", centre, new Vector2(0f, -140f), new Vector2(360f, 80f));
        // The manager is looked up at the click and not captured here, since TransitionBuilder
        // runs only after this line; while there is no instance, a click does nothing.
        back.OnClick.AddListener(() => TransitionManager.instance?.LoadLevelSelector());
        TransitionBuilder.Build(host);
    }
}
