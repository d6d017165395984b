using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Campaign;

/// <summary>
/// The tutorial's popup: a bar under the top of the screen, in the band every level keeps for its wave hints (the
/// tutorial has none), so it covers neither the field nor the controls along the bottom at any window size. It holds
/// the step's text, a button to go on without doing the step and one to close it.
/// </summary>
public static class TutorialUi
{
    public const float Width = 1180f, Height = 104f;
    /// <summary>The hint band's place: centred, this far under the window's top.</summary>
    public const float Top = -124f;

    public sealed record Parts(SceneObject Panel, Label Text, Button Next, Button Close);

    public static Parts Build(GameHost host, TutorialManager tutorial)
    {
        var theme = Theme.Of(host);
        var canvas = host.Ui.CreateCanvas("Tutorial", sortOrder: 9);
        var box = Widgets.Box(host, canvas.Transform, "TutorialPanel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, Top),
            new Vector2(Width, Height));
        box.SceneObject.AddComponent<Image>().Color = theme.Colours.Panel.WithAlpha(1f);
        var edge = Widgets.Box(host, box.Transform, "TutorialEdge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, Height));
        edge.SceneObject.AddComponent<Image>().Color = theme.Colours.Highlight;
        var text = Widgets.Text(host, box.Transform, "TutorialText", new Vector2(468f, Height / 2f), new Vector2(890f, Height - 8f),
            theme.Text.Body, TextAlignment.MiddleLeft);
        text.Color = theme.Colours.Text;
        var close = Widgets.TextButton(host, box.Transform, "TutorialClose", "×", new Vector2(Width - 40f, Height / 2f), new Vector2(56f, 56f));
        var next = Widgets.TextButton(host, box.Transform, "TutorialNext", "Skip step", new Vector2(Width - 175f, Height / 2f), new Vector2(190f, 56f));
        next.SceneObject.GetComponentInChildren<Label>()!.Color = theme.Colours.Muted;

        tutorial.tutorialPanel = box.SceneObject;
        tutorial.descriptionText = text;
        next.OnClick.AddListener(tutorial.NextCommand);
        close.OnClick.AddListener(tutorial.Hide);
        box.SceneObject.SetActive(false);
        return new Parts(box.SceneObject, text, next, close);
    }
}
