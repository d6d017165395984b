using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Campaign;

/// <summary>
/// The tutorial's popup: a panel at the left edge, clear of the shop below and the tower panel on the right, with the
/// step's text, a button to go on without doing the step and one to close it.
/// </summary>
public static class TutorialUi
{
    public const float Width = 600f, Height = 330f;

    public sealed record Parts(SceneObject Panel, Label Text, Button Next, Button Close);

    public static Parts Build(GameHost host, TutorialManager tutorial)
    {
        var theme = Theme.Of(host);
        // Above the hints and the level's own panels' plain rows, under nothing the player must reach first.
        var canvas = host.Ui.CreateCanvas("Tutorial", sortOrder: 9);
        var box = Widgets.Box(host, canvas.Transform, "TutorialPanel", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 40f),
            new Vector2(Width, Height));
        box.SceneObject.AddComponent<Image>().Color = theme.Colours.Panel.WithAlpha(1f);
        var edge = Widgets.Box(host, box.Transform, "TutorialEdge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, Height));
        edge.SceneObject.AddComponent<Image>().Color = theme.Colours.Highlight;
        var title = Widgets.Text(host, box.Transform, "Title", new Vector2(260f, Height - 36f), new Vector2(480f, 50f), theme.Text.Name, TextAlignment.MiddleLeft);
        title.Text = "Tutorial";
        title.Color = theme.Colours.Accent;
        var text = Widgets.Text(host, box.Transform, "TutorialText", new Vector2(Width / 2f + 5f, Height / 2f), new Vector2(Width - 60f, 190f),
            theme.Text.Body, TextAlignment.UpperLeft);
        text.Color = theme.Colours.Text;
        var close = Widgets.TextButton(host, box.Transform, "TutorialClose", "×", new Vector2(Width - 40f, Height - 36f), new Vector2(56f, 56f));
        var next = Widgets.TextButton(host, box.Transform, "TutorialNext", "Skip step", new Vector2(Width - 110f, 40f), new Vector2(190f, 56f));
        next.SceneObject.GetComponentInChildren<Label>()!.Color = theme.Colours.Muted;

        tutorial.tutorialPanel = box.SceneObject;
        tutorial.descriptionText = text;
        next.OnClick.AddListener(tutorial.NextCommand);
        close.OnClick.AddListener(tutorial.Hide);
        box.SceneObject.SetActive(false);
        return new Parts(box.SceneObject, text, next, close);
    }
}
