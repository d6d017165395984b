using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>"Not enough gears" beside the pointer for a second whenever a build, upgrade or purchase is refused for
/// money, next to the money display's shake.</summary>
public sealed class NotEnoughGears : Component
{
    public const float ShowSeconds = 1f;
    public const string Message = "Not enough gears";

    public Label? label;
    private float _left;

    public static void Build(GameHost host, GameManager game, Transform root)
    {
        var rect = Widgets.Box(host, root, "NotEnoughGears", Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(320f, 40f));
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = Theme.Of(host).Text.Small;
        label.Color = Theme.Of(host).Colours.Danger;
        label.Alignment = TextAlignment.MiddleLeft;
        label.RaycastTarget = false;
        label.Text = "";
        var note = root.SceneObject.AddComponent<NotEnoughGears>();
        note.label = label;
        game.MoneyRefused += note.Show;
    }

    public void Show()
    {
        if (label is null) return;
        _left = ShowSeconds;
        label.Text = Message;
        var rect = label.GetComponent<RectTransform>()!;
        // Just right of and above the pointer, where the eye already is.
        rect.AnchoredPosition = Host.Ui.Scale.ScreenToCanvas(Host.Input.PointerPosition) + new Vector2(24f, 24f);
    }

    public override void Tick()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && label is not null) label.Text = "";
    }
}
