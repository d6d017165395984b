using Gearwall.Engine;

namespace Gearwall.Game.Ui;

/// <summary>A tab of the archive's side list. A leaf's click selects its page; a category's click folds or unfolds
/// its sub-entries and leaves the page as it is. Any pointer button clicks.</summary>
public class UITabButton : Component, IPointerHandler
{
    public Label? tabText;
    public TabGroup? tabGroup;
    /// <summary>A category's sub-entry buttons, folded and unfolded together.</summary>
    public List<SceneObject>? dropdownOption;
    public Image? background;
    /// <summary>A button laid out by hand subscribes itself when it begins.</summary>
    public bool autoSetup;

    public bool IsCategory => dropdownOption is { Count: > 0 };

    public override void OnBegin()
    {
        if (autoSetup) tabGroup?.Subscribe(this);
    }

    public void PointerEntered(PointerEvent e) => tabGroup?.OnTabEnter(this);

    public void PointerExited(PointerEvent e) => tabGroup?.ResetTabs();

    public void PointerClicked(PointerEvent e)
    {
        if (!IsCategory)
        {
            tabGroup?.OnTabSelected(this);
            return;
        }
        foreach (var option in dropdownOption!) option.SetActive(!option.ActiveSelf);
    }
}
