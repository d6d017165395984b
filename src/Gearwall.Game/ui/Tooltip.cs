using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>
/// The level's one tooltip: a title and a few lines beside the hovered control, above it where there is room, else
/// below, and always inside the window. It lets the pointer through, so it never steals the click it explains, and it
/// goes away with the control it belongs to.
/// </summary>
public sealed class Tooltip : Component
{
    /// <summary>Canvas units between the control and the tooltip, and kept clear along the window's edges.</summary>
    public const float Gap = 10f, Margin = 8f, Padding = 14f, Width = 560f;

    public RectTransform? box;
    public Label? title;
    public Label? body;
    /// <summary>The control the tooltip is shown for; none while it is hidden.</summary>
    public Component? owner;

    /// <summary>The scene's tooltip, for controls that are cloned from templates and cannot be handed one.</summary>
    public static Tooltip? Of(GameHost host) => host.ActiveScene.FindFirst<Tooltip>(includeInactive: true);

    public void Show(Component control, string heading, string text)
    {
        if (box is null || title is null || body is null || control.GetComponent<RectTransform>() is not { } target) return;
        owner = control;
        title.Text = heading;
        body.Text = text;
        float titleHeight = title.FontSize * 1.4f;
        var bodyRect = body.GetComponent<RectTransform>()!;
        bodyRect.SizeDelta = new Vector2(Width - Padding * 2f, 1000f);
        float bodyHeight = body.PreferredHeight;
        bodyRect.SizeDelta = new Vector2(Width - Padding * 2f, bodyHeight);
        bodyRect.AnchoredPosition = new Vector2(Padding, Padding);
        var titleRect = title.GetComponent<RectTransform>()!;
        titleRect.SizeDelta = new Vector2(Width - Padding * 2f, titleHeight);
        titleRect.AnchoredPosition = new Vector2(Padding, Padding + bodyHeight);
        var size = new Vector2(Width, titleHeight + bodyHeight + Padding * 2f);
        box.SizeDelta = size;
        box.AnchoredPosition = Place(target.CanvasRect, size, Host.Ui.Scale.Size);
        box.SceneObject.SetActive(true);
    }

    /// <summary>Hides the tooltip if it is still the one shown for <paramref name="control"/>.</summary>
    public void Hide(Component control)
    {
        if (ReferenceEquals(owner, control)) Hide();
    }

    public void Hide()
    {
        owner = null;
        box?.SceneObject.SetActive(false);
    }

    public override void Tick()
    {
        // A control switched off or destroyed under the pointer sends no exit.
        if (owner is not null && (!owner.Exists() || !owner.SceneObject.ActiveInHierarchy)) Hide();
    }

    /// <summary>The tooltip's bottom-left corner: centred above the control, or below it where the window's top is too
    /// near, then pushed inside the canvas.</summary>
    public static Vector2 Place(Rect control, Vector2 size, Vector2 canvas)
    {
        float y = control.YMax + Gap;
        if (y + size.Y > canvas.Y - Margin) y = control.Y - Gap - size.Y;
        y = Math.Clamp(y, Margin, MathF.Max(Margin, canvas.Y - Margin - size.Y));
        float x = Math.Clamp(control.Center.X - size.X / 2f, Margin, MathF.Max(Margin, canvas.X - Margin - size.X));
        return new Vector2(x, y);
    }
}

/// <summary>Shows a control's tooltip while the pointer is on it: what it does and, from the level's key table, its key.</summary>
public sealed class HoverTip : Component, IPointerHandler
{
    public string title = "";
    public string text = "";
    /// <summary>The control's key in <see cref="InputManager.Keys"/>, if it has one.</summary>
    public LevelControl? control;

    public string Text => control is { } c ? text + "\nKey: " + InputManager.KeyName(c) : text;

    public void PointerEntered(PointerEvent e) => Tooltip.Of(Host)?.Show(this, title, Text);

    public void PointerExited(PointerEvent e) => Tooltip.Of(Host)?.Hide(this);
}
