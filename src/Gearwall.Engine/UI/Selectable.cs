namespace Gearwall.Engine;

/// <summary>The looks of a selectable in each state; multiplied into its target image, or drawn as its own look.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A widget the player operates with the pointer: buttons, toggles, sliders, dropdowns. It catches the pointer over its
/// rectangle, shows its state through <see cref="TargetGraphic"/> (the image on its own object when none is given),
/// and acts only while <see cref="IsInteractable"/>: its own flag, and no canvas group above it turning interaction off.
/// </summary>
public abstract class Selectable : Widget, IPointerHandler
{
    private bool _pointerInside;
    private bool _pointerDown;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The image that shows the state; none uses the image on this object, if any.</summary>
    public Image? TargetGraphic { get; set; }

    public bool IsPointerInside => _pointerInside;

    internal override bool TakesPointer => true;

    public bool IsInteractable()
    {
        if (!Interactable || !Enabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.Interactable) return false;
        }
        return true;
    }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Color StateColor => CurrentState switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    internal Image? ResolveTarget()
    {
        var target = TargetGraphic ?? SceneObject.GetComponent<Image>();
        if (target is not null) target._tintSource = this;
        return target;
    }

    public virtual void PointerClicked(PointerEvent e) { }
    public virtual void PointerEntered(PointerEvent e) => _pointerInside = true;
    public virtual void PointerExited(PointerEvent e) => _pointerInside = false;

    public virtual void PointerPressed(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) _pointerDown = true;
    }

    public virtual void PointerReleased(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) _pointerDown = false;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        // A hidden widget hears no exit or release; it must not come back looking hovered or pressed.
        if (!active) _pointerInside = _pointerDown = false;
    }

    internal override void ResetForClone() => _pointerInside = _pointerDown = false;

    /// <summary>The state look for selectables without a target image: a rectangle of the state colour.</summary>
    internal void DrawOwnLook(UiSystem ui, in UiNode node, Color baseColor)
    {
        if (ResolveTarget() is null) ui.FillRect(node, node.Local, UiColor.Multiply(baseColor, StateColor));
    }
}
