using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Scenes;

/// <summary>
/// Gives every level its hint popup: a bar under the top of the screen with the text and a close button, driven by a
/// <see cref="HintsManager"/> that holds the level's hints. It sits under the level's own interface, so the reward
/// choice, the pause menu and the end screen cover it.
/// </summary>
public sealed class HintsInstaller : ILevelInstaller
{
    public void Install(LevelBuildContext context)
    {
        var host = context.Host;
        var theme = Theme.Of(host);
        var canvas = host.Ui.CreateCanvas("Hints", sortOrder: 9);
        var box = Widgets.Box(host, canvas.Transform, "HintPanel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -124f),
            new Vector2(1180f, 104f));
        box.SceneObject.AddComponent<Image>().Color = theme.Colours.Panel;
        var edge = Widgets.Box(host, box.Transform, "HintEdge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 104f));
        edge.SceneObject.AddComponent<Image>().Color = theme.Colours.Highlight;
        var text = Widgets.Text(host, box.Transform, "HintText", new Vector2(570f, 52f), new Vector2(1060f, 92f), theme.Text.Button, TextAlignment.MiddleLeft);
        var close = Widgets.TextButton(host, box.Transform, "HintClose", "×", new Vector2(1140f, 52f), new Vector2(64f, 64f));

        var hints = canvas.SceneObject.AddComponent<HintsManager>();
        hints.panel = box.SceneObject;
        hints.description = text;
        hints.hints = context.Level.Hints.Select(h => new WaveHint { name = h.Name, description = h.Description, wave = h.Wave }).ToArray();
        close.OnClick.AddListener(hints.Hide);
        var sidestep = canvas.SceneObject.AddComponent<SidestepPanel>();
        sidestep.band = box;
        context.AfterCreate(manager => sidestep.panel = (manager.GetComponent<GameManager>()?.towerManager?._popupPanel as PopupPanel)?.rect);
        box.SceneObject.SetActive(false);
    }
}
