using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>
/// What a button on the same object does beyond its left click: <see cref="onRefusedClick"/> answers a left click
/// while the button is switched off (so the player learns why), <see cref="onRightClick"/> a right click.
/// </summary>
public class ClickFeedback : Component, IPointerHandler
{
    public Action? onRefusedClick;
    public Action? onRightClick;

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == PointerButton.Right)
        {
            onRightClick?.Invoke();
            return;
        }
        if (e.Button != PointerButton.Left) return;
        var button = GetComponent<Button>();
        if (button is not null && !button.IsInteractable()) onRefusedClick?.Invoke();
    }
}
