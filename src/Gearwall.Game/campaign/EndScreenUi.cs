/*
 * Assembles the overlay that closes a level and wires it to the level's GameManager. Build makes a
 * dimming cover with a page on it, fills the fields of an EndScreen component with the labels and
 * the next-level button, and leaves the whole cover inactive with game.endScreen pointing at it.
 * EndScreenRow sits on the same cover and spaces the buttons anew on each tick, so whoever shows
 * or hides one need not move the others.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Campaign;

/// <summary>Builds a level's end screen: the result, the description with the statistics, the towers that did most, and
/// the buttons to the next level (after a victory only), to the level selection and to play the level again.</summary>
public static class EndScreenUi
{
    public const string VictoryText = "Every wave is beaten back.";
    public const string DefeatText = "The wall has fallen.";

    /// <summary>The end screen and its three buttons, for tests and the demos.</summary>
    public sealed record Parts(EndScreen End, Button Next, Button Menu, Button Retry);

    public static Parts Build(GameHost host, Transform root, GameManager game)
    {
        var cover = host.Ui.CreateRect("EndScreen", root);
        cover.Stretch();
        cover.SceneObject.AddComponent<Image>().Color = Theme.Of(host).Colours.Dim;
        var end = cover.SceneObject.AddComponent<EndScreen>();
        // The cover is the panel itself, so the dimming, the page and the buttons appear and
        // vanish together.
        end.panel = cover.SceneObject;
        var centre = new Vector2(0.5f, 0.5f);
        // The page is 790 high: the three texts take the stretch from 30 to 550 below its top
        // edge, and the buttons end 106 above its bottom edge.
        var page = CampaignUi.Panel(host, cover.Transform, "Page", centre, Vector2.Zero, new Vector2(820f, 790f), Theme.Of(host).Colours.Panel).Transform;
        var top = new Vector2(0.5f, 1f);
        end.title = CampaignUi.Text(host, page, "Title", "", top, new Vector2(0f, -80f), new Vector2(760f, 100f), Theme.Of(host).Text.Screen.Heading);
        end.title.Color = Theme.Of(host).Colours.Accent;
        end.description = CampaignUi.Text(host, page, "Description", "", top, new Vector2(0f, -265f), new Vector2(720f, 250f), Theme.Of(host).Text.Screen.Small,
            TextAlignment.UpperCenter);
        end.bestTowers = CampaignUi.Text(host, page, "BestTowers", "", top, new Vector2(0f, -475f), new Vector2(720f, 150f), Theme.Of(host).Text.Screen.Small,
            TextAlignment.UpperCenter);
        end.bestTowers.Color = Theme.Of(host).Colours.Muted;
        end.victoryDescription = VictoryText;
        end.defeatDescription = DefeatText;

        var bottom = new Vector2(0.5f, 0f);
        var size = new Vector2(240f, 72f);
        var menu = CampaignUi.TextButton(host, page, "Menu", "Levels", bottom, new Vector2(-260f, 70f), size);
        menu.OnClick.AddListener(end.Menu);
        var retry = CampaignUi.TextButton(host, page, "Retry", "Retry", bottom, new Vector2(0f, 70f), size);
        retry.OnClick.AddListener(game.ReloadLevel);
        var next = CampaignUi.TextButton(host, page, "NextLevel", "Next level", bottom, new Vector2(260f, 70f), size);
        next.BackgroundColor = Theme.Of(host).Colours.Accent.WithAlpha(0.55f);
        next.OnClick.AddListener(end.NextLevel);
        end.nextLevelButton = next.SceneObject;
        // Hidden until something activates it through nextLevelButton; the row then closes up
        // around the other two.
        next.SceneObject.SetActive(false);

        var row = cover.SceneObject.AddComponent<EndScreenRow>();
        // The array's order is the order on screen, left to right.
        row.buttons = [menu.GetComponent<RectTransform>()!, retry.GetComponent<RectTransform>()!, next.GetComponent<RectTransform>()!];
        game.endScreen = end;
        cover.SceneObject.SetActive(false);
        return new Parts(end, next, menu, retry);
    }
}

/// <summary>Keeps the end screen's buttons centred as a row, with or without the next-level button.</summary>
public class EndScreenRow : Component
{
    /// <summary>
    /// Distance between button centres; with buttons 240 wide it leaves a gap of 20, so a wider
    /// button needs a larger step.
    /// </summary>
    public const float Step = 260f;
    public RectTransform[] buttons = [];

    public override void Tick()
    {
        int shown = 0;
        foreach (var b in buttons) if (b.SceneObject.ActiveSelf) shown++;
        int i = 0;
        foreach (var b in buttons)
        {
            if (!b.SceneObject.ActiveSelf) continue;
            // Centres the shown buttons on the anchor: two stand at -130 and 130, three at -260, 0
            // and 260. Dividing by 2f keeps the half; whole-number division would put two buttons
            // at 0 and 260.
            b.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * Step, b.AnchoredPosition.Y);
            i++;
        }
    }
}
