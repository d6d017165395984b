namespace Gearwall.Engine;

/// <summary>
/// Runs its click listeners, in order, when the left pointer button is pressed and released on it while it is
/// interactable. Other buttons and a non-interactable button run nothing (the object's other components still hear
/// the pointer events).
/// </summary>
public sealed class Button : Selectable
{
    private List<Action> _onClick = new();

    public UiEvent OnClick => new(_onClick);

    /// <summary>The look without a target image.</summary>
    public Color BackgroundColor { get; set; } = new(0.25f, 0.28f, 0.33f);

    public override void PointerClicked(PointerEvent e)
    {
        if (e.Button == PointerButton.Left && IsInteractable()) OnClick.Invoke();
    }

    internal override void Draw(UiSystem ui, in UiNode node) => DrawOwnLook(ui, node, BackgroundColor);
}
